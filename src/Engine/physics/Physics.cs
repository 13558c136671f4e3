using Brackwater.Engine.Rendering;

namespace Brackwater.Engine.Physics;

/// <summary>
/// Queries against the world's colliders and the world-wide physics settings. The non-allocating
/// forms write into caller-owned arrays or lists; the allocating forms are for set-up code.
/// </summary>
public static class Physics
{
    /// <summary>Every layer except "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    public static PhysicsWorld World => Runtime.System<PhysicsWorld>();

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => World.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => World.GetIgnoreLayerCollision(layerA, layerB);

    public static void SyncTransforms() => World.SyncTransforms();

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Every hit along the ray, nearest first (allocates the array).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = World.HitScratch;
        World.RaycastAll(origin, direction, list, maxDistance, layerMask, triggers);
        return list.ToArray();
    }

    /// <summary>Every hit along the ray, nearest first, written into <paramref name="results"/>; returns how many were written.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = World.HitScratch;
        World.RaycastAll(origin, direction, list, maxDistance, layerMask, triggers);
        int n = Math.Min(list.Count, results.Length);
        for (int i = 0; i < n; i++)
        {
            results[i] = list[i];
        }

        return n;
    }

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Colliders touching a sphere, written into <paramref name="results"/>; returns how many were written.</summary>
    public static int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = Layers.AllMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Overlap(WorldShape.Sphere(center, MathF.Abs(radius)), results, layerMask, triggers);

    /// <summary>Colliders touching a sphere (allocates the array).</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.AllMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Collect(WorldShape.Sphere(center, MathF.Abs(radius)), layerMask, triggers);

    /// <summary>Colliders touching an oriented box, written into <paramref name="results"/>; returns how many were written.</summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, Collider[] results, int layerMask = Layers.AllMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Overlap(WorldShape.Box(center, Vector3.Abs(halfExtents), Quaternion.Normalize(orientation)), results, layerMask, triggers);

    /// <summary>Colliders touching an oriented box (allocates the array).</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = Layers.AllMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Collect(WorldShape.Box(center, Vector3.Abs(halfExtents), Quaternion.Normalize(orientation)), layerMask, triggers);

    /// <summary>
    /// A tap at a pixel (top-left origin) of a <paramref name="screen"/>-sized view through
    /// <paramref name="camera"/>: the nearest collider under it gets its object's tapped hooks run.
    /// </summary>
    public static bool Tap(Camera camera, Vector2 pixel, Vector2 screen, out RaycastHit hit, int layerMask = DefaultRaycastLayers)
    {
        camera.ScreenPointToRay(pixel, screen, out var origin, out var direction);
        return World.Tap(new Ray(origin, direction), out hit, camera.FarClip, layerMask);
    }

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = Layers.AllMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var slot = OneSlot;
        bool any = World.Overlap(WorldShape.Sphere(center, MathF.Abs(radius)), slot, layerMask, triggers) > 0;
        slot[0] = null!;
        return any;
    }

    [ThreadStatic]
    private static Collider[]? _oneSlot;

    private static Collider[] OneSlot => _oneSlot ??= new Collider[1];

    private static Collider[] Collect(in WorldShape shape, int layerMask, QueryTriggerInteraction triggers)
    {
        var buffer = new Collider[Math.Max(16, World.Colliders.Count)];
        int n = World.Overlap(shape, buffer, layerMask, triggers);
        Array.Resize(ref buffer, n);
        return buffer;
    }
}
