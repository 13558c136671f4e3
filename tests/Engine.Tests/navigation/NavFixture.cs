using Brackwater.Engine.Navigation;
using Brackwater.Engine.Physics;

namespace Brackwater.Engine.Tests.Navigation;

/// <summary>Small levels for path and agent tests: a flat ground and boxes standing on it.</summary>
internal static class NavFixture
{
    public static BoxCollider Block(string name, float x, float z, float sizeX, float sizeZ, float height = 2f, float y = 0f, int layer = Layers.Default)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = new Vector3(x, y + (height * 0.5f), z);
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(sizeX, height, sizeZ);
        return c;
    }

    public static BoxCollider Ground(float size = 20f) => Block("Ground", 0f, 0f, size, size, 1f, -1f, TestLayers.Ground);

    /// <summary>Distance in the ground plane from a point to a box standing upright.</summary>
    public static float FlatDistance(BoxCollider box, Vector3 p)
    {
        var q = box.ClosestPoint(new Vector3(p.X, box.WorldBounds.Center.Y, p.Z));
        return Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(q.X, q.Z));
    }

    /// <summary>The smallest flat distance from any point of the corner polyline to the box.</summary>
    public static float PolylineClearance(IReadOnlyList<Vector3> corners, BoxCollider box)
    {
        float best = float.PositiveInfinity;
        for (int i = 1; i < corners.Count; i++)
        {
            for (int s = 0; s <= 50; s++)
            {
                best = MathF.Min(best, FlatDistance(box, Vector3.Lerp(corners[i - 1], corners[i], s / 50f)));
            }
        }

        return best;
    }

    public static NavSystem Nav(float radius)
    {
        var nav = NavSystem.Instance;
        nav.Settings.AgentRadius = radius;
        nav.Invalidate();
        return nav;
    }
}
