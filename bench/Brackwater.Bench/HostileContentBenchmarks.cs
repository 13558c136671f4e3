using BenchmarkDotNet.Attributes;
using Brackwater.Engine.Content;

namespace Brackwater.Bench;

/// <summary>
/// The content check over each kept case of hostile content (alias and prefab bombs, deep
/// nesting, broken text), each of which must end in its one error, soon and without building
/// what it describes.
/// </summary>
[MemoryDiagnoser]
public class HostileContentBenchmarks
{
    private string _folder = "";

    [ParamsSource(nameof(Cases))]
    public string Case { get; set; } = "";

    /// <summary>The engine tests' kept hostile content cases, by folder name.</summary>
    public static IEnumerable<string> Cases() =>
        Directory.GetDirectories(CorpusFolder()).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal);

    [GlobalSetup]
    public void Setup()
    {
        ContentCheck.Fresh();
        _folder = Directory.CreateTempSubdirectory("bw-bench-corpus-").FullName;
        var source = Path.Combine(CorpusFolder(), Case);
        Directory.CreateDirectory(Path.Combine(_folder, ContentPaths.ScenesFolder));
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_folder, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        if (ContentCheck.ErrorCount(_folder) != 1)
        {
            throw new InvalidOperationException("the hostile case " + Case + " should give exactly one error");
        }
    }

    [Benchmark]
    public int CheckHostileCase() => ContentCheck.ErrorCount(_folder);

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    private static string CorpusFolder()
    {
        var content = ContentPaths.Locate() ?? throw new InvalidOperationException("the content folder was not found");
        return Path.Combine(content, "..", "tests", "Engine.Tests", "content", "corpus");
    }
}
