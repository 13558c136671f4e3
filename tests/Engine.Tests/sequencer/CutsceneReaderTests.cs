/*
 * Checks CutsceneReader, which turns cutscene text into a Cutscene or throws a
 * CutsceneFileException carrying the line and the problem. The first two tests call the reader
 * directly on strings. The last one writes files to a temporary folder and follows them through
 * registering, checking and loading, where a broken file gives an empty cutscene and a log line
 * instead of an exception.
 */
using Brackwater.Engine.Content;
using Brackwater.Engine.Sequencer;

namespace Brackwater.Engine.Tests.Sequencer;

public class CutsceneReaderTests : EngineTest
{
    /// <summary>
    /// The text sets no duration, so the expected 3 s must be worked out from the latest end among
    /// the tracks, here the activation clip (1 + 2) and the camera clip (0 + 3).
    /// </summary>
    private const string Intro = """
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

    [Fact]
    public void EveryBuiltInTrackKindReadsWithItsClipsAndFields()
    {
        // The first argument is the name the file's own cutscene key must agree with; the path is
        // only used here to label errors.
        var c = CutsceneReader.Read("Intro", Intro, "cutscenes/Intro.cutscene.yaml");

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
        // Both casts are part of the check: the camera track has to create its own clip type,
        // since the base clip has no place for the camera's name.
        var shot = Assert.IsType<CameraShotClip>(Assert.IsType<CameraShotTrack>(c.Tracks[2]).Clips[0]);
        Assert.Equal("CloseUp", shot.Camera);
        Assert.Equal(0.25f, shot.EaseOut);
        Assert.Equal("Wave", Assert.IsType<AnimationTrackClip>(c.Tracks[3].Clips[0]).State);
        var marker = Assert.IsType<MarkerTrack>(c.Tracks[4]).Markers[0];
        Assert.Equal("OpenDoor", marker.Signal);
        Assert.True(marker.Retroactive);
    }

    /// <summary>
    /// Lines count from 1 and point at the faulty entry, not at the start of its track: the
    /// misspelt 'lenght' sits on the third line, so 3 is expected. In the last case 'stream' is
    /// indented one space less than 'type', which breaks the YAML itself, and the parser's failure
    /// must still come out with a line.
    /// </summary>
    [Theory]
    [InlineData("tracks: [{type: wobble}]", 1, "no track type 'wobble'")]
    [InlineData("tracks:\n  - type: activation\n    clips: [{start: 1, lenght: 2}]", 3, "has no field 'lenght'")]
    [InlineData("tracks:\n  - {type: activation, clips: [{start: 1, duration: 0}]}", 2, "duration above 0")]
    [InlineData("cutscene: Other", 1, "names cutscene 'Other'")]
    [InlineData("length: 3", 1, "unknown key 'length'")]
    [InlineData("tracks:\n  - {type: transform, keys: [{time: soon}]}", 2, "'soon' is not a Single")]
    [InlineData("tracks:\n  - {type: transform, keys: [{time: 1, position: [1, 2]}]}", 2, "expected [x, y, z]")]
    [InlineData("tracks:\n  - {type: animation, clips: [{duration: 1, clip: clip/missing}]}", 2, "no AnimationClip asset 'clip/missing'")]
    [InlineData("tracks:\n  - type: activation\n   stream: Door", 3, "not readable YAML")]
    public void ABrokenFileNamesTheLineAndTheProblem(string text, int line, string problem)
    {
        var e = Assert.Throws<CutsceneFileException>(() => CutsceneReader.Read("Intro", text, "cutscenes/Intro.cutscene.yaml"));
        Assert.Equal(line, e.Line);
        Assert.Contains(problem, e.Problem);
        // Message is the path, the line and then the problem, while Problem is checked on its own
        // above. Tools that read "path:line: " depend on this shape.
        Assert.StartsWith("cutscenes/Intro.cutscene.yaml:" + line + ": ", e.Message);
    }

    [Fact]
    public void FilesInTheContentFolderBecomeCutsceneAssetsAndBrokenOnesAreReported()
    {
        var dir = Directory.CreateTempSubdirectory("cutscenes");
        try
        {
            // Register and Check are given the parent directory and look for this subfolder
            // themselves.
            var folder = Directory.CreateDirectory(Path.Combine(dir.FullName, CutsceneFiles.Folder));
            File.WriteAllText(Path.Combine(folder.FullName, "Intro.cutscene.yaml"), Intro);
            File.WriteAllText(Path.Combine(folder.FullName, "Broken.cutscene.yaml"), "tracks: [{type: wobble}]");

            // Both files count, because a broken one is registered too and its fault shows up
            // later.
            Assert.Equal(2, CutsceneFiles.Register(dir.FullName));
            Assert.True(Assets.TryGet<Cutscene>("cutscene", "Intro", out var intro));
            Assert.Equal(5, intro.Tracks.Count);
            // Check covers the whole folder but returns an entry only for the broken file, so
            // Intro must add nothing to the list.
            var problem = Assert.Single(CutsceneFiles.Check(dir.FullName));
            Assert.StartsWith("cutscenes/Broken.cutscene.yaml:1: ", problem);

            // A broken one still loads, as an empty cutscene, with an error in the log.
            Assert.True(Assets.TryGet<Cutscene>("cutscene", "Broken", out var broken));
            Assert.Empty(broken.Tracks);
            Assert.Contains(Lines, l => l.StartsWith("error: cutscenes/Broken.cutscene.yaml:1:", StringComparison.Ordinal));
        }
        finally
        {
            // The registry is shared between tests, so the names are taken out even when an
            // assertion fails, and the files are deleted after them.
            Assets.Unregister("cutscene", "Intro");
            Assets.Unregister("cutscene", "Broken");
            dir.Delete(true);
        }
    }
}
