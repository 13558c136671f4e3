namespace Brackwater.Engine.Animation;

/// <summary>
/// A layer: its own state machine over the shared parameters. Layer 0 is the base pose and
/// the only one that drives root motion; higher layers override the bones of their mask by
/// their weight.
/// </summary>
public sealed class AnimatorControllerLayer
{
    private readonly List<AnimatorState> _states = new();
    private readonly Dictionary<int, AnimatorState> _byHash = new();

    internal AnimatorControllerLayer(string name, int index)
    {
        Name = name;
        Index = index;
    }

    public string Name { get; }

    public int Index { get; }

    public float DefaultWeight { get; set; } = 1f;

    /// <summary>Bones this layer drives; null for all.</summary>
    public AvatarMask? Mask { get; set; }

    public IReadOnlyList<AnimatorState> States => _states;

    public AnimatorState? DefaultState { get; set; }

    /// <summary>Transitions checked from whatever state plays, before the current state's own.</summary>
    public List<AnimatorStateTransition> AnyStateTransitions { get; } = new();

    public AnimatorState AddState(string name, Motion? motion = null)
    {
        int h = Animator.StringToHash(name);
        if (_byHash.ContainsKey(h))
        {
            throw new ArgumentException($"layer '{Name}' already has a state '{name}'");
        }

        var s = new AnimatorState(this, name, motion) { Index = _states.Count };
        _states.Add(s);
        _byHash[h] = s;
        DefaultState ??= s;
        return s;
    }

    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));

    public AnimatorState? FindState(int hash)
    {
        if (_byHash.TryGetValue(hash, out var s))
        {
            return s;
        }

        foreach (var x in _states)
        {
            if (x.FullPathHash == hash)
            {
                return x;
            }
        }

        return null;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        if (destination.Layer != this)
        {
            throw new ArgumentException($"state '{destination.Name}' belongs to another layer than '{Name}'");
        }

        var t = new AnimatorStateTransition(destination);
        AnyStateTransitions.Add(t);
        return t;
    }
}
