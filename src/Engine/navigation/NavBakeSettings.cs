namespace Brackwater.Engine.Navigation;

/// <summary>How the walkable map is built from the level.</summary>
public sealed class NavBakeSettings
{
    /// <summary>Cell edge in world units; at most 0.25.</summary>
    public float CellSize = 0.25f;

    /// <summary>Walkable cells closer than this to a wall, ledge or the map's edge are dropped.</summary>
    public float AgentRadius = 0.4f;

    /// <summary>Highest step between neighbouring cells an agent walks up or down.</summary>
    public float MaxClimb = 0.4f;

    /// <summary>Steepest walkable ground, in degrees from flat.</summary>
    public float MaxSlope = 45f;

    /// <summary>Layers whose static colliders can be walked on.</summary>
    public int WalkableMask = Layers.AllMask & ~((1 << Layers.Water) | (1 << Layers.UI) | (1 << Layers.IgnoreRaycast) | (1 << Layers.Player) | (1 << Layers.Enemy));

    /// <summary>Layers whose static colliders stand in the way (the topmost hit decides a cell).</summary>
    public int ObstacleMask = Layers.AllMask & ~((1 << Layers.UI) | (1 << Layers.IgnoreRaycast) | (1 << Layers.Player) | (1 << Layers.Enemy));

    /// <summary>How far a query's start or target may lie from the map and still be snapped onto it.</summary>
    public float SampleDistance = 2f;

    /// <summary>Upper bound on the number of cells; larger levels get coarser cells.</summary>
    public int MaxCells = 1 << 20;
}
