using Brackwater.Engine.Rendering;
using Brackwater.Game.Town;

namespace Brackwater.Game.Tests.Town;

public sealed class TownMeshTests
{
    public static TheoryData<string> AllMeshes()
    {
        var data = new TheoryData<string>();
        foreach (var (name, _) in TownAssets.MeshRecipes)
        {
            data.Add(name);
        }

        return data;
    }

    private static Mesh Make(string name)
    {
        foreach (var (n, make) in TownAssets.MeshRecipes)
        {
            if (n == name)
            {
                return make();
            }
        }

        throw new ArgumentException($"no recipe named {name}");
    }

    [Theory]
    [MemberData(nameof(AllMeshes))]
    public void Mesh_data_is_consistent(string name)
    {
        var m = Make(name);
        Assert.Equal(name, m.Name);
        Assert.NotEmpty(m.Indices);
        Assert.Equal(0, m.Indices.Length % 3);
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        Assert.Equal(m.Vertices.Length, m.UVs.Length);
        Assert.Equal(m.Vertices.Length, m.Colors!.Length);
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Vertices.Length - 1));
        Assert.All(m.Normals, n => Assert.Equal(1f, n.Length(), 3));
        Assert.All(m.Vertices, v => Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)));

        // Modest enough to draw dozens of them.
        Assert.InRange(m.Indices.Length / 3, 12, 6000);
    }

    /// <summary>
    /// Front faces are wound so cross(b - a, c - a) points against the normal the face shows;
    /// a triangle whose winding disagrees with its normals is culled from the side it should show.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllMeshes))]
    public void Every_triangle_is_wound_against_its_normal(string name)
    {
        var m = Make(name);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            var cross = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            Assert.True(cross.Length() > 1e-9f, $"{name}: triangle {t / 3} is degenerate");
            var n = m.Normals[a] + m.Normals[b] + m.Normals[c];
            Assert.True(Vector3.Dot(Vector3.Normalize(cross), Vector3.Normalize(n)) < -0.2f, $"{name}: triangle {t / 3} faces away from its normal");
        }
    }

    /// <summary>
    /// Each mesh encloses its parts: the area-weighted face normals of a closed surface sum to
    /// nothing, and the signed volume taken with our winding is positive only when the faces point
    /// outwards. A missing cap, a dropped face or a part turned inside out fails one or the other.
    /// </summary>
    [Theory]
    [InlineData("town-house-roof")]
    [InlineData("town-fountain")]
    [InlineData("town-tree")]
    [InlineData("town-pine")]
    [InlineData("town-barrel")]
    [InlineData("town-crate")]
    [InlineData("town-lamp")]
    [InlineData("town-pier")]
    [InlineData("town-flowerpot")]
    [InlineData("town-bench")]
    [InlineData("town-fence")]
    [InlineData("town-house-trim")]
    [InlineData("town-quay-wall")]
    [InlineData("town-railing-12")]
    public void Closed_and_facing_outwards(string name)
    {
        var m = Make(name);
        var sum = Vector3.Zero;
        float area = 0f, volume = 0f;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var a = m.Vertices[m.Indices[t]];
            var b = m.Vertices[m.Indices[t + 1]];
            var c = m.Vertices[m.Indices[t + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            sum += cross;
            area += cross.Length();
            volume -= Vector3.Dot(a, cross) / 6f;
        }

        Assert.True(sum.Length() < area * 1e-4f, $"{name} is not closed: normals sum to {sum}");
        var size = m.LocalBounds.Size;
        Assert.True(volume > 0f, $"{name} is inside out (volume {volume})");
        Assert.True(volume < size.X * size.Y * size.Z, $"{name} encloses more than its bounds (volume {volume})");
    }

    [Fact]
    public void Fountain_basin_holds_water_below_its_rim()
    {
        var m = TownMeshes.FountainBasin("f");

        // Some faces look up from the basin floor inside the rim, below the rim's top.
        bool floor = false;
        float rimTop = 0f;
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            int a = m.Indices[t];
            var mid = (m.Vertices[a] + m.Vertices[m.Indices[t + 1]] + m.Vertices[m.Indices[t + 2]]) / 3f;
            float r = new Vector2(mid.X, mid.Z).Length();
            if (r > 0.6f && r < 2.1f && mid.Y < 0.3f && m.Normals[a].Y > 0.99f)
            {
                floor = true;
            }

            if (r > 2.3f)
            {
                rimTop = MathF.Max(rimTop, mid.Y);
            }
        }

        Assert.True(floor, "no basin floor facing up inside the rim");
        Assert.InRange(rimTop, 0.5f, 1.0f);
        Assert.InRange(m.LocalBounds.Size.X, 5f, 6f);
        Assert.Equal(m.LocalBounds.Size.X, m.LocalBounds.Size.Z, 2);
    }

    [Theory]
    [InlineData("town-house-body")]
    [InlineData("town-house-roof")]
    [InlineData("town-house-trim")]
    [InlineData("town-tallhouse-body")]
    [InlineData("town-fountain")]
    [InlineData("town-tree")]
    [InlineData("town-pine")]
    [InlineData("town-bench")]
    [InlineData("town-lamp")]
    [InlineData("town-crate")]
    [InlineData("town-barrel")]
    [InlineData("town-stall")]
    [InlineData("town-fence")]
    [InlineData("town-flowerpot")]
    public void Props_stand_on_their_origin(string name)
    {
        var b = Make(name).LocalBounds;
        float bottom = b.Center.Y - b.Extents.Y;
        if (name.EndsWith("-roof", StringComparison.Ordinal))
        {
            // The roof rests on the walls, above the ground.
            Assert.True(bottom > 4f, $"{name} starts at {bottom}");
        }
        else
        {
            Assert.Equal(0f, bottom, 2);
        }

        Assert.InRange(MathF.Abs(b.Center.X), 0f, 0.6f);
        Assert.InRange(MathF.Abs(b.Center.Z), 0f, 0.6f);
    }

    [Theory]
    [InlineData(6f, 5f, 2)]
    [InlineData(4.5f, 5f, 3)]
    public void Roof_rests_on_the_walls_and_overhangs_them(float width, float depth, int floors)
    {
        var shape = new TownMeshes.HouseShape(width, depth, floors, 2, 2);
        var body = TownMeshes.HouseBody("b", shape).LocalBounds;
        var roof = TownMeshes.HouseRoof("r", shape).LocalBounds;
        float wallTop = shape.WallHeight;
        Assert.True(roof.Size.X > body.Size.X + 0.5f, "no eaves");
        Assert.True(roof.Size.Z > body.Size.Z + 0.5f, "no gable overhang");

        // The roof's lowest point is the eave, just below the wall top outside the walls; the
        // body's gables reach the ridge, so no gap opens between wall and roof.
        float roofBottom = roof.Center.Y - roof.Extents.Y;
        Assert.InRange(roofBottom, wallTop - 0.6f, wallTop);
        Assert.Equal(wallTop + shape.Rise, body.Center.Y + body.Extents.Y, 3);
        Assert.True(roof.Center.Y + roof.Extents.Y > wallTop + shape.Rise, "the ridge sits below the gables");
    }
}
