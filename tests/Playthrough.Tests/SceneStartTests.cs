/*
 * Checks what starting a scene by name leaves in the preferences, the log and the quality setting,
 * and which scenes count as levels. A level's number is its place in the scenesData of the
 * SceneDataHandler on the catalogue prefab, and GameBoot.LevelOf gives -1 for a name not listed
 * there. The two theories boot the game, while the facts only build templates from a
 * ContentSceneSource and look at the content folders.
 */
using Brackwater.Engine;
using Brackwater.Engine.Content;

namespace Brackwater.Playthrough.Tests;

/// <summary>What the program stores before the first scene when a scene is started by name.</summary>
public class SceneStartTests() : BootedRunTest("start")
{
    // scene, presets → Activity, UnlockLevel afterwards, whether the entry is logged
    [Theory]
    [InlineData("Level1", "", 0, 0, true)]
    [InlineData("Level2", "", 1, 1, true)]
    [InlineData("Level1", "UnlockLevel=2", 0, 2, true)]
    [InlineData("Level2", "UnlockLevel=5", 1, 5, true)]
    [InlineData("Level2", "Activity=0", 0, 0, false)]
    [InlineData("Level1", "Activity=1 UnlockLevel=1", 1, 1, false)]
    [InlineData("Sandbox", "", 0, 0, false)]
    [InlineData("MainMenu", "UnlockLevel=1", 0, 1, false)]
    public void ALevelStartedByNameIsEnteredAsTheLevelTheCatalogueGivesIt(string scene, string presets, int activity, int unlock, bool logged)
    {
        var args = new List<string> { "--scene", scene };
        // "Activity=1 UnlockLevel=1" becomes two --set pairs; an empty string adds no argument.
        foreach (var p in presets.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            args.Add("--set");
            args.Add(p);
        }

        Boot([.. args, "--headless"]);

        // Level2 without presets stores 1 and 1, and with UnlockLevel=5 the higher unlock stays. A
        // preset Activity, even 0, wins over the scene's name: Level2 with Activity=0 keeps 0 and
        // 0 and logs no entry.
        Assert.Equal(activity, Prefs.GetInt("Activity"));
        Assert.Equal(unlock, Prefs.GetInt("UnlockLevel"));
        // Counted rather than merely found, so an entry made twice fails too.
        Assert.Equal(logged ? 1 : 0, Lines.Count(l => l.StartsWith($"log: {scene} is level ", StringComparison.Ordinal)));

        // Entered as the grid enters it, the level also knows how many levels follow it.
        var source = new ContentSceneSource(ContentPaths.Locate()!, Entry.ComponentAssemblies);
        int levels = source.BuildTemplate(GameBoot.CataloguePrefab).GetComponent<SceneDataHandler>()!.scenesData.Length;
        Assert.Equal(logged ? levels : 0, Prefs.GetInt("TotalLevels"));
    }

    [Fact]
    public void EveryLevelFrameCarriesTheOneCatalogueTheLevelNumbersComeFrom()
    {
        var source = new ContentSceneSource(ContentPaths.Locate()!, Entry.ComponentAssemblies);
        var catalogue = source.BuildTemplate(GameBoot.CataloguePrefab).GetComponent<SceneDataHandler>()!.scenesData;
        var frame = source.BuildTemplate("LevelFrame").Transform.Find("Catalogue")!.Object.GetComponent<SceneDataHandler>()!;

        Assert.NotEmpty(catalogue);
        // Compared in order, because an entry's position is its level number; the same names
        // shuffled would start the wrong level.
        Assert.Equal(catalogue.Select(e => e.SceneName), frame.scenesData.Select(e => e.SceneName));
        Assert.Equal(0, GameBoot.LevelOf(catalogue[0].SceneName, [source]));
        Assert.Equal(-1, GameBoot.LevelOf("NoSuchLevel", [source]));
    }

    [Fact]
    public void SampleScenesLoadByNameButStayOutOfTheLevelCatalogue()
    {
        var content = ContentPaths.Locate()!;
        var source = new ContentSceneSource(content, Entry.ComponentAssemblies);
        // GetFiles promises no order, so the names are sorted ordinally to match the literal list
        // below.
        var samples = Directory.GetFiles(Path.Combine(content, ContentPaths.SamplesFolder), "*" + ContentPaths.SceneSuffix)
            .Select(f => Path.GetFileName(f)[..^ContentPaths.SceneSuffix.Length])
            .Order(StringComparer.Ordinal)
            .ToList();

        // The list is exact: adding, renaming or removing a sample scene means changing it here.
        Assert.Equal(["CastSample", "FaceExpressions", "FaceProfile", "FaceSample", "GestureSample", "MiniGameStage", "MiniGames", "MotionTest", "Sandbox", "SandboxEnvironment", "SkinSample", "TownPreview"], samples);
        foreach (var sample in samples)
        {
            Assert.True(source.Has(sample), sample);
            Assert.Equal(-1, GameBoot.LevelOf(sample, [source]));
        }

        // Every level the catalogue names is a scene of the game's own folder.
        var catalogue = source.BuildTemplate(GameBoot.CataloguePrefab).GetComponent<SceneDataHandler>()!.scenesData;
        Assert.All(catalogue, e => Assert.True(File.Exists(Path.Combine(content, ContentPaths.ScenesFolder, e.SceneName + ContentPaths.SceneSuffix)), e.SceneName));
    }

    [Theory]
    [InlineData("", 0)]
    [InlineData("Settings=1", 1)]
    [InlineData("Settings=2", 2)]
    public void TheStoredQualityAppliesToALevelStartedByName(string preset, int level)
    {
        // With no preset, --set is left out altogether, so the first row checks the default level,
        // 0.
        string[] set = preset.Length > 0 ? ["--set", preset] : [];
        Boot(["--scene", "Level1", "--headless", .. set]);
        Runtime.Run(2);

        Assert.Equal(level, Brackwater.Engine.Rendering.QualitySettings.Level);
    }
}
