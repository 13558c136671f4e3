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

    /// <summary>
    /// Sweep at least a sphere round the whole near plane of the lens, so no corner of the
    /// picture dips into a wall even where the eye's own point would still be clear.
    /// </summary>
    public bool FitNearPlane;

    /// <summary>
    /// Where a wall would pull the eye nearer than <see cref="MinDistance"/>, a shot that can
    /// move round its target (an orbit) goes up and round to open space instead, and any shot
    /// keeps its lens out of the wall rather than sitting at the minimum inside it. The
    /// minimum also holds when the target walks at the shot faster than it backs away.
    /// </summary>
    public bool KeepDistance;

    // Keeps the near plane's corners a hair off a wall rather than grazing it.
    private const float NearPlaneSkin = 0.01f;

    /// <summary>Radius of the sphere swept for a lens: <see cref="Radius"/>, or the near plane's half-diagonal when larger.</summary>
    public float CastRadius(in CameraLens lens, float aspect)
    {
        float radius = MathF.Max(0f, Radius);
        if (FitNearPlane)
        {
            radius = MathF.Max(radius, NearPlaneHalfDiagonal(lens, aspect) + NearPlaneSkin);
        }

        return radius;
    }

    /// <summary>Distance from the centre of a lens's near plane to its corners.</summary>
    public static float NearPlaneHalfDiagonal(in CameraLens lens, float aspect)
    {
        var sane = lens.Sanitized();
        float halfHeight = sane.NearClip * MathF.Tan(sane.FieldOfView * 0.5f * MathX.Deg2Rad);
        return halfHeight * MathF.Sqrt(1f + (aspect * aspect));
    }
}
