/*
 * Checks sources, voices and backends of the audio system, mostly with no sound device. MakeSource
 * puts a source in a scene, Frames moves time on, and the tests read the source's state or the
 * system's list of voices. A clip's end is measured in frames with FramesPlaying, because playback
 * has to keep its own time even when no device does. Where the calls to a device matter,
 * RecordingBackend takes the device's place and notes them. Two tests also check that playing
 * sounds allocates nothing.
 */
using Brackwater.Engine.Audio;

namespace Brackwater.Engine.Tests.Audio;

public class AudioTests : EngineTest
{
    /// <summary>
    /// At 1000 samples a second, 0.5 s is 500 silent samples. Only the length matters to these
    /// tests.
    /// </summary>
    private static AudioClip Tone(float seconds, int rate = 1000) => new("tone", new float[(int)(seconds * rate)], rate);

    private AudioSource MakeSource(AudioClip? clip = null, bool playOnAwake = false)
    {
        // Set inside the scene callback, which must have run by the time LoadCodeScene returns.
        AudioSource? s = null;
        LoadCodeScene("A", b =>
        {
            var o = b.CreateObject("Speaker");
            s = o.AddComponent<AudioSource>();
            s.Clip = clip;
            s.PlayOnAwake = playOnAwake;
        });
        return s!;
    }

    /// <summary>Frames after which the source still plays, and the frame after which it has stopped.</summary>
    private static int FramesPlaying(AudioSource s, int limit = 1000)
    {
        // Counts the frame in which the source stops as well. The limit ends the loop for a source
        // that never stops, so a test fails on the count instead of hanging.
        int n = 0;
        while (s.IsPlaying && n < limit)
        {
            Frames(1);
            n++;
        }

        return n;
    }

    /// <summary>
    /// The expected count is length / pitch · 60, plus one frame: 0.5 s at pitch 2 lasts 0.25 s, so
    /// 15 + 1 = 16.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f, 31)]
    [InlineData(0.5f, 2f, 16)]
    [InlineData(0.5f, 0.5f, 61)]
    [InlineData(1f, 1f, 61)]
    public void IsPlayingLastsTheClipLengthOverPitchWithoutADevice(float length, float pitch, int frames)
    {
        var s = MakeSource(Tone(length));
        s.Pitch = pitch;
        s.Play();
        Assert.True(s.IsPlaying);
        Assert.Equal(frames, FramesPlaying(s));
    }

    [Fact]
    public void TimeScaleZeroDoesNotHoldSound()
    {
        var s = MakeSource(Tone(0.5f));
        // Sound runs on unscaled time, so the count is the same 31 frames as at normal speed.
        Time.TimeScale = 0f;
        s.Play();
        Assert.Equal(31, FramesPlaying(s));
    }

    [Fact]
    public void LoopingClipPlaysOnUntilStopped()
    {
        var s = MakeSource(Tone(0.25f));
        s.Loop = true;
        s.Play();
        // 100 frames are about 1.67 s, more than six passes of the clip, yet the reported time
        // must stay within one pass.
        Frames(100);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0f, 0.25f);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, Runtime.System<AudioSystem>().VoiceCount);
    }

    [Fact]
    public void PlayRestartsTheMainClip()
    {
        var s = MakeSource(Tone(0.5f));
        s.Play();
        Frames(20);
        // The second Play reuses the main clip's place instead of adding a voice, so the clip
        // starts at 0 and lasts its full 31 frames again.
        s.Play();
        Assert.Equal(0f, s.Time);
        Assert.Equal(1, Runtime.System<AudioSystem>().VoiceCount);
        Assert.Equal(31, FramesPlaying(s));
    }

    [Fact]
    public void OneShotsOverlapAndKeepTheSourcePlayingUntilTheLastEnds()
    {
        var s = MakeSource();
        s.PlayOneShot(Tone(0.25f));
        Frames(5);
        s.PlayOneShot(Tone(0.5f));
        Assert.Equal(2, Runtime.System<AudioSystem>().VoiceCount);
        // Counted from the second shot, which outlasts the first: the source plays on until its
        // last voice ends.
        Assert.Equal(31, FramesPlaying(s));
    }

    [Fact]
    public void StopEndsOneShotsToo()
    {
        var s = MakeSource(Tone(1f));
        s.Play();
        s.PlayOneShot(Tone(1f));
        s.PlayOneShot(Tone(1f));
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Equal(0, Runtime.System<AudioSystem>().VoiceCount);
    }

    [Fact]
    public void PauseHoldsThePlaceAndUnpauseGoesOn()
    {
        var s = MakeSource(Tone(0.5f));
        s.Play();
        Frames(11);
        float at = s.Time;
        s.Pause();
        Assert.False(s.IsPlaying);
        Frames(100);
        Assert.Equal(at, s.Time);
        s.UnPause();
        Assert.True(s.IsPlaying);
        // 11 frames before the pause and 20 after make the usual 31, so the 100 paused frames used
        // up none of the clip.
        Assert.Equal(20, FramesPlaying(s));
    }

    [Fact]
    public void DisablingOrHidingStopsAndInactiveSourceWillNotPlay()
    {
        var s = MakeSource(Tone(1f));
        s.Play();
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        // Playing a disabled source is not an error: it is ignored, with a warning that names the
        // object.
        s.Play();
        Assert.False(s.IsPlaying);
        Assert.Contains(Lines, l => l.StartsWith("warning: audio: Play on Speaker ignored", StringComparison.Ordinal));

        s.Enabled = true;
        s.Play();
        s.Object.SetActive(false);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void PlayOnAwakePlaysEachTimeTheObjectComesOn()
    {
        var s = MakeSource(Tone(0.2f), playOnAwake: true);
        Assert.True(s.IsPlaying);
        // The clip needs about 12 frames, so it has ended well before the object is switched off
        // and on again.
        Frames(30);
        Assert.False(s.IsPlaying);
        s.Object.SetActive(false);
        s.Object.SetActive(true);
        Assert.True(s.IsPlaying);
    }

    /// <summary>
    /// Covers both ways of having no clip: a source with none assigned, and a null one-shot.
    /// </summary>
    [Fact]
    public void MissingClipPlaysNothing()
    {
        var s = MakeSource();
        s.Play();
        s.PlayOneShot(null);
        Assert.False(s.IsPlaying);
    }

    /// <summary>
    /// Finite values are clamped to 0 to 1, while NaN and infinity must leave the volume at 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void MasterVolumeIsClampedAndIgnoresNonNumbers(float set, float expected)
    {
        AudioSettings.MasterVolume = set;
        Assert.Equal(expected, AudioSettings.MasterVolume);
    }

    [Fact]
    public void MasterVolumeMuteAndVolumeMultiply()
    {
        var s = MakeSource(Tone(1f));
        s.Volume = 0.8f;
        AudioSettings.MasterVolume = 0.5f;
        // Source volume times master volume: 0.8 · 0.5 = 0.4. Mute overrides both with 0.
        Assert.Equal(0.4f, s.EffectiveVolume, 5);
        s.Mute = true;
        Assert.Equal(0f, s.EffectiveVolume);
        var backend = new RecordingBackend();
        Runtime.System<AudioSystem>().UseBackend(backend);
        // The recorder starts at -1, so reading 0.5 proves that a new backend is told the current
        // master volume when it is put in use.
        Assert.Equal(0.5f, backend.Master);
        AudioSettings.MasterVolume = 0.25f;
        Assert.Equal(0.25f, backend.Master);
    }

    /// <summary>
    /// With distances of 1 and 50 as limits, full blend gives a gain of 1 / distance: 4 m gives
    /// 0.25, 0.5 m counts as 1 m, and 100 m counts as 50 m, which gives 0.02. Half blend mixes in
    /// the plain sound: 0.5 · 1 + 0.5 · 0.25 = 0.625, and halves the pan. A source straight ahead
    /// has no pan.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, 0f, 1f, 0f)]
    [InlineData(1f, 4f, 0f, 0.25f, 1f)]
    [InlineData(1f, -4f, 0f, 0.25f, -1f)]
    [InlineData(1f, 0.5f, 0f, 1f, 1f)]
    [InlineData(0.5f, 4f, 0f, 0.625f, 0.5f)]
    [InlineData(1f, 0f, 4f, 0.25f, 0f)]
    [InlineData(1f, 100f, 0f, 0.02f, 1f)]
    public void SpatialBlendAttenuatesAndPansFromTheListener(float blend, float x, float z, float gain, float pan)
    {
        var listener = new SceneObject("Ears");
        var result = AudioSystem.Spatialise(new Vector3(x, 0, z), blend, 1f, 50f, listener.Transform);
        Assert.Equal(gain, result.Gain, 4);
        Assert.Equal(pan, result.Pan, 4);
    }

    [Fact]
    public void VoicesFollowTheSourcesGainAndTheListener()
    {
        var backend = new RecordingBackend();
        Runtime.System<AudioSystem>().UseBackend(backend);
        var s = MakeSource(Tone(2f));
        var ears = new SceneObject("Ears");
        ears.AddComponent<AudioListener>();
        s.SpatialBlend = 1f;
        s.Transform.Position = new Vector3(-2, 0, 0);
        s.Volume = 0.5f;
        s.Play();
        Frames(1);
        var v = Assert.Single(Runtime.System<AudioSystem>().Voices);
        // 2 m away halves the gain and the volume of 0.5 halves it again, to 0.25. The source is
        // on the left, so the pan is -1.
        Assert.Equal(0.25f, v.Gain, 4);
        Assert.Equal(-1f, v.Pan, 4);
        Assert.Equal<string>(["play tone"], backend.Calls);

        s.Stop();
        Assert.Equal<string>(["play tone", "stop tone"], backend.Calls);
    }

    [Fact]
    public void DeviceThatCannotOpenLeavesTheGameSilentAndSaysSoOnce()
    {
        var sys = Runtime.System<AudioSystem>();
        Assert.False(sys.UseBackend(new RecordingBackend { Opens = false }));
        Assert.False(sys.UseBackend(new RecordingBackend { Opens = false }));
        Assert.True(sys.IsSilent);
        // Two failed attempts must still log the line only once.
        Assert.Single(Lines, l => l == "log: " + AudioSystem.SilentLine);

        var s = MakeSource(Tone(0.5f));
        s.Play();
        // Without a device the clip still ends on time, so game code that waits for a sound
        // doesn't get stuck.
        Assert.Equal(31, FramesPlaying(s));
    }

    [Fact]
    public void DeviceThatThrowsOnOpenCountsAsNoDevice()
    {
        var sys = Runtime.System<AudioSystem>();
        // The exception from Open must not escape UseBackend, which reports false just as for a
        // device that declines to open.
        Assert.False(sys.UseBackend(new RecordingBackend { Throws = true }));
        Assert.True(sys.IsSilent);
        Assert.Contains(Lines, l => l == "log: " + AudioSystem.SilentLine);
    }

    [Fact]
    public void SwitchingToADeviceCarriesOnWhatIsPlaying()
    {
        var s = MakeSource(Tone(1f));
        s.Play();
        Frames(10);
        var backend = new RecordingBackend();
        Runtime.System<AudioSystem>().UseBackend(backend);
        // The new backend is told to play the voice that is already under way, though the source
        // made no new call.
        Assert.Equal<string>(["play tone"], backend.Calls);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void SteadyPlaybackAllocatesNothing()
    {
        var s = MakeSource(Tone(0.1f));
        var clip = Tone(0.05f);
        // These rounds take care of first-use allocations. Each 0.05 s shot ends within its 4
        // frames, so voices are free for reuse before the next one.
        for (int i = 0; i < 20; i++)
        {
            s.PlayOneShot(clip);
            Frames(4);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            s.PlayOneShot(clip);
            Frames(4);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void TheFirstBurstOfSoundsInANewWorldAllocatesNoVoices()
    {
        // Sources and clips are scene content, made before play; the voices are the system's.
        var sources = new AudioSource[AudioSystem.PreparedVoices];
        var clip = Tone(1f);
        LoadCodeScene("Crowd", b =>
        {
            for (int i = 0; i < sources.Length; i++)
            {
                sources[i] = b.CreateObject("Speaker " + i).AddComponent<AudioSource>();
                sources[i].Clip = clip;
                sources[i].PlayOnAwake = false;
            }
        });

        Frames(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Plays exactly as many sounds as there are prepared voices, one from each source.
        for (int i = 0; i < sources.Length; i++)
        {
            sources[i].PlayOneShot(clip);
        }

        Frames(1);
        // Read before the assertions, so that their own allocations aren't counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(AudioSystem.PreparedVoices, Runtime.System<AudioSystem>().Voices.Count);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Stands in for a sound device and records the calls it gets, in order, as a verb and the
    /// clip's name. Update and Pump leave no trace, so the lists in the tests hold only changes of
    /// playback, not per-frame work.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public bool Opens { get; init; } = true;

        /// <summary>
        /// Takes precedence over Opens: when set, Open throws and never returns a value.
        /// </summary>
        public bool Throws { get; init; }

        public List<string> Calls { get; } = new();

        /// <summary>
        /// Starts at -1, which a clamped volume can't be, so a test can tell that a value was
        /// really sent.
        /// </summary>
        public float Master { get; private set; } = -1f;

        public bool Open() => Throws ? throw new InvalidOperationException("no card") : Opens;

        public void Play(AudioVoice voice) => Calls.Add("play " + voice.Clip.Name);

        public void Update(AudioVoice voice)
        {
        }

        public void Pause(AudioVoice voice) => Calls.Add("pause " + voice.Clip.Name);

        public void Resume(AudioVoice voice) => Calls.Add("resume " + voice.Clip.Name);

        public void Stop(AudioVoice voice) => Calls.Add("stop " + voice.Clip.Name);

        public void SetMasterVolume(float volume) => Master = volume;

        public void Pump()
        {
        }
    }
}
