/*
 * Turns voices into sound-card playback through Raylib, with one path for one-shots and another
 * for loops. Open must succeed before Play does anything. Play then hangs either a VoiceHandle or
 * a LoopStream on the voice's BackendData, and Update, Pause, Resume and Stop pick their path by
 * that object's type, doing nothing when there is none. Loops also need Pump called often enough
 * to refill each buffer before the other runs out. Stop frees the device object and returns its
 * wrapper to a stack for reuse.
 */
using Brackwater.Engine.Audio;
using Raylib_cs;

namespace Brackwater.Engine.Raylib.Audio;

/// <summary>
/// Plays the engine's voices on the sound card. Each one-shot clip is uploaded once as a
/// sound; each voice plays on its own alias of it, so the same clip can overlap itself. A
/// looping voice is streamed instead: every refill copies on from where the last stopped,
/// wrapping from the clip's last sample straight to its first, so the loop has no gap (a sound
/// restarted after it finished would wait for the next frame).
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// Keyed by clip identity, so two distinct clip objects with the same content get separate
    /// uploads. These are the source sounds whose samples the aliases share.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<VoiceHandle> _handles = new();
    private readonly Dictionary<AudioClip, short[]> _pcm = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Holds just the loops with a loaded device stream: StartStream adds, Stop removes, and Pump
    /// and Dispose walk it.
    /// </summary>
    private readonly List<LoopStream> _streams = new();
    private readonly Stack<LoopStream> _freeStreams = new();

    /// <summary>Frames per refill of a looping stream: about 0.19 s at the synthesiser's rate, two in flight.</summary>
    private const int StreamChunk = 4096;
    /// <summary>
    /// Remembers the first attempt even when it failed, so later Open calls repeat its result
    /// instead of trying the device again.
    /// </summary>
    private bool _tried;
    private bool _ready;

    public bool Open()
    {
        if (_tried)
        {
            return _ready;
        }

        _tried = true;
        Raylib_cs.Raylib.InitAudioDevice();
        _ready = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (_ready)
        {
            // Has to precede any LoadAudioStream, which takes its buffer size from this default.
            // One Refill then fills exactly one half of the stream's double buffer.
            Raylib_cs.Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
        }
        return _ready;
    }

    public void Play(AudioVoice voice)
    {
        if (!_ready)
        {
            return;
        }

        if (voice.Loop)
        {
            StartStream(voice);
            return;
        }

        var handle = _handles.Count > 0 ? _handles.Pop() : new VoiceHandle();
        handle.Sound = Raylib_cs.Raylib.LoadSoundAlias(SoundFor(voice.Clip));
        voice.BackendData = handle;
        Apply(handle.Sound, voice);
        Raylib_cs.Raylib.PlaySound(handle.Sound);
    }

    public void Update(AudioVoice voice)
    {
        if (voice.BackendData is LoopStream loop)
        {
            ApplyStream(loop.Stream, voice);
            return;
        }

        if (voice.BackendData is not VoiceHandle h)
        {
            return;
        }

        Apply(h.Sound, voice);
        // Covers a voice that began as a one-shot and had Loop set afterwards: it has no stream,
        // so it is restarted here once its sound has ended.
        if (voice.Loop && !voice.IsPaused && !Raylib_cs.Raylib.IsSoundPlaying(h.Sound))
        {
            Raylib_cs.Raylib.PlaySound(h.Sound);
        }
    }

    public void Pause(AudioVoice voice)
    {
        if (voice.BackendData is LoopStream loop)
        {
            Raylib_cs.Raylib.PauseAudioStream(loop.Stream);
        }
        else if (voice.BackendData is VoiceHandle h)
        {
            Raylib_cs.Raylib.PauseSound(h.Sound);
        }
    }

    public void Resume(AudioVoice voice)
    {
        if (voice.BackendData is LoopStream loop)
        {
            Raylib_cs.Raylib.ResumeAudioStream(loop.Stream);
        }
        else if (voice.BackendData is VoiceHandle h)
        {
            Raylib_cs.Raylib.ResumeSound(h.Sound);
        }
    }

    public void Stop(AudioVoice voice)
    {
        if (voice.BackendData is LoopStream loop)
        {
            Raylib_cs.Raylib.StopAudioStream(loop.Stream);
            Raylib_cs.Raylib.UnloadAudioStream(loop.Stream);
            // Taken off the list so that Pump cannot touch the unloaded stream. Clearing
            // BackendData below makes a second Stop harmless and keeps the voice from reaching a
            // wrapper that another voice may reuse.
            _streams.Remove(loop);
            voice.BackendData = null;
            _freeStreams.Push(loop);
        }
        else if (voice.BackendData is VoiceHandle h)
        {
            Raylib_cs.Raylib.StopSound(h.Sound);
            // Frees the alias alone; the clip's samples stay in _sounds for other voices and later
            // plays.
            Raylib_cs.Raylib.UnloadSoundAlias(h.Sound);
            voice.BackendData = null;
            _handles.Push(h);
        }
    }

    public void SetMasterVolume(float volume)
    {
        if (_ready)
        {
            Raylib_cs.Raylib.SetMasterVolume(volume);
        }
    }

    public void Pump()
    {
        for (int i = 0; i < _streams.Count; i++)
        {
            var loop = _streams[i];
            // A loop rather than a single test, because after a slow frame both halves may have
            // drained and each needs its own refill.
            while (Raylib_cs.Raylib.IsAudioStreamProcessed(loop.Stream))
            {
                Refill(loop);
            }
        }
    }

    /// <summary>Frees every uploaded clip and closes the device (the host calls it on exit).</summary>
    public void Dispose()
    {
        if (!_ready)
        {
            return;
        }

        // Streams and sounds are released while the device is still open. Because _tried stays
        // set, Open returns false after this.
        for (int i = _streams.Count - 1; i >= 0; i--)
        {
            Raylib_cs.Raylib.UnloadAudioStream(_streams[i].Stream);
        }

        _streams.Clear();
        foreach (var s in _sounds.Values)
        {
            Raylib_cs.Raylib.UnloadSound(s);
        }

        _sounds.Clear();
        Raylib_cs.Raylib.CloseAudioDevice();
        _ready = false;
    }

    private static void Apply(Sound sound, AudioVoice voice)
    {
        Raylib_cs.Raylib.SetSoundVolume(sound, voice.Gain);
        // The floor keeps a zero or negative pitch from reaching the device; a pitch of 0 plays at
        // 0.01.
        Raylib_cs.Raylib.SetSoundPitch(sound, Math.Max(0.01f, voice.Pitch));

        // The device takes pan as 0…1 with 0.5 in the middle.
        Raylib_cs.Raylib.SetSoundPan(sound, 0.5f + (0.5f * Math.Clamp(voice.Pan, -1f, 1f)));
    }

    private static void ApplyStream(AudioStream stream, AudioVoice voice)
    {
        Raylib_cs.Raylib.SetAudioStreamVolume(stream, voice.Gain);
        Raylib_cs.Raylib.SetAudioStreamPitch(stream, Math.Max(0.01f, voice.Pitch));
        // Maps the voice's -1…1 onto 0…1: a pan of 0.5 gives 0.75, and -3 is clamped to -1 and
        // gives 0.
        Raylib_cs.Raylib.SetAudioStreamPan(stream, 0.5f + (0.5f * Math.Clamp(voice.Pan, -1f, 1f)));
    }

    private static void Refill(LoopStream loop)
    {
        var chunk = loop.Chunk;
        loop.Reader.Read(chunk);
        // Pinned so the garbage collector cannot move the array while native code reads it. The
        // stream is mono, so the array length is also the frame count.
        fixed (short* data = chunk)
        {
            Raylib_cs.Raylib.UpdateAudioStream(loop.Stream, data, chunk.Length);
        }
    }

    private void StartStream(AudioVoice voice)
    {
        var clip = voice.Clip;
        if (!_pcm.TryGetValue(clip, out var pcm))
        {
            _pcm[clip] = pcm = clip.ToPcm16();
        }

        // An empty clip has nothing to wrap around, so the voice gets no stream and the later
        // calls on it find no backend data.
        if (pcm.Length == 0)
        {
            return;
        }

        var loop = _freeStreams.Count > 0 ? _freeStreams.Pop() : new LoopStream();
        loop.Stream = Raylib_cs.Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1);
        // Starts the reader from the voice's own time, so a loop can begin partway through its
        // clip.
        loop.Reader.Start(pcm, voice.Time, clip.SampleRate);
        voice.BackendData = loop;
        _streams.Add(loop);
        // Two refills fill both halves of the buffer before playback starts, leaving Pump one
        // whole chunk of time before the next is due.
        Refill(loop);
        Refill(loop);
        ApplyStream(loop.Stream, voice);
        Raylib_cs.Raylib.PlayAudioStream(loop.Stream);
    }

    private Sound SoundFor(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var s))
        {
            return s;
        }

        var pcm = clip.ToPcm16();
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };

            // The device copies the samples, so the pinned array is only needed for this call.
            s = Raylib_cs.Raylib.LoadSoundFromWave(wave);
        }

        _sounds[clip] = s;
        return s;
    }

    private sealed class VoiceHandle
    {
        public Sound Sound;
    }

    /// <summary>
    /// Pooled together with its reader and chunk array, so restarting a loop allocates neither;
    /// only the device stream is loaded anew.
    /// </summary>
    private sealed class LoopStream
    {
        public AudioStream Stream;

        public LoopReader Reader { get; } = new();

        public short[] Chunk { get; } = new short[StreamChunk];
    }
}
