namespace Brackwater.Fuzz;

/// <summary>One thing the fuzz runner can hammer: it runs its cases and sums them up.</summary>
public interface IFuzzTarget
{
    /// <summary>The name given to --target.</summary>
    string Name { get; }

    FuzzSummary Run(int cases, int seed, FuzzContext context);
}
