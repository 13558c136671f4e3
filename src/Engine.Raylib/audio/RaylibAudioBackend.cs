using Brackwater.Engine.Audio;
using Raylib_cs;

namespace Brackwater.Engine.Raylib.Audio;

/// <summary>
/// Plays the engine's voices on the sound card. Each clip is uploaded once as a sound; each
/// voice plays on its own alias of it, so the same clip can overlap itself. Looping voices are
/// started again when the device reports their sound finished.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<VoiceHandle> _handles = new();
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
        return _ready;
    }

    public void Play(AudioVoice voice)
    {
        if (!_ready)
        {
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
        if (voice.BackendData is not VoiceHandle h)
        {
            return;
        }

        Apply(h.Sound, voice);
        if (voice.Loop && !voice.IsPaused && !Raylib_cs.Raylib.IsSoundPlaying(h.Sound))
        {
            Raylib_cs.Raylib.PlaySound(h.Sound);
        }
    }

    public void Pause(AudioVoice voice)
    {
        if (voice.BackendData is VoiceHandle h)
        {
            Raylib_cs.Raylib.PauseSound(h.Sound);
        }
    }

    public void Resume(AudioVoice voice)
    {
        if (voice.BackendData is VoiceHandle h)
        {
            Raylib_cs.Raylib.ResumeSound(h.Sound);
        }
    }

    public void Stop(AudioVoice voice)
    {
        if (voice.BackendData is VoiceHandle h)
        {
            Raylib_cs.Raylib.StopSound(h.Sound);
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
    }

    /// <summary>Frees every uploaded clip and closes the device (the host calls it on exit).</summary>
    public void Dispose()
    {
        if (!_ready)
        {
            return;
        }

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
        Raylib_cs.Raylib.SetSoundPitch(sound, Math.Max(0.01f, voice.Pitch));

        // The device takes pan as 0…1 with 0.5 in the middle.
        Raylib_cs.Raylib.SetSoundPan(sound, 0.5f + (0.5f * Math.Clamp(voice.Pan, -1f, 1f)));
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
}
