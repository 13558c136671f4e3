namespace Brackwater.Engine.Cameras;

/// <summary>
/// The scene query that keeps shots out of walls; the physics layer provides it. Returns
/// whether a sphere swept from <paramref name="origin"/> along the unit
/// <paramref name="direction"/> meets something within <paramref name="maxDistance"/>.
/// </summary>
public interface ICameraCollisionProbe
{
    bool SphereCast(Vector3 origin, Vector3 direction, float radius, float maxDistance, int layerMask, out float hitDistance);
}
