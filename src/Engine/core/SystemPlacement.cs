namespace Brackwater.Engine;

/// <summary>Where a system runs: before, among or after the engine's systems, its rank there, and its phases.</summary>
internal readonly struct SystemPlacement
{
    public const int BeforeBand = 0;
    public const int EngineBand = 1;
    public const int AfterBand = 2;

    public SystemPlacement(int band, int rank, FramePhases phases)
    {
        Band = band;
        Rank = rank;
        Phases = phases;
    }

    public int Band { get; }

    public int Rank { get; }

    public FramePhases Phases { get; }

    /// <summary>Whether a system placed here runs ahead of one placed at <paramref name="other"/> (ties keep the earlier one first).</summary>
    public bool RunsBefore(SystemPlacement other) => Band != other.Band ? Band < other.Band : Rank < other.Rank;
}
