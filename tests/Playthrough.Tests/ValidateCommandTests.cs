/*
 * Tests content validation from two sides. One test writes a scene and a broken cutscene into a
 * scratch folder and expects Entry.ContentErrors to return a single error; the other parses the
 * YAML files of the located content folder and looks for the current format version in each. xUnit
 * builds a new instance for every test case, so each gets its own folder and log capture, which
 * Dispose cleans up.
 */
using System.Globalization;
using Brackwater.Engine;
using Brackwater.Engine.Content;
using Brackwater.Engine.Sequencer;
using YamlDotNet.RepresentationModel;

namespace Brackwater.Playthrough.Tests;

public sealed class ValidateCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bw-validate").FullName;
    private readonly List<string> _log = Log.Capture();

    [Theory]
    [InlineData("tracks:\n  - {type: markers\n", 2, "not readable YAML")]
    [InlineData("tracks:\n  - {type: wobble}\n", 2, "no track type 'wobble'")]
    public void ABrokenCutsceneThatASceneNamesIsOneErrorSaidOnce(string cutscene, int line, string problem)
    {
        Directory.CreateDirectory(Path.Combine(_dir, ContentPaths.ScenesFolder));
        Directory.CreateDirectory(Path.Combine(_dir, CutsceneFiles.Folder));
        File.WriteAllText(Path.Combine(_dir, CutsceneFiles.Folder, "Broken" + CutsceneFiles.Suffix), cutscene);
        File.WriteAllText(ContentPaths.ScenePath(_dir, "Stage"), """
            objects:
              - name: Show
                components:
                  - type: Director
                    fields: {Asset: cutscene/Broken}
            """);

        var errors = Entry.ContentErrors(_dir);

        var error = Assert.Single(errors);
        Assert.StartsWith($"cutscenes/Broken.cutscene.yaml:{line}: ", error);
        Assert.Contains(problem, error);
        // The problem must reach the caller as a returned error only; a log line naming the same
        // file would be saying it twice.
        Assert.DoesNotContain(_log, l => l.Contains("Broken.cutscene.yaml", StringComparison.Ordinal));
    }

    [Fact]
    public void EveryShippedContentFileStatesTheFormatThisBuildWrites()
    {
        var content = ContentPaths.Locate() ?? throw new InvalidOperationException("the content folder was not found");
        var unmarked = new List<string>();
        foreach (var path in Directory.GetFiles(content, "*.yaml", SearchOption.AllDirectories))
        {
            var stream = new YamlStream();
            stream.Load(new StringReader(File.ReadAllText(path)));
            // One document, a mapping at its root and a scalar under the format key are all
            // required. The version is compared as text, so 01 would not match 1.
            bool marked = stream.Documents.Count == 1
                && stream.Documents[0].RootNode is YamlMappingNode root
                && root.Children.TryGetValue(new YamlScalarNode(ContentFormat.Key), out var version)
                && version is YamlScalarNode { Value: var written }
                && written == ContentFormat.Current.ToString(CultureInfo.InvariantCulture);
            if (!marked)
            {
                unmarked.Add(Path.GetRelativePath(content, path));
            }
        }

        Assert.True(unmarked.Count == 0, $"add '{ContentFormat.Key}: {ContentFormat.Current}' at the top of: {string.Join(", ", unmarked)}");
    }

    public void Dispose()
    {
        Log.RestoreConsole();
        Runtime.Reset();
        Directory.Delete(_dir, recursive: true);
    }
}
