namespace Brackwater.Engine.Animation;

/// <summary>A snapshot of a layer's current or next state.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(AnimatorState? state, float normalizedTime, float length, float speed, float speedMultiplier)
    {
        State = state;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.speedMultiplier = speedMultiplier;
    }

    internal AnimatorState? State { get; }

    /// <summary>The state's name, or empty when there is none.</summary>
    public string Name => State?.Name ?? string.Empty;

    public int shortNameHash => State?.NameHash ?? 0;

    /// <summary>Hash of "Layer.State".</summary>
    public int fullPathHash => State?.FullPathHash ?? 0;

    public int tagHash => State?.TagHash ?? 0;

    /// <summary>0 at the start, 1 at the end of the first pass; the integer part counts loops.</summary>
    public float normalizedTime { get; }

    /// <summary>Seconds of one pass at speed 1.</summary>
    public float length { get; }

    public float speed { get; }

    public float speedMultiplier { get; }

    public bool loop => State?.Motion?.IsLooping ?? false;

    public bool IsValid => State is not null;

    /// <summary>True for the state's short name or its "Layer.State" path.</summary>
    public bool IsName(string name)
    {
        if (State is null)
        {
            return false;
        }

        int h = Animator.StringToHash(name);
        return h == State.NameHash || h == State.FullPathHash;
    }

    public bool IsTag(string tag) => State is not null && State.Tag.Length > 0 && Animator.StringToHash(tag) == State.TagHash;
}
