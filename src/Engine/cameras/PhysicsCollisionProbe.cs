using Brackwater.Engine.Physics;

namespace Brackwater.Engine.Cameras;

/// <summary>Shots pull in before walls by sweeping a sphere through the physics world (triggers ignored).</summary>
public sealed class PhysicsCollisionProbe : ICameraCollisionProbe
{
    public static readonly PhysicsCollisionProbe Shared = new();

    // Leaves a sphere moved out of a wall a hair off it, so the next query does not find it touching.
    private const float Skin = 0.01f;

    // A corner takes a step out of each wall; more than this many is a nook the sphere cannot fit.
    private const int Passes = 4;

    // Shots are placed one at a time, so one buffer serves every query.
    private readonly Collider[] _touching = new Collider[16];

    public bool SphereCast(Vector3 origin, Vector3 direction, float radius, float maxDistance, int layerMask, out float hitDistance)
    {
        if (Physics.Physics.SphereCast(origin, radius, direction, out var hit, maxDistance, layerMask, QueryTriggerInteraction.Ignore))
        {
            hitDistance = hit.Distance;
            return true;
        }

        hitDistance = maxDistance;
        return false;
    }

    public Vector3 ClearPlace(Vector3 point, float radius, int layerMask)
    {
        for (int pass = 0; pass < Passes; pass++)
        {
            // Grown by the skin, as a sweep passes through a wall its sphere only just touches too.
            int n = Physics.Physics.OverlapSphere(point, radius + Skin, _touching, layerMask, QueryTriggerInteraction.Ignore);
            bool moved = false;
            for (int i = 0; i < n; i++)
            {
                // Out of each wall in turn along the shortest way, from where the last one left it.
                var away = point - _touching[i].ClosestPoint(point);
                float gap = away.Length();
                if (gap > 1e-5f && gap < radius + (0.5f * Skin))
                {
                    point += away / gap * (radius + Skin - gap);
                    moved = true;
                }
            }

            Array.Clear(_touching, 0, n);
            if (!moved)
            {
                break;
            }
        }

        return point;
    }
}
