/*
 * Loads scenes written as YAML text and checks that the names in them reach generated characters,
 * controllers, faces and events. Start writes the text to a temporary content folder, registers
 * that folder as a scene source and runs one frame to finish the load. Build and BuildFails sit on
 * top of it, the first for scenes that must load and the second for those that must not. Find then
 * fetches a component from the active scene by object path.
 */
using Brackwater.Engine.Animation;
using Brackwater.Engine.Characters;
using Brackwater.Engine.Content;
using Brackwater.Game.Cast;

namespace Brackwater.Game.Tests.Cast;

public sealed class CharacterContentTests : GameTest, IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cast-content-" + Guid.NewGuid().ToString("N"));

    public CharacterContentTests()
    {
        // The folders are made up front because File.WriteAllText does not create missing ones.
        Directory.CreateDirectory(Path.Combine(_dir, ContentPaths.ScenesFolder));
        Directory.CreateDirectory(Path.Combine(_dir, ContentPaths.PrefabsFolder));
    }

    void IDisposable.Dispose()
    {
        // This class implements IDisposable anew, so the test runner calls this member and not the
        // inherited one. The base clean-up therefore has to be called here by hand.
        Directory.Delete(_dir, recursive: true);
        Dispose();
    }

    private SceneLoad Start(string yaml)
    {
        // The file name and the name given to LoadScene must both be "S". The engine's and the
        // game's assemblies are both handed to the source, as the scenes name component types such
        // as Animator and CharacterModel.
        File.WriteAllText(ContentPaths.ScenePath(_dir, "S"), yaml);
        SceneManager.AddSource(new ContentSceneSource(_dir, typeof(Runtime).Assembly, typeof(CharacterModel).Assembly));
        var op = SceneManager.LoadScene("S");
        Runtime.Step(Frame);
        // A load that failed also counts as done, so whether it worked is told by Error and not by
        // IsDone.
        Assert.True(op.IsDone);
        return op;
    }

    private void Build(string yaml) => Assert.Null(Start(yaml).Error);

    /// <summary>
    /// Returns the load error for the caller to inspect, and fails the test if there was none.
    /// </summary>
    private string BuildFails(string yaml) => Start(yaml).Error ?? throw new Xunit.Sdk.XunitException("the scene loaded");

    private static T Find<T>(string path)
        where T : Component
    {
        // Throwing with the path or type in the message makes a failed lookup readable, where a
        // null would only show up later.
        var obj = SceneManager.ActiveScene!.FindPath(path) ?? throw new Xunit.Sdk.XunitException($"no object '{path}'");
        return obj.GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"'{path}' has no {typeof(T).Name}");
    }

    [Fact]
    public void SceneFilesNameControllersAndLooksOfGeneratedCharacters()
    {
        Build("""
            objects:
              - name: Heroine
                tag: Player
                components:
                  - type: Animator
                    fields: {controller: controller/Player, applyRootMotion: false}
                  - type: CharacterModel
                    fields: {look: HeroineWardrobe}
              - name: Guard
                components:
                  - type: Animator
                    fields: {controller: controller/Watcher}
                  - type: CharacterModel
                    fields: {look: Watcher}
            """);
        var heroine = Find<Animator>("Heroine");
        // The text "controller/Player" in the scene stands for kind and name, and must give the
        // very instance that Assets.Get returns for those two.
        Assert.Same(Assets.Get<AnimatorController>("controller", "Player"), heroine.controller);
        // Finding a head bone shows that the Animator, although listed before the model, was
        // joined to the skeleton the model generates.
        Assert.NotNull(heroine.GetBoneTransform(HumanBodyBones.Head));
        Assert.NotNull(Find<CharacterWardrobe>("Heroine").Find("Hair_Buns"));
        var guard = Find<Animator>("Guard");
        // Setting the parameter and waiting half a minute's worth of nothing else is not needed:
        // 30 frames are enough for the controller to move into the state named "Check".
        guard.SetBool("Check", true);
        Frames(30);
        Assert.Equal("Check", guard.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Same(HumanoidClips.Get("Walk"), Assets.Get<AnimationClip>("clip", "Walk"));
    }

    [Fact]
    public void AFaceListedBesideTheModelIsItsOnlyFaceAndSceneEventsReachIt()
    {
        Build("""
            objects:
              - name: Nell
                components:
                  - type: CharacterModel
                    fields: {look: Heroine}
                  - type: CharacterFace
                    fields: {expression: determined}
              - name: Mira
                components:
                  - type: CharacterModel
                    fields: {look: Friend}
              - name: Cue
                components:
                  - type: EventTriggers
                    fields:
                      OnStartEvent:
                        - {target: Nell, component: CharacterFace, operation: FlashExpression, argument: surprised}
            """);
        var nell = SceneManager.ActiveScene!.FindPath("Nell")!;
        // The model gives a character a face when none is listed, as Mira shows below. Here one is
        // listed after the model, and the model must not add a second.
        Assert.Single(nell.GetComponents<CharacterFace>());
        var face = nell.GetComponent<CharacterFace>()!;
        // Expression holds the lasting choice from the scene file, and Showing what is seen now.
        // The start event flashed "surprised" over "determined", so the two differ.
        Assert.Equal(FaceExpression.Determined, face.Expression);
        Assert.Equal(FaceExpression.Surprised, face.Showing);
        Assert.Single(SceneManager.ActiveScene!.FindPath("Mira")!.GetComponents<CharacterFace>());
    }

    [Fact]
    public void AnUnknownControllerNameIsALoadError()
    {
        string error = BuildFails("""
            objects:
              - name: A
                components:
                  - type: Animator
                    fields: {controller: controller/Dragon}
            """);
        // The message has to carry the reference as it was written, so that whoever edits the
        // scene can find the faulty line.
        Assert.Contains("controller/Dragon", error, StringComparison.Ordinal);
    }
}
