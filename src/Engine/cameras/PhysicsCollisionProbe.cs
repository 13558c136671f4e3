using Brackwater.Engine.Physics;

namespace Brackwater.Engine.Cameras;

/// <summary>Shots pull in before walls by sweeping a sphere through the physics world (triggers ignored).</summary>
public sealed class PhysicsCollisionProbe : ICameraCollisionProbe
{
    public static readonly PhysicsCollisionProbe Shared = new();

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
}
