namespace Brackwater.Engine.Sequencer;

/// <summary>What a director does on reaching the end of its cutscene.</summary>
public enum DirectorWrapMode
{
    /// <summary>Stays on the last frame, still playing, until stopped.</summary>
    Hold,

    /// <summary>Plays the last frame and stops, giving the bound objects back.</summary>
    None,

    /// <summary>Starts again from the beginning.</summary>
    Loop,
}
