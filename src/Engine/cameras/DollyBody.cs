namespace Brackwater.Engine.Cameras;

/// <summary>Settings of the dolly body: which track, where along it, and an offset in the track's local frame.</summary>
public sealed class DollyBody
{
    public DollyTrack? Path;

    public float PathPosition;

    public PathPositionUnits PositionUnits = PathPositionUnits.Waypoints;

    /// <summary>Offset from the track point: x along the track's right, y up, z along the tangent.</summary>
    public Vector3 PathOffset;

    /// <summary>Seconds to close 99% of a gap along each world axis (0: none).</summary>
    public Vector3 Damping;

    /// <summary>The largest path position of the track in this body's units (0 without a track).</summary>
    public float MaxPosition => Path.IsAlive() ? Path.MaxPosition(PositionUnits) : 0f;

    public float MinPosition => 0f;
}
