namespace Brackwater.Engine.Audio;

/// <summary>
/// Plays clips from a point in the scene: one main clip (<see cref="Play"/>, can loop) and
/// any number of overlapping one-shots. <see cref="IsPlaying"/> counts both and stays true
/// for the clip's length over the pitch, whether or not a device is there. Disabling the
/// source or hiding its object stops everything it plays.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;

    /// <summary>0…1.</summary>
    public float Volume = 1f;

    /// <summary>Playback speed; 2 plays an octave up in half the time, 0 holds.</summary>
    public float Pitch = 1f;

    public bool Loop;

    /// <summary>Keeps playing (and keeping time) without being heard.</summary>
    public bool Mute;

    /// <summary>0 plain stereo … 1 fully positional (distance attenuation and panning from the listener).</summary>
    public float SpatialBlend;

    /// <summary>
    /// Seconds the main clip takes to fade in when it starts, to fade out when it is stopped
    /// (also when the source is disabled or destroyed, as on a scene change) and either way
    /// when <see cref="Mute"/> changes; 0 does all of it at once. One-shots never fade.
    /// </summary>
    public float FadeSeconds;

    /// <summary>Plays <see cref="Clip"/> each time the source is enabled.</summary>
    public bool PlayOnAwake = true;

    /// <summary>Inside this distance the sound is at full volume.</summary>
    public float MinDistance = 1f;

    /// <summary>Beyond this distance the sound gets no quieter.</summary>
    public float MaxDistance = 50f;

    private AudioVoice? _main;
    // Made with the source, not at its first one-shot, which is a frame of play.
    private readonly List<AudioVoice> _shots = new(4);
    private bool _paused;
    private AudioSystem? _system;

    /// <summary>Whether the main clip or a one-shot is sounding (paused sounds do not count).</summary>
    public bool IsPlaying
    {
        get
        {
            if (_paused)
            {
                return false;
            }

            return _main is not null || _shots.Count > 0;
        }
    }

    public bool IsPaused => _paused;

    /// <summary>Seconds into the main clip (0 when it is not playing).</summary>
    public float Time => _main is null ? 0f : (float)_main.Time;

    /// <summary>What a listener hears of this source now, master volume included.</summary>
    public float EffectiveVolume
    {
        get
        {
            var sys = System;
            var l = sys.Listener;
            var (gain, _) = AudioSystem.Spatialise(Transform.Position, SpatialBlend, MinDistance, MaxDistance, l?.Transform);
            return Mute ? 0f : Math.Clamp(Volume, 0f, 1f) * gain * sys.MasterVolume;
        }
    }

    private AudioSystem System => _system ??= Runtime.System<AudioSystem>();

    /// <summary>Plays <see cref="Clip"/> from its start (restarting it if it plays).</summary>
    public void Play()
    {
        if (!CanPlay("Play"))
        {
            return;
        }

        if (Clip is null)
        {
            return;
        }

        var sys = System;
        if (_main is not null)
        {
            sys.Stop(_main);
        }

        Unpause();
        _main = sys.Start(this, Clip, 1f, Loop, oneShot: false);
    }

    /// <summary>Plays a clip once on top of whatever the source plays, at a share of its volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !CanPlay("PlayOneShot"))
        {
            return;
        }

        Unpause();
        _shots.Add(System.Start(this, clip, volumeScale, loop: false, oneShot: true));
    }

    /// <summary>Stops the main clip (fading it out over <see cref="FadeSeconds"/>) and every one-shot.</summary>
    public void Stop()
    {
        var sys = System;
        if (_main is not null)
        {
            var main = _main;
            if (FadeSeconds > 0 && !_paused)
            {
                _main = null;
                sys.Release(main);
            }
            else
            {
                sys.Stop(main);
            }
        }

        for (int i = _shots.Count - 1; i >= 0; i--)
        {
            var v = _shots[i];
            sys.Stop(v);
            _shots.Remove(v);
        }

        _paused = false;
    }

    /// <summary>Holds everything the source plays where it is.</summary>
    public void Pause()
    {
        if (_paused || !IsPlaying)
        {
            return;
        }

        _paused = true;
        SetPaused(true);
    }

    public void UnPause() => Unpause();

    protected override void OnEnabled()
    {
        if (PlayOnAwake && Clip is not null)
        {
            Play();
        }
    }

    protected override void OnDisabled() => Stop();

    protected override void OnDestroyed() => Stop();

    internal void VoiceEnded(AudioVoice v)
    {
        if (ReferenceEquals(v, _main))
        {
            _main = null;
        }
        else
        {
            _shots.Remove(v);
        }
    }

    private void Unpause()
    {
        if (_paused)
        {
            _paused = false;
            SetPaused(false);
        }
    }

    private void SetPaused(bool paused)
    {
        var sys = System;
        if (_main is not null)
        {
            sys.SetPaused(_main, paused);
        }

        for (int i = 0; i < _shots.Count; i++)
        {
            sys.SetPaused(_shots[i], paused);
        }
    }

    private bool CanPlay(string what)
    {
        if (IsActiveAndEnabled)
        {
            return true;
        }

        Log.Warning($"audio: {what} on {Name} ignored: the source is disabled or its object is inactive");
        return false;
    }
}
