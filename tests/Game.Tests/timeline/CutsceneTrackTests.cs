/*
 * Checks the subtitle and post-process tracks and the component that aims a cutscene camera at the
 * chosen character. The track tests build a cutscene in code or from text, bind its stream to a
 * component and use At to evaluate a paused Director at an exact time, so no result depends on
 * frame timing. The camera tests store the character preference first, then let one frame run.
 */
using Brackwater.Engine.Cameras;
using Brackwater.Engine.Content;
using Brackwater.Engine.Rendering;
using Brackwater.Engine.Sequencer;
using Brackwater.Engine.UI;
using Tarn;

namespace Brackwater.Game.Tests.Timeline;

public class CutsceneTrackTests : GameTest
{
    /// <summary>
    /// The tests compare sprites by reference, so it matters that these are two separate instances;
    /// their pixels play no part.
    /// </summary>
    private static readonly Sprite PanelSprite = new("panel", 1, 1, [255, 255, 255, 255]);
    private static readonly Sprite Bubble = new("bubble", 1, 1, [0, 0, 0, 255]);

    private static Director Director(Cutscene asset)
    {
        var o = new SceneObject("Cutscene");
        var d = o.AddComponent<Director>();
        // Keeps the Director stopped until At starts it, so a test can set its bindings first.
        d.PlayOnAwake = false;
        d.Asset = asset;
        return d;
    }

    /// <summary>A label on a panel image, as the subtitle overlay is laid out.</summary>
    private static (Label Label, Image Panel) Overlay()
    {
        // The image is the parent of the label's object. Tests bind only the label, so the track
        // has to reach the panel from there.
        var panel = new SceneObject("Panel").AddComponent<Image>();
        panel.Sprite = PanelSprite;
        var text = new SceneObject("Text");
        text.Transform.SetParent(panel.Transform, false);
        var label = text.AddComponent<Label>();
        label.Text = "default";
        label.FontSize = 20;
        label.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        return (label, panel);
    }

    /// <summary>
    /// A stopped Director is played and paused at once, which opens playback without letting it
    /// run. Later calls skip that and just move the time, and after a Stop the next call starts a
    /// new playback.
    /// </summary>
    private static void At(Director d, double time)
    {
        if (d.State == DirectorState.Stopped)
        {
            d.Play();
            d.Pause();
        }

        d.Time = time;
        d.Evaluate();
    }

    /// <summary>
    /// With weights 0.3 and 0.7 the sizes come to 10 * 0.3 + 20 * 0.7 = 17, then 4.2 + 21 = 25.2,
    /// and 12 + 7 = 19. The middle row expects 25, so the size ends up as a whole number.
    /// </summary>
    [Theory]
    [InlineData(10, 20, 17f)]
    [InlineData(14, 30, 25f)]
    [InlineData(40, 10, 19f)]
    public void OverlappingSubtitlesShowTheStrongerTextAtItsWeightWithBlendedSize(int size1, int size2, float expectedSize)
    {
        var (label, panel) = Overlay();
        var asset = new Cutscene("talk");
        var track = asset.Add(new SubtitleTrack { StreamName = "Subtitles" });
        // This clip covers 0 to 2 and the next one 1 to 3, so they overlap for one second and the
        // weights cross over in it.
        track.Say(0f, 2f, "first", size1).template.color = new Color(1f, 0f, 0f, 1f);
        var second = track.Say(1f, 2f, "second", size2);
        second.template.color = new Color(0f, 0f, 1f, 1f);
        second.template.Background = Bubble;
        var d = Director(asset);
        d.SetGenericBinding("Subtitles", label);

        // 0.3 of the way out of the first clip and 0.7 into the second.
        At(d, 1.7);

        Assert.Equal("second", label.Text);
        // Both clip colours are opaque, so an alpha of 0.7 is the weight of the stronger clip. Red
        // and blue are mixed from both clips instead, giving 0.3 and 0.7.
        Assert.Equal(0.7f, label.Color.a, 4);
        Assert.Equal(0.3f, label.Color.r, 4);
        Assert.Equal(0.7f, label.Color.b, 4);
        Assert.Equal(expectedSize, label.FontSize);
        Assert.True(label.Object.ActiveSelf);
        Assert.Same(Bubble, panel.Sprite);
        // The panel takes the same alpha as the text but stays white, so its sprite is not tinted.
        Assert.Equal(new Color(1f, 1f, 1f, 0.7f), panel.Color);
        Assert.True(panel.Enabled);
    }

    [Fact]
    public void BetweenSubtitlesTheLabelShowsItsOwnTextAndHides()
    {
        var (label, panel) = Overlay();
        var asset = new Cutscene("talk");
        var track = asset.Add(new SubtitleTrack { StreamName = "Subtitles" });
        track.Say(0f, 1f, "hello", 30).template.Background = Bubble;
        track.Say(2f, 1f, "bye", 30);
        var d = Director(asset);
        d.SetGenericBinding("Subtitles", label);

        At(d, 0.5);
        Assert.Equal("hello", label.Text);
        Assert.Same(Bubble, panel.Sprite);

        // The clips cover 0 to 1 and 2 to 3, so 1.5 falls in the gap. The panel must get its own
        // sprite back even though it is hidden.
        At(d, 1.5);
        Assert.Equal("default", label.Text);
        Assert.False(label.Object.ActiveSelf);
        Assert.False(panel.Enabled);
        Assert.Same(PanelSprite, panel.Sprite);
        Assert.Equal(20f, label.FontSize);
    }

    [Fact]
    public void SubtitleAndPostProcessTracksCanBeWrittenAsContent()
    {
        // The text names these assets by key, so they are registered before it is read. They are
        // removed again in the finally block to keep them from other tests.
        Assets.Register("sprite", "bubble", Bubble);
        Assets.Register("profile", "dusk", new PostProcessProfile("dusk"));
        try
        {
            var problems = new List<string>();
            // A null result means the text could not be read; the collected problems then become
            // the exception's message.
            var asset = CutsceneFiles.Read("talk", """
                tracks:
                  - type: SubtitleTrack
                    stream: Subtitles
                    clips:
                      - {start: 0, duration: 2, template: {text: "Where is the key?", fontSize: 30, color: "#ff0000", Background: sprite/bubble}}
                  - type: PostProcessTrack
                    stream: Grade
                    clips: [{start: 0, duration: 2, Profile: profile/dusk}]
                """, "cutscenes/talk.cutscene.yaml", [typeof(SubtitleTrack).Assembly], problems) ?? throw new Xunit.Sdk.XunitException(string.Join("\n", problems));
            var (label, panel) = Overlay();
            var volume = new SceneObject("Volume").AddComponent<PostProcessVolume>();
            var d = Director(asset);
            d.SetGenericBinding("Subtitles", label);
            d.SetGenericBinding("Grade", volume);

            At(d, 1.0);

            Assert.Equal("Where is the key?", label.Text);
            Assert.Equal(30f, label.FontSize);
            // At 1.0 the only clip has full weight, so the colour arrives unblended and opaque.
            Assert.Equal(Color.Red, label.Color);
            Assert.Same(Bubble, panel.Sprite);
            Assert.Equal("dusk", volume.Profile?.Name);
        }
        finally
        {
            Assets.Unregister("sprite", "bubble");
            Assets.Unregister("profile", "dusk");
        }
    }

    [Fact]
    public void StoppingGivesTheLabelBackItsOwnLookAndTheNextPlayCapturesItAgain()
    {
        var (label, _) = Overlay();
        var asset = new Cutscene("talk");
        asset.Add(new SubtitleTrack { StreamName = "Subtitles" }).Say(0f, 2f, "line", 44).template.color = Color.Red;
        var d = Director(asset);
        d.SetGenericBinding("Subtitles", label);
        At(d, 1.0);
        Assert.Equal("line", label.Text);

        d.Stop();
        Assert.Equal("default", label.Text);
        Assert.Equal(20f, label.FontSize);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 1f), label.Color);

        // Changed between two plays, so the second Stop must bring back this text. A look captured
        // only once would give "default" again.
        label.Text = "changed";
        At(d, 1.0);
        d.Stop();
        Assert.Equal("changed", label.Text);
    }

    [Fact]
    public void ASubtitleTrackBoundToSomethingElseDoesNothing()
    {
        var (label, panel) = Overlay();
        var asset = new Cutscene("talk");
        asset.Add(new SubtitleTrack { StreamName = "Subtitles" }).Say(0f, 2f, "line", 44);
        var d = Director(asset);
        // The stream is bound to the Image although a Label sits below it. The track must not go
        // looking for that label.
        d.SetGenericBinding("Subtitles", panel);
        At(d, 1.0);
        d.Stop();
        Assert.Equal("default", label.Text);
        Assert.Equal(20f, label.FontSize);
    }

    /// <summary>
    /// Warm covers 0 to 2, cold 1 to 2 and again 3 to 4. At 1.5 both have weight and the later one
    /// wins; at 2.5 none has, and the volume is left with no profile, not with its earlier "level".
    /// </summary>
    [Theory]
    [InlineData(0.5, "warm")]
    [InlineData(1.5, "cold")]
    [InlineData(2.5, null)]
    [InlineData(3.5, "cold")]
    public void PostProcessingTakesTheProfileOfTheLastWeightedClip(double time, string? expected)
    {
        var warm = new PostProcessProfile("warm");
        var cold = new PostProcessProfile("cold");
        var volume = new SceneObject("Volume").AddComponent<PostProcessVolume>();
        volume.Profile = new PostProcessProfile("level");
        var asset = new Cutscene("grade");
        var track = asset.Add(new PostProcessTrack { StreamName = "Grade" });
        track.Use(0f, 2f, warm);
        track.Use(1f, 1f, cold);
        track.Use(3f, 1f, cold);
        var d = Director(asset);
        d.SetGenericBinding("Grade", volume);

        At(d, time);

        Assert.Equal(expected, volume.Profile?.Name);
    }

    [Fact]
    public void APostProcessTrackBoundToSomethingElseLeavesVolumesAlone()
    {
        var volume = new SceneObject("Volume").AddComponent<PostProcessVolume>();
        var level = new PostProcessProfile("level");
        volume.Profile = level;
        var asset = new Cutscene("grade");
        asset.Add(new PostProcessTrack { StreamName = "Grade" }).Use(0f, 2f, new PostProcessProfile("warm"));
        var d = Director(asset);
        // The bound label shares an object with the volume, which shows that the track acts on the
        // bound component itself and does not search its object.
        d.SetGenericBinding("Grade", volume.Object.AddComponent<Label>());
        At(d, 1.0);
        Assert.Same(level, volume.Profile);
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, true, true)]
    [InlineData(2, false, true)]
    public void TheCutsceneCameraAimsAtTheChosenCharacter(int character, bool lookAt, bool follow)
    {
        // The stored number is the index into Targets, so 1 picks "Boy". It is set before the
        // first frame, in which the camera gets its aim; a flag left false leaves that side null.
        Prefs.SetInt(PrefKeys.Character, character);
        var targets = new[] { new SceneObject("Girl").Transform, new SceneObject("Boy").Transform, new SceneObject("Cat").Transform };
        var cam = new SceneObject("Shot").AddComponent<VirtualCamera>();
        var set = cam.Object.AddComponent<TimelinePlayerSet>();
        set.Camera = cam;
        set.Targets = targets;
        set.LookAt = lookAt;
        set.Follow = follow;

        Frames(1);

        Assert.Same(lookAt ? targets[character] : null, cam.LookAt);
        Assert.Same(follow ? targets[character] : null, cam.Follow);
    }

    [Fact]
    public void AMissingTargetForTheChosenCharacterIsAnErrorNotACrash()
    {
        // Index 3 lies outside a list of one target. Exactly one error is expected, and the camera
        // keeps no LookAt.
        Prefs.SetInt(PrefKeys.Character, 3);
        var cam = new SceneObject("Shot").AddComponent<VirtualCamera>();
        var set = cam.Object.AddComponent<TimelinePlayerSet>();
        set.Camera = cam;
        set.Targets = [new SceneObject("Girl").Transform];
        set.LookAt = true;
        Frames(1);
        Assert.Null(cam.LookAt);
        Assert.Single(Errors);
    }
}
