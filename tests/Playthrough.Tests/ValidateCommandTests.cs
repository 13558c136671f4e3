using Brackwater.Engine;
using Brackwater.Engine.Content;
using Brackwater.Engine.Sequencer;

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
        Assert.DoesNotContain(_log, l => l.Contains("Broken.cutscene.yaml", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        Log.RestoreConsole();
        Runtime.Reset();
        Directory.Delete(_dir, recursive: true);
    }
}
