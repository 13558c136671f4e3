namespace Brackwater.Engine.Cameras;

/// <summary>
/// Keeps a following shot in front of walls: when something stands between the point the shot
/// frames and the place its body wants, the eye is pulled in along that line to just before it,
/// at once, so the target never goes out of sight. Once the way is clear again the eye eases
/// back out over <see cref="Damping"/> seconds rather than springing out.
/// </summary>
public sealed class CameraCollision
{
    public bool Enabled;

    /// <summary>Layers that block the shot.</summary>
    public int Layers = -1;

    /// <summary>Space kept between the eye and what it would touch.</summary>
    public float Radius = 0.2f;

    /// <summary>The shot is never pulled closer to its target than this.</summary>
    public float MinDistance = 0.5f;

    /// <summary>Seconds to win back 99% of the distance lost to a wall once it is clear (0: at once).</summary>
    public float Damping = 0.5f;
}
