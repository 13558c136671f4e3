/*
 * Checks that the town's content builds and that its layout suits the levels: named places are on
 * open ground, door steps face doors, layers are right, and walks connect without crossing houses
 * or the sea. Apart from the content validation, each test loads the preview scene and then reads
 * the live objects in it. Objects are looked up by slash-separated path, and containment is judged
 * by the flat footprint of renderer bounds. Renaming an object in the town can therefore break a
 * test even when nothing has moved.
 */
using Brackwater.Engine.Content;
using Brackwater.Engine.Navigation;
using Brackwater.Engine.Physics;
using Brackwater.Engine.Rendering;

namespace Brackwater.Game.Tests.Town;

public sealed class TownSceneTests : GameTest
{
    [Fact]
    public void Town_prefabs_and_the_preview_build_without_errors()
    {
        // Validates the whole content folder but keeps only messages that mention the town's
        // prefabs or its preview, so errors elsewhere do not fail this test.
        var errors = ContentValidator.ValidateAll(TownFixture.ContentDir(), TownFixture.Assemblies);
        var ours = errors.Where(e => e.Contains("prefabs/Town", StringComparison.Ordinal) || e.Contains("TownPreview", StringComparison.Ordinal)).ToList();
        Assert.True(ours.Count == 0, string.Join("\n", ours));
    }

    /// <summary>The places levels send the player to: they exist, lie on paved or grassy ground and not inside a building.</summary>
    [Theory]
    [InlineData("Town/TownSquare/Fountain")]
    [InlineData("Town/TownSquare/FountainFront")]
    [InlineData("Town/TownSquare/BenchNorth/Front")]
    [InlineData("Town/TownSquare/BenchEast/Front")]
    [InlineData("Town/TownSquare/BenchSouthWest/Front")]
    [InlineData("Town/TownSquare/Market/StallNorth/Customer")]
    [InlineData("Town/Streets/HomeDoor")]
    [InlineData("Town/Streets/HomeLaneMiddle")]
    [InlineData("Town/Streets/SquareSouthEntrance")]
    [InlineData("Town/Streets/SquareEastEntrance")]
    [InlineData("Town/Streets/MarketLaneMiddle")]
    [InlineData("Town/Streets/FriendDoor")]
    [InlineData("Town/Streets/HarbourStreetEnd")]
    [InlineData("Town/Streets/Houses/Home/DoorStep")]
    [InlineData("Town/Streets/Houses/FriendHouse/DoorStep")]
    [InlineData("Town/Harbour/Pier/Start")]
    [InlineData("Town/Harbour/Pier/End")]
    [InlineData("Town/Harbour/BenchSeaView/Front")]
    public void Named_spot_is_on_open_ground(string path)
    {
        TownFixture.LoadPreview();
        var spot = FindPath(path);
        Assert.True(spot is not null, $"no object at {path}");
        var p = spot!.Transform.Position;
        bool onGround = false;
        foreach (var r in Objects.FindAll<MeshRenderer>())
        {
            // Only the footprint is compared, so this says that ground lies somewhere above or
            // below the spot. The height check at the end ties the spot to ground level.
            if (r.Object.Layer == GameLayers.Ground && Covers(r.WorldBounds, p))
            {
                onGround = true;
            }

            // House walls are recognised by the object name "Body". Lying inside one fails at
            // once, whether or not ground was found.
            if (r.Object.Name == "Body" && Covers(r.WorldBounds, p))
            {
                Assert.Fail($"{path} at {p} is inside the house {r.Object.Path}");
            }
        }

        // Spots on the pier are excused from having a ground-layer renderer beneath them, but not
        // from the house and height checks.
        bool onPier = path.StartsWith("Town/Harbour/Pier/", StringComparison.Ordinal);
        Assert.True(onGround || onPier, $"{path} at {p} is not on the ground");
        Assert.InRange(p.Y, -0.01f, 0.01f);
    }

    /// <summary>Every house's door step stands in front of its door leaf, whichever way the house is turned.</summary>
    [Fact]
    public void Every_door_step_faces_its_door()
    {
        TownFixture.LoadPreview();
        int houses = 0;
        foreach (var t in Objects.FindAll<Transform>())
        {
            if (t.Object.Name != "DoorStep")
            {
                continue;
            }

            houses++;
            // The tinted parts are a sibling of the door step under the same house, so this search
            // cannot pick up a neighbouring house's door.
            var accents = t.Parent!.Find("Accents")!.Object.GetComponent<MeshRenderer>()!;
            // The bottom middle of the door leaf: shutters, the other tinted parts, hang well above it.
            var door = t.Position + (t.Forward * 0.85f) + new Vector3(0, 0.16f, 0);
            // Distance to the closest vertex, each first taken into world space so that the
            // house's position and turn are included. The expected point is built from the step's
            // own forward axis, so a step facing away from its door looks for the leaf on the
            // wrong side.
            float nearest = float.MaxValue;
            foreach (var v in accents.Mesh!.Vertices)
            {
                nearest = MathF.Min(nearest, Vector3.Distance(accents.Transform.TransformPoint(v), door));
            }

            Assert.True(nearest < 0.55f, $"{t.Object.Path}: no door leaf in front ({nearest:0.00} m away)");
        }

        // Without a minimum, a renamed door step would leave the loop with nothing to check and
        // the test would pass.
        Assert.True(houses >= 20, $"only {houses} houses found");
    }

    [Fact]
    public void Ground_water_and_props_sit_on_their_layers()
    {
        TownFixture.LoadPreview();
        var water = FindPath("Town/Harbour/Water")!;
        Assert.Equal(GameLayers.Water, water.Layer);
        // Checked on the material as well as the layer, since being on the water layer does not
        // make a surface see-through.
        Assert.True(water.GetComponent<MeshRenderer>()!.Material!.Transparent);
        Assert.Equal(GameLayers.Ground, FindPath("Town/Ground")!.Layer);
        Assert.Equal(GameLayers.Ground, FindPath("Town/TownSquare/Paving")!.Layer);
        Assert.Equal(Layers.Default, FindPath("Town/TownSquare/Fountain")!.Layer);

        // The sea lies below the quay and the land, so it never shows through the streets.
        Assert.True(water.Transform.Position.Y < -0.3f);
        var quay = FindPath("Town/Harbour/Quay/Wall1")!.GetComponent<MeshRenderer>()!.WorldBounds;
        // Compares the wall's lowest edge with the water's height. If the wall stopped above the
        // surface, a gap would show beneath it.
        Assert.True(quay.Center.Y - quay.Extents.Y < water.Transform.Position.Y, "the quay wall does not reach into the water");
    }

    /// <summary>
    /// The walks the story levels make: the walkable map baked from the town's colliders joins
    /// them, routes them round houses and the fountain, and keeps walkers out of the sea.
    /// </summary>
    [Theory]
    [InlineData("Town/Streets/HomeDoor", "Town/Streets/FriendDoor", 75f)]
    [InlineData("Town/Streets/HomeDoor", "Town/TownSquare/BenchNorth/Front", 50f)]
    [InlineData("Town/TownSquare/FountainFront", "Town/Harbour/Pier/End", 60f)]
    [InlineData("Town/Streets/FriendDoor", "Town/Harbour/BenchSeaView/Front", 75f)]
    public void Walk_across_town(string from, string to, float longest)
    {
        TownFixture.LoadPreview();
        var a = FindPath(from)!.Transform.Position;
        var b = FindPath(to)!.Transform.Position;
        var path = new NavPath();
        Assert.Equal(PathStatus.Complete, NavSystem.CalculatePath(a, b, path));
        // A complete path cannot be shorter than the straight line between its ends, with 1 cm
        // allowed for rounding and snapping. The upper limit catches a route that still connects
        // but takes a long detour because a street has been closed.
        Assert.InRange(path.Length, Vector3.Distance(a, b) - 0.01f, longest);

        // Every leg stays out of the houses and the fountain: sample along each leg.
        var blocked = new List<Bounds>();
        foreach (var r in Objects.FindAll<MeshRenderer>())
        {
            if (r.Object.Name == "Body" || r.Object.Name == "Fountain")
            {
                blocked.Add(r.WorldBounds);
            }
        }

        // n corners make n - 1 legs, so the loop stops one corner early.
        for (int i = 0; i + 1 < path.CornerCount; i++)
        {
            // Steps of a twentieth of the leg, so a 20 m leg is sampled about once a metre. The
            // spacing grows with the length of the leg.
            for (float t = 0f; t <= 1f; t += 0.05f)
            {
                var p = Vector3.Lerp(path.Corners[i], path.Corners[i + 1], t);
                foreach (var box in blocked)
                {
                    // Takes 0.2 m off each side of the footprint: a box 6 m wide is tested as 5.6
                    // m. A walk that only brushes the edge of the bounds then passes, while one
                    // that cuts through still fails.
                    var inner = new Bounds(box.Center, (box.Extents * 2f) - new Vector3(0.4f, 0, 0.4f));
                    Assert.False(Covers(inner, p), $"the walk passes through {box.Center} at {p}");
                }
            }
        }
    }

    /// <summary>
    /// The target is 12 m to the side of the pier's end. A partial path towards it is acceptable;
    /// only a complete one would mean that walkers can cross the water.
    /// </summary>
    [Fact]
    public void The_sea_is_not_walkable()
    {
        TownFixture.LoadPreview();
        var pierEnd = FindPath("Town/Harbour/Pier/End")!.Transform.Position;
        var path = new NavPath();
        var offshore = pierEnd + new Vector3(12f, 0, 0);
        var status = NavSystem.CalculatePath(pierEnd, offshore, path);
        Assert.NotEqual(PathStatus.Complete, status);
    }

    /// <summary>
    /// Ignores height and includes the edges. The box is aligned to the world axes, so for a house
    /// turned at an angle it covers more than the walls do.
    /// </summary>
    private static bool Covers(Bounds b, Vector3 p) =>
        MathF.Abs(p.X - b.Center.X) <= b.Extents.X && MathF.Abs(p.Z - b.Center.Z) <= b.Extents.Z;

    /// <summary>
    /// Splits at the first slash: "Town/Harbour/Water" finds the root "Town" and then searches it
    /// for "Harbour/Water". A missing root or child gives null, while a path without a slash
    /// throws, because the index of -1 is not a valid range end.
    /// </summary>
    private static SceneObject? FindPath(string path)
    {
        int slash = path.IndexOf('/');
        var root = Objects.FindByName(path[..slash]);
        return root?.Transform.Find(path[(slash + 1)..])?.Object;
    }
}
