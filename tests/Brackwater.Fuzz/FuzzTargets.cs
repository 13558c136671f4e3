namespace Brackwater.Fuzz;

/// <summary>Every target the runner knows, in the order "all" runs them. Add a target here.</summary>
public static class FuzzTargets
{
    public static readonly IReadOnlyList<IFuzzTarget> All = [new SaveFuzz(), new PrefsFuzz(), new ContentTarget()];
}
