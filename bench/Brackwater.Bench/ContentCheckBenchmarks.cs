using BenchmarkDotNet.Attributes;
using Brackwater.Engine.Content;

namespace Brackwater.Bench;

/// <summary>
/// The content check as the validate command makes it (cutscenes, then every scene and prefab)
/// over the shipped content folder.
/// </summary>
[MemoryDiagnoser]
public class ContentCheckBenchmarks
{
    private string _folder = "";

    [GlobalSetup]
    public void Setup()
    {
        ContentCheck.Fresh();
        _folder = ContentPaths.Locate() ?? throw new InvalidOperationException("the content folder was not found");
    }

    [Benchmark]
    public int CheckShippedContent() => ContentCheck.ErrorCount(_folder);
}
