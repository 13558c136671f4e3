namespace Brackwater.Fuzz;

/// <summary>Mutants of the shipped scenes, prefabs and cutscenes, each checked as the validator checks it.</summary>
public sealed class ContentTarget : IFuzzTarget
{
    public string Name => "content";

    public FuzzSummary Run(int cases, int seed, FuzzContext context)
    {
        if (context.ContentRoot is null)
        {
            throw new InvalidOperationException("the content folder was not found; run from the repository");
        }

        var r = ContentFuzz.Run(cases, seed, context.ContentRoot);

        // Content cases are not meant to warn; every one that is rejected reports an error instead.
        return new FuzzSummary(Name, r.Cases, r.Crashes, r.Hangs, 0, r.MaxMs, r.MaxMb, $"rejected={r.Errors}");
    }
}
