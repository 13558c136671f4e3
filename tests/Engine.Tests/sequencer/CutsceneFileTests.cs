/*
 * Checks how cutscene YAML becomes tracks and clips, and how its faults are reported. Good text
 * goes straight through CutsceneFiles.Read, while faulty text is written to a temporary content
 * folder and run through the validator, which returns its errors as strings. Two further tests
 * cover the asset registry and a scene that refers to a broken cutscene. The test assembly is
 * handed to each of these calls, so that the track type declared here can be found by name.
 * Registered assets outlive a test unless Dispose removes them.
 */
using Brackwater.Engine.Content;
using Brackwater.Engine.Sequencer;
using Brackwater.Engine.Tests.Content;

namespace Brackwater.Engine.Tests.Sequencer;

/// <summary>A clip of a track of this test assembly, with the kinds of value a game's tracks hold.</summary>
public sealed class TintClip : CutsceneClip
{
    public Color Tint = Color.White;
    public Vector2 Size;
    /// <summary>
    /// Exists to be refused: a cutscene file that sets this field gets the error that it cannot
    /// point at objects.
    /// </summary>
    public SceneObject? Target;
}

/// <summary>A track type of this test assembly, found by its class name like a game's own.</summary>
public sealed class TintTrack : CutsceneTrack
{
    public Color Base = Color.Black;

    /// <summary>
    /// The reader must get this clip type from the track, or the tint, size and target keys would
    /// have no fields to land in.
    /// </summary>
    public override CutsceneClip NewClip() => new TintClip();

    public override TrackMixer CreateMixer() => new TintMixer();

    private sealed class TintMixer : TrackMixer
    {
        /// <summary>
        /// Empty because these tests read and validate the track but do not play it.
        /// </summary>
        public override void ProcessFrame(object? binding, double time)
        {
        }
    }
}

public class CutsceneFileTests : EngineTest, IDisposable
{
    /// <summary>
    /// No duration is written, so the length has to come from the content: the activation clip ends
    /// at 1 + 2 = 3 s, the camera clip at 0 + 3 = 3 s, and the last transform key sits at 2.5 s,
    /// which makes 3 s.
    /// </summary>
    private const string Intro = """
        format: 1
        cutscene: Intro
        switchOffAtEnd: true
        tracks:
          - type: activation
            stream: Door
            postPlayback: Inactive
            clips: [{start: 1, duration: 2}]
          - type: transform
            stream: Player
            world: false
            keys:
              - {time: 0, position: [0, 0, 0], rotation: [0, 0, 0]}
              - {time: 2.5, position: [1, 0, 4], rotation: [0, 90, 0], smooth: true}
          - type: camera
            stream: Camera
            clips:
              - {start: 0, duration: 3, camera: CloseUp, easeIn: 0.5, easeOut: 0.25}
          - type: animation
            stream: Player
            clips: [{start: 0.5, duration: 1, state: Wave}]
          - type: markers
            markers:
              - {time: 1.5, signal: OpenDoor, retroactive: true}
        """;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case starts with a
    /// folder of its own.
    /// </summary>
    private readonly ContentFolder _folder = new();

    private static Cutscene Read(string text)
    {
        // Read returns null for a file it cannot accept and puts the reasons in this list. They
        // become the exception's text, so a failing test shows what the reader objected to and not
        // just a null.
        var problems = new List<string>();
        return CutsceneFiles.Read("Intro", text, "cutscenes/Intro.cutscene.yaml", [typeof(TintTrack).Assembly], problems)
            ?? throw new Xunit.Sdk.XunitException(string.Join("\n", problems));
    }

    /// <summary>Every problem the validator finds in a folder holding this one cutscene.</summary>
    private List<string> Validate(string cutscene)
    {
        // The file is named Intro whatever the text says, which is what lets the case with
        // "cutscene: Other" clash with its file name.
        _folder.Cutscene("Intro", cutscene);
        return ContentValidator.ValidateAll(_folder.Dir, typeof(TintTrack).Assembly);
    }

    [Fact]
    public void EveryBuiltInTrackKindReadsWithItsClipsAndFields()
    {
        var c = Read(Intro);

        Assert.True(c.SwitchOffAtEnd);
        Assert.Equal(3f, c.Duration);
        var activation = Assert.IsType<ActivationTrack>(c.Tracks[0]);
        Assert.Equal("Door", activation.StreamName);
        Assert.Equal(PostPlaybackState.Inactive, activation.PostPlayback);
        Assert.Equal(3f, activation.Clips[0].End);
        var move = Assert.IsType<TransformTrack>(c.Tracks[1]);
        Assert.False(move.World);
        Assert.Equal(new Vector3(1, 0, 4), move.Keys[1].Position);
        Assert.True(move.Keys[1].Smooth);
        // The clip's own type matters here: camera and easing are read from a CameraShotClip, so a
        // plain CutsceneClip would fail the test.
        var shot = Assert.IsType<CameraShotClip>(Assert.IsType<CameraShotTrack>(c.Tracks[2]).Clips[0]);
        Assert.Equal("CloseUp", shot.Camera);
        Assert.Equal(0.25f, shot.EaseOut);
        Assert.Equal("Wave", Assert.IsType<AnimationTrackClip>(c.Tracks[3].Clips[0]).State);
        var marker = Assert.IsType<MarkerTrack>(c.Tracks[4]).Markers[0];
        Assert.Equal("OpenDoor", marker.Signal);
        Assert.True(marker.Retroactive);
    }

    // Colours and vectors in a cutscene read as they do in a scene: names, "#hex" and lists.
    [Theory]
    [InlineData("yellow", 1f, 0.92f, 0.016f, 1f)]
    [InlineData("Grey", 0.5f, 0.5f, 0.5f, 1f)]
    [InlineData("\"#ff000080\"", 1f, 0f, 0f, 0.5f)]
    [InlineData("[0, 0, 1]", 0f, 0f, 1f, 1f)]
    public void ColoursInATrackAndItsClipsReadLikeScenes(string written, float r, float g, float b, float a)
    {
        // With two dollar signs only double braces are filled in, so the single braces stay as
        // YAML. The same text is written to a track field and a clip field, to show that both go
        // through the same reading of colours.
        var c = Read($$"""
            tracks:
              - type: TintTrack
                stream: Lamp
                base: {{written}}
                clips: [{duration: 2, tint: {{written}}, size: [3, 4]}]
            """);

        var track = Assert.IsType<TintTrack>(Assert.Single(c.Tracks));
        var clip = Assert.IsType<TintClip>(Assert.Single(track.Clips));
        var expected = new Color(r, g, b, a);
        foreach (var colour in new[] { track.Base, clip.Tint })
        {
            // The tolerance is needed for hex colours: 80 is 128 of 255, about 0.502, where the
            // case expects 0.5.
            Assert.Equal(expected.r, colour.r, 0.01f);
            Assert.Equal(expected.g, colour.g, 0.01f);
            Assert.Equal(expected.b, colour.b, 0.01f);
            Assert.Equal(expected.a, colour.a, 0.01f);
        }

        Assert.Equal(new Vector2(3, 4), clip.Size);
    }

    // Each case: the file, the line the error points at, the track and clip it names (null when
    // it names none), the field (null when none) and a piece of the problem text.
    public static TheoryData<string, int, string?, string?, string> Cases => new()
    {
        { "tracks: [{type: wobble}]", 1, "track 1", null, "no track type 'wobble'" },
        { "tracks:\n  - type: activation\n    clips: [{start: 1, lenght: 2}]", 3, "track 1, clip 1", "CutsceneClip.lenght", "has no field 'lenght'" },
        { "tracks:\n  - {type: activation, clips: [{start: 1, duration: 0}]}", 2, "track 1, clip 1", null, "a clip needs a duration above 0" },
        { "cutscene: Other", 1, null, null, "the file says cutscene 'Other' but is named for cutscene 'Intro'" },
        { "length: 3", 1, null, null, "unknown key 'length'" },
        { "duration: long", 1, "the cutscene", "duration", "expected a number, got 'long'" },
        { "tracks: {type: markers}", 1, null, null, "'tracks' must be a list of tracks" },
        { "tracks:\n  - {type: transform, stream: Cart, keys: [{time: soon}]}", 2, "track 1 'Cart'", "TransformTrack.Keys", "time: expected a number, got 'soon'" },
        { "tracks:\n  - {type: transform, keys: [{time: 1, position: [1, 2]}]}", 2, "track 1", "TransformTrack.Keys", "position: expected a list of 3 numbers" },
        { "tracks:\n  - {type: animation, clips: [{duration: 1, clip: clip/missing}]}", 2, "track 1, clip 1", "AnimationTrackClip.Clip", "no asset 'clip/missing'" },
        { "tracks:\n  - {type: markers}\n  - {type: camera, stream: Cam, clips: [{duration: 1, easeIn: slow}]}", 3, "track 2 'Cam', clip 1", "CameraShotClip.EaseIn", "expected a number, got 'slow'" },
        { "tracks:\n  - {type: TintTrack, clips: [{duration: 1, tint: mauve}]}", 2, "track 1, clip 1", "TintClip.Tint", "'mauve' is not a colour" },
        { "tracks:\n  - {type: TintTrack, clips: [{duration: 1, target: Door}]}", 2, "track 1, clip 1", "TintClip.Target", "a cutscene cannot point at objects" },
        { "tracks:\n  - {type: TintTrack, clips: {duration: 1}}", 2, "track 1", null, "'clips' must be a list of clips" },
        { "tracks:\n  - {stream: Door}", 2, "track 1 'Door'", null, "a track needs a 'type'" },
        { "tracks:\n  - type: activation\n   stream: Door", 3, null, null, "not readable YAML" },
        { "format: 2\ntracks: [{type: wobble}]", 1, null, null, "the file is written in content format 2, but this build reads format 1 only" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryFaultIsOneErrorNamingFileLineTrackClipAndField(string text, int line, string? place, string? field, string problem)
    {
        // Single also guards against follow-up errors. The last case has both a wrong format and
        // an unknown track type, and only the format may be reported.
        var error = Assert.Single(Validate(text));

        string at = $"cutscenes/Intro.cutscene.yaml:{line}: ";
        // The prefix grows with what is known. The misspelt 'lenght' case, for example, must start
        // with "cutscenes/Intro.cutscene.yaml:3: track 1, clip 1, field 'CutsceneClip.lenght': ".
        // A case without a place expects nothing between the line number and the problem.
        Assert.StartsWith(place is null ? at : field is null ? $"{at}{place}: " : $"{at}{place}, field '{field}': ", error);
        Assert.Contains(problem, error);
    }

    [Fact]
    public void FilesInTheContentFolderBecomeCutsceneAssetsAndBrokenOnesAreLoggedWhenLoaded()
    {
        _folder.Cutscene("Intro", Intro);
        _folder.Cutscene("Broken", "tracks: [{type: wobble}]");

        // The count is of files registered, so the broken one is included; its fault does not keep
        // it out of the registry.
        Assert.Equal(2, CutsceneFiles.Register(_folder.Dir, [typeof(TintTrack).Assembly]));
        Assert.True(Assets.TryGet<Cutscene>("cutscene", "Intro", out var intro));
        Assert.Equal(5, intro.Tracks.Count);

        // A broken one still loads, as an empty cutscene, with its error in the log.
        Assert.True(Assets.TryGet<Cutscene>("cutscene", "Broken", out var broken));
        // Code that asks for a broken cutscene still gets an object it can use, and the log line
        // is the sign that something went wrong.
        Assert.Empty(broken.Tracks);
        Assert.Contains(Lines, l => l.StartsWith("error: cutscenes/Broken.cutscene.yaml:1: track 1: no track type 'wobble'", StringComparison.Ordinal));
    }

    [Fact]
    public void ValidationListsABrokenCutsceneOnceThoughASceneLoadsItAndLogsNothing()
    {
        // The fault can be met twice, once in the cutscene file itself and once when the scene's
        // Director names the asset. The validator has to give it as a single error.
        _folder.Cutscene("Broken", "tracks:\n  - {type: camera, clips: [{duration: -1}]}");
        _folder.Scene("Stage", """
            objects:
              - name: Show
                components:
                  - type: Director
                    fields: {Asset: cutscene/Broken}
            """);

        var error = Assert.Single(ContentValidator.ValidateAll(_folder.Dir, typeof(TintTrack).Assembly));

        Assert.StartsWith("cutscenes/Broken.cutscene.yaml:2: track 1, clip 1: a clip needs a duration above 0", error);
        // Validation hands its findings to the caller. A log line about this file would mean that
        // the scene check had loaded the asset in the ordinary way and reported the fault a second
        // time.
        Assert.DoesNotContain(Lines, l => l.Contains("Broken.cutscene.yaml", StringComparison.Ordinal));
    }

    /// <summary>
    /// This hides the base method instead of overriding it. The class lists IDisposable again, so a
    /// call through the interface, as xUnit makes, lands here; the base clean-up then runs only
    /// because it is called at the end.
    /// </summary>
    public new void Dispose()
    {
        GC.SuppressFinalize(this);
        // The registry is static, so names left in it would be visible to later tests. Both names
        // are removed after every test, including those that registered neither.
        Assets.Unregister(CutsceneFiles.Kind, "Intro");
        Assets.Unregister(CutsceneFiles.Kind, "Broken");
        _folder.Dispose();
        base.Dispose();
    }
}
