/*
 * Builds each menu prefab by itself and follows its required fields by reflection, then edits
 * single lines in a copy of the content to see which error comes out. The edited copy goes first
 * through the validator and then through a real load of MainMenu, which must report the same
 * problem for prefabs that this scene shows. The shipped content is only read; the copies live in
 * the test's own DataDir.
 */
using System.Reflection;
using Brackwater.Engine.Content;

namespace Brackwater.Game.Tests.Menus;

/// <summary>
/// The menu screens are built from their prefabs: each builds alone, the code that wires a
/// screen finds every part it needs inside the screen itself, and a part missing from a file
/// is a load error that names it rather than a null met later.
/// </summary>
public class MenuPrefabTests : MenuContentTest
{
    /// <summary>
    /// The validator and the scene source get the same two assemblies, so both checks work against
    /// the same code.
    /// </summary>
    private static readonly Assembly[] Code = [typeof(Runtime).Assembly, typeof(Tarn.GameManager).Assembly];

    [Theory]
    [InlineData("SplashScreen")]
    [InlineData("MainMenuScreen")]
    [InlineData("GraphicsSettingsPanel")]
    [InlineData("LevelSelectionScreen")]
    [InlineData("PageLevelsScreen")]
    [InlineData("SnapLevelsScreen")]
    [InlineData("WardrobeScreen")]
    [InlineData("LevelGridTile")]
    [InlineData("LevelPage")]
    [InlineData("LevelCard")]
    [InlineData("QualityToggle")]
    public void AScreenBuildsAloneAndEveryPartItsCodeNeedsLiesInsideIt(string prefab)
    {
        Assert.Empty(ContentValidator.ValidatePrefab(ContentDir, prefab, Code));
        var root = new ContentSceneSource(ContentDir, Code).BuildTemplate(prefab);
        int wired = 0;
        foreach (var component in root.GetComponentsInChildren<Component>(includeInactive: true))
        {
            // Non-public fields are checked too, and inherited ones as long as they are not
            // private to the base class.
            foreach (var field in component.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (!field.IsDefined(typeof(RequiredAttribute)))
                {
                    continue;
                }

                var value = field.GetValue(component);
                // A single value is wrapped in an array of one, so null still reaches the "is not
                // set" check, while an empty array fails just below.
                var parts = value is Array many ? many.Cast<object?>().ToArray() : [value];
                Assert.NotEmpty(parts);
                foreach (var part in parts)
                {
                    var obj = part switch
                    {
                        SceneObject o => o,
                        Component c => c.Object,
                        _ => null,
                    };
                    Assert.True(obj is not null, $"{component.GetType().Name}.{field.Name} of '{prefab}' is not set");

                    // A template made per catalogue entry stands apart from the screen; every other part is the screen's own.
                    bool template = SceneManager.LoadedScenes.All(s => s != obj!.Scene) && obj!.Transform.Parent is null && obj != root;
                    // A part that has a parent cannot pass as a template, so one that sits in
                    // another tree fails here even if no loaded scene holds it.
                    Assert.True(template || IsUnder(obj!.Transform, root.Transform), $"{component.GetType().Name}.{field.Name} of '{prefab}' points outside it, at '{obj!.Path}'");
                    wired++;
                }
            }
        }

        // Guards against a prefab without required fields, for which the loops above would check
        // nothing and pass.
        Assert.True(wired > 0, $"'{prefab}' wires nothing");
    }

    // Each case: a prefab, a line of it, what the line becomes, and what the error must name.
    [Theory]
    [InlineData("MainMenuScreen", "        Quit: {ref: Menu Canvas/Last Row/Quit, component: Button}\n", "", "field 'MainMenuView.Quit': must be set")]
    [InlineData("MainMenuScreen", "            - prefab: MenuButton\n              name: Quit\n", "            - prefab: MenuButton\n              name: Leave\n", "no object at path 'Menu Canvas/Last Row/Quit'")]
    [InlineData("LevelSelectionScreen", "        Back: {ref: Levels Canvas/Back, component: Button}\n", "", "field 'LevelSelectionView.Back': must be set")]
    [InlineData("GraphicsSettingsPanel", "        TogglePrefab: {prefab: QualityToggle}\n", "", "field 'GraphicsSettingsView.TogglePrefab': must be set")]
    [InlineData("QualityToggle", "      fields: {Button: {ref: Toggle, component: Button}, Caption: {ref: Toggle/Text, component: Label}}\n", "      fields: {Caption: {ref: Toggle/Text, component: Label}}\n", "field 'QualityToggle.Button': must be set")]
    [InlineData("LevelTile", "        Number: {ref: Open/Badge/Number, component: Label}\n", "", "field 'LevelTile.Number': must be set")]
    public void APartMissingFromAMenuFileIsALoadErrorThatNamesIt(string prefab, string line, string becomes, string problem)
    {
        string broken = CopyOfContent();
        string path = ContentPaths.PrefabPath(broken, prefab);
        string text = File.ReadAllText(path);
        // Replace does nothing when the text is absent, so a prefab file whose wording or
        // indentation has changed stops here instead of failing later with a puzzling missing
        // error.
        Assert.Contains(line, text);
        File.WriteAllText(path, text.Replace(line, becomes, StringComparison.Ordinal));

        var errors = ContentValidator.ValidateAll(broken, Code);
        // The error has to start with the edited prefab's own path, so blaming only a scene or
        // prefab that uses it is not enough.
        Assert.Contains(errors, e => e.StartsWith("prefabs/" + prefab + ".prefab.yaml:", StringComparison.Ordinal) && e.Contains(problem, StringComparison.Ordinal));

        // The scenes that show the screen do not load half-built: the load stops with the same words.
        SceneManager.AddSource(new ContentSceneSource(broken, Code));
        // The base class has already registered the shipped content, so the check below relies on
        // the source added last supplying MainMenu.
        var load = SceneManager.LoadScene("MainMenu");
        Frames(1);
        // LevelSelectionScreen and LevelTile are not expected to affect MainMenu, so for them the
        // validator's error is the whole test.
        bool shownInMainMenu = prefab is "MainMenuScreen" or "GraphicsSettingsPanel" or "QualityToggle";
        if (shownInMainMenu)
        {
            // A failed load also counts as done; the failure is told by Error.
            Assert.True(load.IsDone);
            Assert.Contains(problem, load.Error ?? string.Empty, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// File.Copy throws when the target exists, so this can run once per DataDir, which is new for
    /// each test instance.
    /// </summary>
    private string CopyOfContent()
    {
        string to = Path.Combine(DataDir, "content");
        foreach (var file in Directory.GetFiles(ContentDir, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(ContentDir, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return to;
    }

    /// <summary>
    /// The walk starts at t itself, so a field that points at the prefab's root object counts as
    /// inside.
    /// </summary>
    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p == root)
            {
                return true;
            }
        }

        return false;
    }
}
