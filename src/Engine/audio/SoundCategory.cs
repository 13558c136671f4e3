namespace Brackwater.Engine.Audio;

/// <summary>
/// What a sound is for. Each kind is brought to its own loudness, so a click, a footstep and a
/// fanfare sit together in the mix however their waveforms differ; effects also vary a little
/// on each play so repeats do not sound mechanical.
/// </summary>
public enum SoundCategory
{
    /// <summary>Not sorted (recorded or test clips): left as made and never varied.</summary>
    None,

    /// <summary>Buttons, coins, text blips.</summary>
    Ui,

    /// <summary>Footsteps, landings.</summary>
    Steps,

    /// <summary>Blows, swings, splashes.</summary>
    Hits,

    /// <summary>Short musical cues (mission complete, mission failed).</summary>
    Jingles,

    /// <summary>Themes that loop under the scene.</summary>
    Music,
}
