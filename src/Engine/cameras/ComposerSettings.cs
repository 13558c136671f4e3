namespace Brackwater.Engine.Cameras;

/// <summary>Settings of the composer aim.</summary>
public sealed class ComposerSettings
{
    /// <summary>Offset from the look-at target's position, in the target's own axes.</summary>
    public Vector3 TrackedObjectOffset;

    /// <summary>Where on screen the target is held, as fractions of the screen from the centre (+x right, +y up; ±0.5 is the edge).</summary>
    public Vector2 ScreenOffset;

    /// <summary>Seconds to close 99% of a sideways turn (0: none).</summary>
    public float HorizontalDamping = 0.5f;

    /// <summary>Seconds to close 99% of an up-or-down turn (0: none).</summary>
    public float VerticalDamping = 0.5f;

    /// <summary>When the look-at target is a target group, widen or narrow the lens so the group fills <see cref="GroupFramingSize"/>.</summary>
    public bool FrameGroup;

    /// <summary>Part of the screen height the group's bounding sphere fills.</summary>
    public float GroupFramingSize = 0.8f;

    public float MinFieldOfView = 3f;
    public float MaxFieldOfView = 60f;
}
