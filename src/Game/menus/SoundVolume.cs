using Brackwater.Engine.Audio;
using Tarn;

/// <summary>
/// The master volume the player set, kept as a whole percentage. The store holds integers
/// only, and a fresh install must play at full volume, so an absent key means 100.
/// </summary>
public static class SoundVolume
{
    /// <summary>The stored volume, 0 … 1.</summary>
    public static float Stored => Prefs.HasKey(PrefKeys.MasterVolume) ? Math.Clamp(Prefs.GetInt(PrefKeys.MasterVolume), 0, 100) / 100f : 1f;

    /// <summary>Sets the game's master volume and remembers it; NaN is ignored.</summary>
    public static void Set(float value)
    {
        if (float.IsNaN(value))
        {
            return;
        }

        value = Math.Clamp(value, 0f, 1f);
        AudioSettings.MasterVolume = value;
        Prefs.SetInt(PrefKeys.MasterVolume, (int)MathF.Round(value * 100f));
    }

    public static void ApplyStored() => AudioSettings.MasterVolume = Stored;
}
