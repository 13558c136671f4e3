namespace Brackwater.Engine.Animation;

/// <summary>What a state plays: a clip or a blend tree of motions.</summary>
public abstract class Motion
{
    public abstract string Name { get; }

    /// <summary>Whether the largest clip of this motion loops (decides how exit times and events wrap).</summary>
    public abstract bool IsLooping { get; }

    internal abstract int MaxDepthChildren { get; }
}
