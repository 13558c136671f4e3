namespace Brackwater.Engine.Animation;

/// <summary>One state playing on a layer: where it is and where it was a frame ago.</summary>
internal struct StatePlayback
{
    public AnimatorState? State;
    public float Time;
    public float Previous;

    /// <summary>Where it started playing, normalised.</summary>
    public float Entered;

    /// <summary>It has just become the playing state at the end of a fade none of its transitions could cut short.</summary>
    public bool Arrived;

    /// <summary>Not yet evaluated: its first event window includes its start time.</summary>
    public bool Fresh;

    /// <summary>Kept only to answer state queries during an interruption; it no longer plays.</summary>
    public bool InfoOnly;
    public float Length;
    public float Speed;
    public float Multiplier;

    public static StatePlayback Start(AnimatorState state, float normalizedTime) => new()
    {
        State = state,
        Time = normalizedTime,
        Previous = normalizedTime,
        Entered = normalizedTime,
        Fresh = true,
        Length = state.NominalLength,
        Speed = state.Speed,
        Multiplier = 1f,
    };

    public readonly bool Plays => State is not null && !InfoOnly;
}
