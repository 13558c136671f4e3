/*
 * Builds and checks the shared description that animators play from. Parameters and layers are
 * only ever appended, and their list positions matter: AnimatorParameters stores its values at the
 * same indices as Parameters, and a layer's Index equals its place in Layers. Names are matched by
 * the hash from Animator.StringToHash, except layer names, which are compared as text. Add
 * parameters, layers and states first, then call Validate, which walks each layer's states,
 * motions and transitions and collects problems instead of throwing.
 */
namespace Brackwater.Engine.Animation;

/// <summary>
/// A state machine asset: parameters with defaults and layers of states. Animators share one
/// controller; each keeps its own parameter values, state times and behaviour copies.
/// </summary>
public sealed class AnimatorController : IAsset
{
    private readonly List<AnimatorControllerParameter> _parameters = new();
    private readonly List<AnimatorControllerLayer> _layers = new();

    public AnimatorController(string name)
    {
        Name = name;
        // Guarantees that BaseLayer has an element to return, and makes index 0 the base, which
        // AnimatorLayerState always starts at weight 1.
        _layers.Add(new AnimatorControllerLayer("Base Layer", 0));
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorControllerParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorControllerLayer> Layers => _layers;

    public AnimatorControllerLayer BaseLayer => _layers[0];

    /// <summary>
    /// Asking again for a known name with the same type returns the existing parameter, so setup
    /// code may repeat the call; a different type throws.
    /// </summary>
    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        int h = Animator.StringToHash(name);
        foreach (var p in _parameters)
        {
            if (p.NameHash == h)
            {
                if (p.Type != type)
                {
                    throw new ArgumentException($"controller '{Name}' already has parameter '{name}' as {p.Type}");
                }

                return p;
            }
        }

        var made = new AnimatorControllerParameter(name, type);
        _parameters.Add(made);
        return made;
    }

    public AnimatorControllerParameter AddFloat(string name, float defaultValue = 0f)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Float);
        // Written even when the parameter already existed: AddFloat("Speed", 2f) followed by
        // AddFloat("Speed") leaves one parameter with a default of 0.
        p.DefaultFloat = defaultValue;
        return p;
    }

    public AnimatorControllerParameter AddInt(string name, int defaultValue = 0)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Int);
        p.DefaultInt = defaultValue;
        return p;
    }

    public AnimatorControllerParameter AddBool(string name, bool defaultValue = false)
    {
        var p = AddParameter(name, AnimatorControllerParameterType.Bool);
        p.DefaultBool = defaultValue;
        return p;
    }

    public AnimatorControllerParameter AddTrigger(string name) => AddParameter(name, AnimatorControllerParameterType.Trigger);

    public AnimatorControllerParameter? FindParameter(string name)
    {
        int h = Animator.StringToHash(name);
        foreach (var p in _parameters)
        {
            if (p.NameHash == h)
            {
                return p;
            }
        }

        return null;
    }

    /// <summary>
    /// Layer names must be unique, so unlike AddParameter a repeated name throws rather than
    /// returning the existing layer.
    /// </summary>
    public AnimatorControllerLayer AddLayer(string name, float weight = 1f, AvatarMask? mask = null)
    {
        foreach (var l in _layers)
        {
            if (l.Name == name)
            {
                throw new ArgumentException($"controller '{Name}' already has a layer '{name}'");
            }
        }

        // The count before adding is the new layer's own position; the first layer added after the
        // base gets index 1.
        var layer = new AnimatorControllerLayer(name, _layers.Count) { DefaultWeight = weight, Mask = mask };
        _layers.Add(layer);
        return layer;
    }

    /// <summary>The first layer holding a state of that name (or "Layer.State" path).</summary>
    public AnimatorState? FindState(string name)
    {
        int h = Animator.StringToHash(name);
        foreach (var l in _layers)
        {
            // Each layer tries the plain name and then the full path before the next layer is
            // asked, so with "Run" in layers 0 and 1 the bare name gives layer 0's state.
            var s = l.FindState(h);
            if (s is not null)
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>
    /// Checks the wiring: every condition names a parameter of a fitting type and every blend
    /// tree's parameters are floats. Returns the problems, empty when sound.
    /// </summary>
    public List<string> Validate()
    {
        var problems = new List<string>();
        foreach (var l in _layers)
        {
            foreach (var s in l.States)
            {
                CheckMotion(s.Motion, s, problems);
                // An empty name means no speed parameter. A missing parameter yields a null type,
                // which also differs from Float, so missing and mistyped names get the same
                // message.
                if (s.SpeedParameter.Length > 0 && FindParameter(s.SpeedParameter)?.Type != AnimatorControllerParameterType.Float)
                {
                    problems.Add($"{s}: speed parameter '{s.SpeedParameter}' is not a float parameter");
                }

                foreach (var t in s.Transitions)
                {
                    CheckTransition(t, s.ToString(), problems);
                }
            }

            foreach (var t in l.AnyStateTransitions)
            {
                CheckTransition(t, $"layer {l.Name} any state", problems);
            }
        }

        return problems;
    }

    private void CheckMotion(Motion? motion, AnimatorState s, List<string> problems)
    {
        // A clip or a null motion reads no parameters, which also ends the recursion through
        // nested trees.
        if (motion is not BlendTree tree)
        {
            return;
        }

        if (FindParameter(tree.Parameter)?.Type != AnimatorControllerParameterType.Float)
        {
            problems.Add($"{s}: blend parameter '{tree.Parameter}' is not a float parameter");
        }

        // The second parameter is checked for this blend type only; other trees may leave it unset
        // without a report.
        if (tree.BlendType == BlendTreeType.FreeformCartesian2D && FindParameter(tree.ParameterY)?.Type != AnimatorControllerParameterType.Float)
        {
            problems.Add($"{s}: blend parameter '{tree.ParameterY}' is not a float parameter");
        }

        foreach (var c in tree.Children)
        {
            // Passes the same state down, so a problem deep in a nested tree is still reported
            // under the state that plays it.
            CheckMotion(c.motion, s, problems);
        }
    }

    private void CheckTransition(AnimatorStateTransition t, string where, List<string> problems)
    {
        if (t.Conditions.Count == 0 && !t.HasExitTime)
        {
            problems.Add($"{where} {t}: no condition and no exit time");
        }

        foreach (var c in t.Conditions)
        {
            var p = FindParameter(c.Parameter);
            if (p is null)
            {
                problems.Add($"{where} {t}: unknown parameter '{c.Parameter}'");
                // Without a parameter there is no type to compare, so move on to the next
                // condition.
                continue;
            }

            bool boolish = p.Type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
            bool wantsBool = c.Mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot;
            // Both flags must agree: Greater on a Bool gives true against false and is reported,
            // as is If on a Float, while Less on an Int gives false twice and passes.
            if (boolish != wantsBool)
            {
                problems.Add($"{where} {t}: condition {c.Mode} does not fit {p.Type} parameter '{c.Parameter}'");
            }
        }
    }

    public override string ToString() => "controller " + Name;
}
