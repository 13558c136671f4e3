namespace Brackwater.Engine.Audio;

/// <summary>
/// The loudness each kind of sound is made at and how much it varies between plays. Hits sit
/// highest because they carry the action; footsteps lowest because they repeat constantly;
/// jingles a little above the buttons so an outcome is heard over the music without jumping out.
/// </summary>
public static class SoundCategories
{
    /// <summary>Largest pitch change of a varied play, as a share (0.03 = ±3 %).</summary>
    public const float PitchSpread = 0.03f;

    /// <summary>Largest volume change of a varied play in dB.</summary>
    public const float GainSpreadDb = 1.5f;

    /// <summary>Integrated loudness a sound of the kind is scaled to, in LUFS; NaN for unsorted sounds.</summary>
    public static double TargetLufs(SoundCategory category) => category switch
    {
        SoundCategory.Ui => -20,
        SoundCategory.Steps => -22,
        SoundCategory.Hits => -16,
        SoundCategory.Jingles => -18,
        SoundCategory.Music => -20,
        _ => double.NaN,
    };

    /// <summary>Whether plays of the kind are varied; music and jingles keep their tuning.</summary>
    public static bool Varies(SoundCategory category) =>
        category is SoundCategory.Ui or SoundCategory.Steps or SoundCategory.Hits;
}
