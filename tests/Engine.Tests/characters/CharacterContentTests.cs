/*
 * Loads scene text that names animator controllers and character looks, and checks that the names
 * resolve to the shared assets and to a working generated character. An unknown name has to fail
 * the load.
 */
using Brackwater.Engine.Animation;
using Brackwater.Engine.Characters;
using Brackwater.Engine.Content;
using Brackwater.Engine.Tests.Content;

namespace Brackwater.Engine.Tests.Characters;

public class CharacterContentTests : ContentTest
{
    [Fact]
    public void SceneFilesNameControllersAndLooksOfGeneratedCharacters()
    {
        Load("""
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
        // Same and not Equal: the scene must get the very instance that Assets hands out, not a
        // copy.
        Assert.Same(Assets.Get<AnimatorController>("controller", "Player"), heroine.controller);
        // The scene text lists neither bones nor a wardrobe, so finding the head and the buns
        // shows that the look was built during loading.
        Assert.NotNull(heroine.GetBoneTransform(HumanBodyBones.Head));
        Assert.NotNull(Find<CharacterWardrobe>("Heroine").Find("Hair_Buns"));
        var guard = Find<Animator>("Guard");
        // Setting the parameter and running 30 frames shows that the controller is live on this
        // character, since its state has to change to Check.
        guard.SetBool("Check", true);
        Frames(30);
        Assert.Equal("Check", guard.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Same(HumanoidClips.Get("Walk"), Assets.Get<AnimationClip>("clip", "Walk"));
    }

    [Fact]
    public void AnUnknownControllerNameIsALoadError()
    {
        string error = LoadFails("""
            objects:
              - name: A
                components:
                  - type: Animator
                    fields: {controller: controller/Dragon}
            """);
        // The message must carry the full reference as written, so that whoever wrote the scene
        // can find the bad line.
        Assert.Contains("controller/Dragon", error, StringComparison.Ordinal);
    }
}
