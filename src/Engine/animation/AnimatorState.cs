namespace Brackwater.Engine.Animation;

/// <summary>A state of a layer: what it plays, how fast, its tag, transitions and behaviours.</summary>
public sealed class AnimatorState
{
    private string _tag = string.Empty;
    private string _speedParameter = string.Empty;

    internal AnimatorState(AnimatorControllerLayer layer, string name, Motion? motion)
    {
        Layer = layer;
        Name = name;
        Motion = motion;
        NameHash = Animator.StringToHash(name);
        FullPathHash = Animator.StringToHash(layer.Name + "." + name);
    }

    public AnimatorControllerLayer Layer { get; }

    public string Name { get; }

    public int NameHash { get; }

    public int FullPathHash { get; }

    /// <summary>Index in its layer (stable once the controller is built).</summary>
    public int Index { get; internal set; }

    public Motion? Motion { get; set; }

    public float Speed { get; set; } = 1f;

    /// <summary>A float parameter that multiplies <see cref="Speed"/>; empty for none.</summary>
    public string SpeedParameter
    {
        get => _speedParameter;
        set
        {
            _speedParameter = value ?? string.Empty;
            SpeedParameterHash = _speedParameter.Length == 0 ? 0 : Animator.StringToHash(_speedParameter);
        }
    }

    public int SpeedParameterHash { get; private set; }

    public string Tag
    {
        get => _tag;
        set
        {
            _tag = value ?? string.Empty;
            TagHash = _tag.Length == 0 ? 0 : Animator.StringToHash(_tag);
        }
    }

    public int TagHash { get; private set; }

    public List<AnimatorStateTransition> Transitions { get; } = new();

    /// <summary>Templates; each animator plays its own copies.</summary>
    public List<StateBehaviour> Behaviours { get; } = new();

    /// <summary>Seconds of one pass at speed 1 for a clip; blend trees report their weighted length when played.</summary>
    public float NominalLength => Motion is AnimationClip c ? c.Length : 1f;

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        if (destination.Layer != Layer)
        {
            throw new ArgumentException($"state '{destination.Name}' belongs to another layer than '{Name}'");
        }

        var t = new AnimatorStateTransition(destination);
        Transitions.Add(t);
        return t;
    }

    public T AddBehaviour<T>()
        where T : StateBehaviour, new()
    {
        var b = new T();
        Behaviours.Add(b);
        return b;
    }

    /// <summary>Attaches a behaviour named by type (how content attaches game behaviours).</summary>
    public StateBehaviour AddBehaviour(string typeName)
    {
        var type = StateBehaviour.ResolveType(typeName)
            ?? throw new ArgumentException($"no state behaviour class named '{typeName}' (state '{Name}')");
        var b = (StateBehaviour)Activator.CreateInstance(type, nonPublic: true)!;
        Behaviours.Add(b);
        return b;
    }

    public override string ToString() => $"state {Layer.Name}.{Name}";
}
