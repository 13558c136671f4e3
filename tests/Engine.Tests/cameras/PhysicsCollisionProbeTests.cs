/*
 * Checks that ClearPlace moves a sphere out of the walls it touches by the shortest way, and
 * leaves it alone where nothing on the given layers touches it. The tests build box walls with
 * Wall, ask the shared probe for a place, and confirm the answer with CheckSphere.
 */
using Brackwater.Engine.Cameras;
using Brackwater.Engine.Physics;

namespace Brackwater.Engine.Tests.Cameras;

/// <summary>The place a shot's sweeps set out from: the nearest one where the swept sphere touches nothing.</summary>
public class PhysicsCollisionProbeTests : EngineTest
{
    private const float Radius = 0.3f;

    private static void Wall(Vector3 centre, Vector3 size, int layer = Layers.Default)
    {
        var wall = new SceneObject("Wall") { Layer = layer };
        wall.Transform.Position = centre;
        wall.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>
    /// A sphere of radius 0.3 has to end 0.3 from a face it touches. In the corner it is pushed on
    /// both axes: x goes from -0.9 to 0.3 - 1 = -0.7, and z from 0.2 to 0.3.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> Places() => new()
    {
        // (where, from, where it comes clear); a house front at z = 0, the next house's side at x = -1.
        { "in the open", new Vector3(1f, 1f, 2f), new Vector3(1f, 1f, 2f) },
        { "leaning on the front", new Vector3(1f, 1f, 0.1f), new Vector3(1f, 1f, Radius) },
        { "only just touching it", new Vector3(1f, 1f, Radius), new Vector3(1f, 1f, Radius) },
        { "in the corner with the next house", new Vector3(-0.9f, 1f, 0.2f), new Vector3(Radius - 1f, 1f, Radius) },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void ASphereInAWallComesOutTheShortestWay(string where, Vector3 from, Vector3 clear)
    {
        Wall(new Vector3(0f, 5f, -2f), new Vector3(20f, 10f, 4f));
        Wall(new Vector3(-3f, 5f, 8f), new Vector3(4f, 10f, 20f));
        var place = PhysicsCollisionProbe.Shared.ClearPlace(from, Radius, Layers.AllMask);
        // Two centimetres of slack leave room for a small margin off the wall, while the next
        // check allows no contact at all.
        Assert.True(Vector3.Distance(place, clear) < 0.02f, $"{where}: came out at {place}, not {clear}");
        Assert.False(Brackwater.Engine.Physics.Physics.CheckSphere(place, Radius), $"{where}: {place} still touches a wall");
    }

    [Fact]
    public void WallsOffTheLayersAreLeftWhereTheyAre()
    {
        // The sphere sits 0.1 from the face with a radius of 0.3, so it would be pushed out if the
        // mask did not leave this layer out.
        Wall(new Vector3(0f, 5f, -2f), new Vector3(20f, 10f, 4f), Layers.IgnoreRaycast);
        var from = new Vector3(0f, 1f, 0.1f);
        Assert.Equal(from, PhysicsCollisionProbe.Shared.ClearPlace(from, Radius, ~(1 << Layers.IgnoreRaycast)));
    }
}
