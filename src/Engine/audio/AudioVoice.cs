namespace Brackwater.Engine.Audio;

/// <summary>
/// One sound being played: a clip, where in it playback stands, and how loud, how panned and
/// how fast it plays. The audio system owns voices and keeps their time itself, so a source
/// knows whether it is playing even when no device is there; a backend mirrors them.
/// </summary>
public sealed class AudioVoice
{
    internal AudioSource? _source;
    internal int _generation;
    internal bool _startedThisFrame;

    public AudioClip Clip { get; internal set; } = null!;

    /// <summary>Seconds into the clip.</summary>
    public double Time { get; internal set; }

    /// <summary>Loudness before the master volume: source volume × one-shot scale × mute × distance.</summary>
    public float Gain { get; internal set; }

    /// <summary>−1 (left) … 1 (right).</summary>
    public float Pan { get; internal set; }

    public float Pitch { get; internal set; } = 1f;

    public bool Loop { get; internal set; }

    public bool IsPaused { get; internal set; }

    /// <summary>Whether this voice is a one-shot (it never loops and ends with its clip).</summary>
    public bool IsOneShot { get; internal set; }

    /// <summary>Whatever the backend keeps for this voice (a device handle).</summary>
    public object? BackendData { get; set; }

    internal float VolumeScale { get; set; } = 1f;

    /// <summary>Loudness from the source and the listener alone, kept for a voice that fades out after its source let go.</summary>
    internal float BaseGain { get; set; }

    /// <summary>Where the fade stands: 0 silent … 1 full.</summary>
    internal float Fade { get; set; } = 1f;

    internal float FadeSeconds { get; set; }

    /// <summary>Stopped with a fade: it sounds on, quieter each frame, and ends at silence.</summary>
    internal bool Releasing { get; set; }

    /// <summary>This play's own small change of pitch and volume (1 for music and jingles).</summary>
    internal float VaryPitch { get; set; } = 1f;

    internal float VaryGain { get; set; } = 1f;
}
