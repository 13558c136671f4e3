namespace Brackwater.Engine.Navigation;

/// <summary>Outcome of a path query.</summary>
public enum PathStatus
{
    /// <summary>The path reaches the target.</summary>
    Complete,

    /// <summary>The target is out of reach; the path ends at the reachable point nearest to it.</summary>
    Partial,

    /// <summary>No path: the start or the target is not on the map.</summary>
    Invalid,
}
