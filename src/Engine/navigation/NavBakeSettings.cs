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

    /// <summary>
    /// What <see cref="WalkableMask"/> of new settings starts as. The engine leaves out only the
    /// layer queries ignore; a game whose layers are not ground (water, characters) narrows it at boot.
    /// </summary>
    public static int DefaultWalkableMask { get; set; } = Layers.AllMask & ~(1 << Layers.IgnoreRaycast);

    /// <summary>What <see cref="ObstacleMask"/> of new settings starts as; narrowed by the game like the walkable one.</summary>
    public static int DefaultObstacleMask { get; set; } = Layers.AllMask & ~(1 << Layers.IgnoreRaycast);

    /// <summary>Layers whose static colliders can be walked on.</summary>
    public int WalkableMask = DefaultWalkableMask;

    /// <summary>Layers whose static colliders stand in the way (the topmost hit decides a cell).</summary>
    public int ObstacleMask = DefaultObstacleMask;

    /// <summary>How far a query's start or target may lie from the map and still be snapped onto it.</summary>
    public float SampleDistance = 2f;

    /// <summary>Upper bound on the number of cells; larger levels get coarser cells.</summary>
    public int MaxCells = 1 << 20;
}
