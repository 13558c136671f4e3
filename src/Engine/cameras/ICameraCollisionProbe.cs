namespace Brackwater.Engine.Cameras;

/// <summary>
/// The scene query that keeps shots out of walls; the physics layer provides it. Returns
/// whether a sphere swept from <paramref name="origin"/> along the unit
/// <paramref name="direction"/> meets something within <paramref name="maxDistance"/>.
/// </summary>
public interface ICameraCollisionProbe
{
    bool SphereCast(Vector3 origin, Vector3 direction, float radius, float maxDistance, int layerMask, out float hitDistance);

    /// <summary>
    /// The nearest place to <paramref name="point"/> where a sphere of <paramref name="radius"/>
    /// touches nothing on the layers: the point itself when it is clear already. A sweep passes
    /// through whatever its sphere overlaps where it sets out, so sweeps start from here.
    /// </summary>
    Vector3 ClearPlace(Vector3 point, float radius, int layerMask) => point;
}
