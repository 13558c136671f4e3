namespace Brackwater.Engine.Audio;

/// <summary>Game-wide audio settings.</summary>
public static class AudioSettings
{
    /// <summary>Loudness of the whole game, 0 (silent) … 1 (full); out-of-range values are clamped, NaN is ignored.</summary>
    public static float MasterVolume
    {
        get => Runtime.System<AudioSystem>().MasterVolume;
        set => Runtime.System<AudioSystem>().MasterVolume = value;
    }
}
