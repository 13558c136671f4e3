/// <summary>The parts of a watcher's look-around cycle, in their order.</summary>
public enum EyesightPhase
{
    Calm,
    Warning,
    Look,

    /// <summary>Still looking, the sight volume's closing animation playing.</summary>
    LookTail,
    TurnAway,
}
