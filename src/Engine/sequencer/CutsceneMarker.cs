namespace Brackwater.Engine.Sequencer;

/// <summary>A named point in time; the director runs its signals of that name when the play passes it.</summary>
public sealed class CutsceneMarker
{
    public float Time;

    public string Signal = "";

    /// <summary>Also fire when the time is set past the marker (a skip) instead of played through it.</summary>
    public bool Retroactive;
}
