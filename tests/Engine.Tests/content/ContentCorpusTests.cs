using Brackwater.Engine.Content;
using Brackwater.Engine.Sequencer;

namespace Brackwater.Engine.Tests.Content;

/// <summary>
/// Replays the kept cases of hostile and malformed content: each folder under corpus/ is a
/// small content folder whose expect.txt holds the start of the one error it must give.
/// </summary>
public class ContentCorpusTests : EngineTest
{
    private static readonly string Corpus = Path.Combine(AppContext.BaseDirectory, "content", "corpus");

    public static TheoryData<string> Cases()
    {
        var cases = new TheoryData<string>();
        foreach (var dir in Directory.GetDirectories(Corpus).Order(StringComparer.Ordinal))
        {
            cases.Add(Path.GetFileName(dir));
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachCaseIsOneErrorWithFileAndLineInBoundedMemory(string name)
    {
        var source = Path.Combine(Corpus, name);
        string expected = File.ReadAllText(Path.Combine(source, "expect.txt")).Trim();
        var folder = Directory.CreateTempSubdirectory("bw-corpus-");
        try
        {
            Copy(source, folder.FullName);

            // The game's components too, as the validate command checks with them (its cutscene tracks among them).
            var assemblies = new[] { typeof(ContentCorpusTests).Assembly, typeof(Tarn.GameManager).Assembly };
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();

            var errors = ContentValidator.ValidateAll(folder.FullName, assemblies);

            long allocatedMb = (GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) >> 20;
            var error = Assert.Single(errors);
            Assert.StartsWith(expected, error);
            Assert.Matches(@"^[\w/.-]+:\d+: ", error);

            // The worst kept case (the prefab bomb) takes about 15 MB; an expansion that got out of hand takes hundreds.
            Assert.True(allocatedMb < 64, $"allocated {allocatedMb} MB");
        }
        finally
        {
            foreach (var cutscene in Directory.GetFiles(folder.FullName, "*" + CutsceneFiles.Suffix, SearchOption.AllDirectories))
            {
                Assets.Unregister(CutsceneFiles.Kind, Path.GetFileName(cutscene)[..^CutsceneFiles.Suffix.Length]);
            }

            folder.Delete(recursive: true);
        }
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(Path.Combine(to, ContentPaths.ScenesFolder));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(from, file);
            if (relative == "expect.txt")
            {
                continue;
            }

            var target = Path.Combine(to, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
