/*
 * Checks by physics queries and one simulated jump that the player cannot leave the town's ground.
 * Each test loads the preview scene first, since the casts, the path search and the lookup of
 * named spots all work on the loaded town. The first test compares, heading by heading, where the
 * ground stops with where a swept sphere first hits something. The others check the corners of
 * computed paths and follow a jumping body frame by frame, asking whether the sea lies beneath it.
 */
using Brackwater.Engine.Navigation;
using Brackwater.Engine.Physics;

namespace Brackwater.Game.Tests.Town;

/// <summary>Wherever she sets off in town, something solid stops her before the ground ends.</summary>
public sealed class TownEdgeTests : GameTest
{
    // Her capsule, swept at the height of her hips and at the top of a jump.
    private const float Radius = 0.25f;
    /// <summary>
    /// Evenly spread over the full circle, so neighbouring headings are 15° apart.
    /// </summary>
    private const int Directions = 24;
    /// <summary>
    /// Metres, shared by the ground probe and the wall sweep. Ground that lasts this far counts as
    /// not ending, and that heading needs no wall.
    /// </summary>
    private const float Reach = 45f;
    private static readonly float[] SweepHeights = [0.5f, 2.7f];
    /// <summary>
    /// Every layer but the player's. Water stays in the mask so that a ray can hit the sea and tell
    /// it from land by its layer, and the jumper's own capsule is left out of the rays cast from
    /// inside it.
    /// </summary>
    private const int Solid = ~(1 << GameLayers.Player);
    private const int Walkable = (1 << Layers.Default) | (1 << GameLayers.Ground) | (1 << 8);

    /// <summary>
    /// A start is either the path of an object in the town or an "x,z" pair on the ground plane.
    /// Open headings are collected rather than asserted one at a time, so a failure lists all the
    /// gaps seen from that start.
    /// </summary>
    [Theory]
    [InlineData("Town/Harbour/Pier/End")]
    [InlineData("Town/Harbour/Pier/Start")]
    [InlineData("Town/Harbour/BenchSeaView/Front")]
    [InlineData("Town/Streets/HarbourStreetEnd")]
    [InlineData("Town/Streets/HomeDoor")]
    [InlineData("Town/Streets/FriendDoor")]
    [InlineData("-34,21")]
    [InlineData("34,21")]
    [InlineData("-50,20")]
    [InlineData("52,18")]
    [InlineData("-55,-55")]
    [InlineData("55,-50")]
    [InlineData("-30,-45")]
    public void Every_way_out_is_closed_before_the_ground_ends(string from)
    {
        TownFixture.LoadPreview();
        var start = Spot(from);
        var open = new List<string>();
        for (int i = 0; i < Directions; i++)
        {
            // Heading 0 points along +Z and turns towards +X: i = 6 gives a quarter turn, so the
            // direction is (1, 0, 0).
            float a = i * MathF.Tau / Directions;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            float groundEnds = GroundEnds(start, dir);
            if (groundEnds >= Reach)
            {
                continue;
            }

            float blocked = float.PositiveInfinity;
            foreach (float h in SweepHeights)
            {
                if (Physics.SphereCast(start + new Vector3(0, h, 0), Radius, dir, out var hit, Reach, Solid, QueryTriggerInteraction.Ignore))
                {
                    blocked = MathF.Min(blocked, hit.Distance);
                }
                else
                {
                    // A miss at either height makes the heading count as unblocked, even if the
                    // other height found a wall. A low wall she could jump over is therefore not
                    // enough.
                    blocked = float.PositiveInfinity;
                    break;
                }
            }

            // Infinity fails this comparison, and so does a wall exactly where the ground ends, so
            // both are reported as open.
            if (!(blocked < groundEnds))
            {
                open.Add($"heading {i * 360 / Directions}°: ground ends at {groundEnds:0.0} m, first wall at {blocked:0.0} m");
            }
        }

        Assert.True(open.Count == 0, $"from {from} at {start}:\n" + string.Join("\n", open));
    }

    /// <summary>
    /// The targets are offsets from the start and need not be reachable. What matters is that the
    /// corners the search returns stay on walkable ground.
    /// </summary>
    [Theory]
    [InlineData("Town/Harbour/BenchSeaView/Front", 0f, 6f)]
    [InlineData("Town/Harbour/Pier/End", 0f, 6f)]
    [InlineData("Town/Harbour/Pier/Start", 5f, 0f)]
    [InlineData("Town/Streets/FriendDoor", 25f, 0f)]
    public void No_path_leads_off_the_ground(string from, float dx, float dz)
    {
        TownFixture.LoadPreview();
        var start = Spot(from);
        var path = new NavPath();
        NavSystem.CalculatePath(start, start + new Vector3(dx, 0f, dz), path);
        for (int i = 0; i < path.CornerCount; i++)
        {
            // The probe returns the first distance without ground, in steps of 0.1 m, so the
            // corner itself and the points 0.1, 0.2 and 0.3 m along +X must all have ground.
            Assert.True(GroundEnds(path.Corners[i], Vector3.UnitX) > 0.3f, $"corner {path.Corners[i]} lies off the ground");
        }
    }

    /// <summary>
    /// A running jump (7 m/s up, 5 m/s on, under the doubled gravity she falls with) from the top
    /// of the highest things near the sea that she can climb, straight at the nearest edge.
    /// </summary>
    [Theory]
    [InlineData("the sea-view bench", -12f, 22.6f, 0f, 1f)]
    [InlineData("the crate stack", 4.7f, 21.9f, 0f, 1f)]
    [InlineData("a pier bollard", 6.35f, 31f, -1f, 0f)]
    public void A_jump_from_the_top_of_anything_by_the_sea_does_not_clear_the_railing(string from, float x, float z, float dx, float dz)
    {
        TownFixture.LoadPreview();
        // Finds the real top of the object by casting down from 6 m, so the jump starts from the
        // collider's height and not from a number that must be kept in step with the model.
        Assert.True(Physics.Raycast(new Vector3(x, 6f, z), -Vector3.UnitY, out var top, 8f, Walkable, QueryTriggerInteraction.Ignore), $"nothing to stand on at {from}");
        Physics.Gravity = new Vector3(0f, -9.81f * 2f, 0f);
        var body = new SceneObject("Jumper") { Layer = GameLayers.Player };
        // Starts slightly above the surface. The capsule's lowest point is another 0.1 m up (0.8 -
        // 1.4 / 2), so the body does not begin overlapping what it stands on.
        body.Transform.Position = top.Point + new Vector3(0f, 0.02f, 0f);
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Radius = Radius;
        capsule.Height = 1.4f;
        capsule.Center = new Vector3(0f, 0.8f, 0f);
        var rb = body.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var dir = new Vector3(dx, 0f, dz);
        rb.Velocity = (dir * 5f) + new Vector3(0f, 7f, 0f);
        // Two seconds at 60 steps per second. The rise takes 7 / 19.62, about 0.36 s, and climbs
        // about 1.25 m, so the whole jump and the landing fit in.
        for (int i = 0; i < 120; i++)
        {
            Runtime.Step(1f / 60f);
            var v = rb.Velocity;
            // Restores the forward speed after each step, because hitting the railing would take
            // it away. She keeps pressing on as if the player held the stick, while the vertical
            // speed is left to gravity and contacts.
            rb.Velocity = new Vector3(dir.X * 5f, v.Y, dir.Z * 5f);
            Assert.False(GroundUnderIsSea(body.Transform.Position), $"from {from} she was over the sea at {body.Transform.Position} after {i + 1} frames");
        }

        Assert.False(GroundUnderIsSea(body.Transform.Position), $"from {from} she ended over the sea at {body.Transform.Position}");
    }

    /// <summary>
    /// Finding nothing within the ray's 10 m counts as sea too, so a fall past the edge of the
    /// world also fails the jump test.
    /// </summary>
    private static bool GroundUnderIsSea(Vector3 p) =>
        !Physics.Raycast(p + new Vector3(0, 0.5f, 0), -Vector3.UnitY, out var hit, 10f, Solid, QueryTriggerInteraction.Ignore)
        || hit.Collider.Object.Layer == GameLayers.Water;

    /// <summary>How far along <paramref name="dir"/> the walkable ground (not the sea) goes on.</summary>
    private static float GroundEnds(Vector3 start, Vector3 dir)
    {
        // Each ray runs from 1 m above the start's height to 0.5 m below it, and its first hit
        // decides. Water, a drop of more than 0.5 m or any layer outside the walkable ones ends
        // the ground, to the nearest 0.1 m step.
        for (float d = 0f; d < Reach; d += 0.1f)
        {
            var p = start + (dir * d);
            if (!Physics.Raycast(p + new Vector3(0, 1f, 0), -Vector3.UnitY, out var hit, 1.5f, Solid, QueryTriggerInteraction.Ignore)
                || !Layers.Contains(Walkable, hit.Collider.Object.Layer))
            {
                return d;
            }
        }

        return Reach;
    }

    private static Vector3 Spot(string from)
    {
        if (!from.StartsWith("Town/", StringComparison.Ordinal))
        {
            // "-34,21" becomes (-34, 0, 21). The invariant culture keeps parsing the same on
            // machines that write decimals with a comma.
            var xz = from.Split(',');
            return new Vector3(float.Parse(xz[0], System.Globalization.CultureInfo.InvariantCulture), 0f, float.Parse(xz[1], System.Globalization.CultureInfo.InvariantCulture));
        }

        // The search starts at the root object, so the root's own name has to be cut from the path
        // first.
        var t = Objects.FindByName("Town")!.Transform.Find(from["Town/".Length..]);
        Assert.True(t is not null, $"no object at {from}");
        return t!.Position;
    }
}
