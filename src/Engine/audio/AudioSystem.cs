namespace Brackwater.Engine.Audio;

/// <summary>
/// Runs every voice of the world. At the end of each frame it advances playback by the real
/// frame time times each voice's pitch (sound keeps playing while the game's time scale is
/// 0), ends voices whose clip ran out, recomputes gain and pan from the sources and the
/// listener, and hands the result to the backend.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    public const string SilentLine = "no audio device; running silent";

    /// <summary>
    /// Voices made with the world, about as many as a busy scene plays at once, so that the first
    /// fight or crowd does not make them inside a frame; a scene that needs more makes them then.
    /// </summary>
    public const int PreparedVoices = 32;

    private readonly List<AudioVoice> _voices = new(PreparedVoices);
    private readonly Stack<AudioVoice> _free = new(PreparedVoices);
    private readonly List<AudioListener> _listeners = new();
    private IAudioBackend _backend;
    private float _master = 1f;
    private bool _announcedSilence;

    // Varies effects between plays; a fixed seed keeps runs repeatable.
#pragma warning disable RS0030 // the engine sits below the game and cannot reach its source; a fixed seed keeps the variation repeatable
    private readonly Random _vary = new(0x5eed);
#pragma warning restore RS0030

    public AudioSystem(IAudioBackend? device)
    {
        for (int i = 0; i < PreparedVoices; i++)
        {
            _free.Push(new AudioVoice());
        }

        _backend = new SilentAudioBackend();
        if (device is not null)
        {
            UseBackend(device);
        }
    }

    public IAudioBackend Backend => _backend;

    public bool IsSilent => _backend is SilentAudioBackend;

    /// <summary>Loudness of everything, 0 (silent) … 1 (full).</summary>
    public float MasterVolume
    {
        get => _master;
        set
        {
            if (!float.IsFinite(value))
            {
                return;
            }

            _master = Math.Clamp(value, 0f, 1f);
            _backend.SetMasterVolume(_master);
        }
    }

    /// <summary>The listener distances and panning are measured from: the most recently enabled live one.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    /// <summary>Voices now playing or paused.</summary>
    public int VoiceCount => _voices.Count;

    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>Switches to a device; when it cannot open, stays silent and says so once.</summary>
    public bool UseBackend(IAudioBackend device)
    {
        bool ok;
        try
        {
            ok = device.Open();
        }
        catch (Exception e)
        {
            Log.Warning("audio device failed to open: " + e.Message);
            ok = false;
        }

        for (int i = 0; i < _voices.Count; i++)
        {
            _backend.Stop(_voices[i]);
        }

        if (!ok)
        {
            _backend = new SilentAudioBackend();
            if (!_announcedSilence)
            {
                _announcedSilence = true;
                Log.Info(SilentLine);
            }

            return false;
        }

        _backend = device;
        _backend.SetMasterVolume(_master);
        for (int i = 0; i < _voices.Count; i++)
        {
            _voices[i].BackendData = null;
            _backend.Play(_voices[i]);
        }

        return true;
    }

    public override void LateFrame()
    {
        float dt = Time.UnscaledDeltaTime;
        var listener = Listener;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.IsPaused)
            {
                StepFade(v, v._startedThisFrame ? 0f : dt);
                if (v.Releasing && v.Fade <= 0f)
                {
                    End(v);
                    _voices.RemoveAt(i--);
                    continue;
                }
            }

            if (!v.IsPaused && !v._startedThisFrame)
            {
                v.Time += dt * v.Pitch;
                double length = v.Clip.Length;
                if (v.Time >= length)
                {
                    if (v.Loop && length > 0)
                    {
                        v.Time %= length;
                    }
                    else
                    {
                        End(v);
                        _voices.RemoveAt(i--);
                        continue;
                    }
                }
            }

            v._startedThisFrame = false;
            Mix(v, listener);
            _backend.Update(v);
        }

        _backend.Pump();
    }

    public override void Shutdown()
    {
        for (int i = 0; i < _voices.Count; i++)
        {
            _backend.Stop(_voices[i]);
        }

        _voices.Clear();
        _listeners.Clear();
    }

    internal AudioVoice Start(AudioSource source, AudioClip clip, float volumeScale, bool loop, bool oneShot)
    {
        var v = _free.Count > 0 ? _free.Pop() : new AudioVoice();
        v._source = source;
        v.Clip = clip;
        v.Time = 0;
        v.Loop = loop;
        v.IsOneShot = oneShot;
        v.IsPaused = false;
        v.VolumeScale = volumeScale;
        v.BackendData = null;
        v.Releasing = false;
        v.FadeSeconds = oneShot ? 0f : Math.Max(0f, source.FadeSeconds);
        v.Fade = v.FadeSeconds > 0 ? 0f : 1f;
        bool varies = SoundCategories.Varies(clip.Category);
        v.VaryPitch = varies ? 1f + (SoundCategories.PitchSpread * Spread()) : 1f;
        v.VaryGain = varies ? MathF.Pow(10f, SoundCategories.GainSpreadDb * Spread() / 20f) : 1f;
        StepFade(v, 0f);
        v._startedThisFrame = true;
        Mix(v, Listener);
        _voices.Add(v);
        _backend.Play(v);
        return v;
    }

    internal void Stop(AudioVoice v)
    {
        int i = _voices.IndexOf(v);
        if (i >= 0)
        {
            _voices.RemoveAt(i);
            End(v);
        }
    }

    /// <summary>Lets a voice go from its source and fade it out; it ends when silent.</summary>
    internal void Release(AudioVoice v)
    {
        if (v.FadeSeconds <= 0f || !_voices.Contains(v))
        {
            Stop(v);
            return;
        }

        v._source = null;
        v.Releasing = true;
    }

    internal void SetPaused(AudioVoice v, bool paused)
    {
        if (v.IsPaused == paused)
        {
            return;
        }

        v.IsPaused = paused;
        if (paused)
        {
            _backend.Pause(v);
        }
        else
        {
            _backend.Resume(v);
        }
    }

    internal void AddListener(AudioListener l)
    {
        _listeners.Remove(l);
        _listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    /// <summary>Distance and pan factors for a point heard by a listener; blend 0 ignores both.</summary>
    public static (float Gain, float Pan) Spatialise(Vector3 position, float spatialBlend, float minDistance, float maxDistance, Transform? listener)
    {
        float blend = Math.Clamp(spatialBlend, 0f, 1f);
        if (blend <= 0f || listener is null)
        {
            return (1f, 0f);
        }

        var offset = position - listener.Position;
        float d = offset.Length();
        float min = Math.Max(0.01f, minDistance);
        float max = Math.Max(min, maxDistance);
        float attenuation = min / Math.Clamp(d, min, max);
        float side = d > 1e-5f ? Vector3.Dot(offset / d, listener.Right) : 0f;
        return (1f + ((attenuation - 1f) * blend), side * blend);
    }

    private void Mix(AudioVoice v, AudioListener? listener)
    {
        var s = v._source;
        if (s is not null)
        {
            var (gain, pan) = Spatialise(s.Transform.Position, s.SpatialBlend, s.MinDistance, s.MaxDistance, listener?.Transform);
            v.BaseGain = Math.Clamp(s.Volume, 0f, 1f) * Math.Max(0f, v.VolumeScale) * gain;
            v.Pan = pan;
            v.Pitch = (float.IsFinite(s.Pitch) ? Math.Max(0f, s.Pitch) : 1f) * v.VaryPitch;
        }

        v.Gain = v.BaseGain * v.Fade * v.VaryGain;
    }

    /// <summary>Moves the fade towards silence while muted or let go, towards full otherwise.</summary>
    private static void StepFade(AudioVoice v, float dt)
    {
        float target = v.Releasing || (v._source is { } s && s.Mute) ? 0f : 1f;
        if (v.FadeSeconds <= 0f)
        {
            v.Fade = target;
            return;
        }

        float step = dt / v.FadeSeconds;
        v.Fade = v.Fade < target ? Math.Min(target, v.Fade + step) : Math.Max(target, v.Fade - step);
    }

    /// <summary>Evenly −1 … 1.</summary>
    private float Spread() => (float)((_vary.NextDouble() * 2) - 1);

    private void End(AudioVoice v)
    {
        _backend.Stop(v);
        v._source?.VoiceEnded(v);
        v._source = null;
        v.BackendData = null;
        v._generation++;
        _free.Push(v);
    }
}
