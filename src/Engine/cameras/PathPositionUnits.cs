namespace Brackwater.Engine.Cameras;

/// <summary>What a position along a dolly track counts.</summary>
public enum PathPositionUnits
{
    /// <summary>Waypoint index: 0 at the first, 1 at the second, fractions between.</summary>
    Waypoints,

    /// <summary>Distance along the track in world units.</summary>
    Distance,

    /// <summary>0 at the start, 1 at the end of the track.</summary>
    Normalized,
}
