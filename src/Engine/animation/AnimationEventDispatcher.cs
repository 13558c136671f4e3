using System.Collections.Concurrent;
using System.Reflection;

namespace Brackwater.Engine.Animation;

/// <summary>
/// Delivers animation events to the public operations of the components on the animator's
/// object. Receivers are looked up once per operation name and kept as delegates, so firing
/// an event later costs a delegate call and allocates nothing.
/// </summary>
internal sealed class AnimationEventDispatcher
{
    private readonly Dictionary<string, Receivers> _byName = new(StringComparer.Ordinal);

    // The components the receivers were found among, in the object's order.
    private readonly List<Component> _over = new();

    // Per component type, the names of its operations an event can call.
    private static readonly ConcurrentDictionary<Type, Operation[]> OperationsByType = new();

    public void Invalidate()
    {
        _byName.Clear();
        _over.Clear();
    }

    /// <summary>
    /// Brings the receivers up to date with the object's components. Components only added since
    /// (a sound source a behaviour makes when first shown) cost nothing unless one answers an
    /// event; anything else finds the receivers again.
    /// </summary>
    public void Refresh(SceneObject obj, AnimatorController? controller)
    {
        var comps = obj.Components;
        if (OnlyAdded(comps))
        {
            bool answers = false;
            for (int i = _over.Count; i < comps.Count; i++)
            {
                answers |= AnswersAny(comps[i]);
                _over.Add(comps[i]);
            }

            if (!answers)
            {
                return;
            }
        }

        Invalidate();
        for (int i = 0; i < comps.Count; i++)
        {
            _over.Add(comps[i]);
        }

        if (controller is not null)
        {
            Prepare(obj, controller);
        }
    }

    private bool OnlyAdded(IReadOnlyList<Component> comps)
    {
        if (_byName.Count == 0 || comps.Count < _over.Count)
        {
            return false;
        }

        for (int i = 0; i < _over.Count; i++)
        {
            if (!ReferenceEquals(comps[i], _over[i]) || _over[i].IsDestroyed)
            {
                return false;
            }
        }

        return true;
    }

    private bool AnswersAny(Component c)
    {
        var operations = OperationsOf(c.GetType());
        for (int i = 0; i < operations.Length; i++)
        {
            if (_byName.ContainsKey(operations[i].Name))
            {
                return true;
            }
        }

        return false;
    }

    private static Operation[] OperationsOf(Type type) => OperationsByType.GetOrAdd(type, static t =>
    {
        var found = new List<Operation>();
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.IsGenericMethodDefinition || m.ReturnType != typeof(void))
            {
                continue;
            }

            var ps = m.GetParameters();
            if (ps.Length == 0 || (ps.Length == 1 && ps[0].ParameterType == typeof(string)))
            {
                found.Add(new Operation(m.Name, m, ps.Length == 1));
            }
        }

        return found.ToArray();
    });

    // A public operation an event can call: by name, taking the event's string or nothing.
    private readonly record struct Operation(string Name, MethodInfo Method, bool TakesString);

    public void Fire(Animator animator, AnimationClip clip, AnimationEvent e)
    {
        if (e.functionName.Length == 0)
        {
            return;
        }

        if (!_byName.TryGetValue(e.functionName, out var r))
        {
            r = Bind(animator.Object, e.functionName);
            _byName[e.functionName] = r;
        }

        if (r.Count == 0 && !r.Told)
        {
            r.Told = true;
            Log.Warning($"animation event '{e.functionName}' of clip '{clip.Name}' has no receiver on '{animator.Object.Name}'");
        }

        for (int i = 0; i < r.WithString.Length; i++)
        {
            var (owner, call) = r.WithString[i];
            if (owner.IsActiveAndEnabled)
            {
                call(e.stringParameter);
            }
        }

        for (int i = 0; i < r.Plain.Length; i++)
        {
            var (owner, call) = r.Plain[i];
            if (owner.IsActiveAndEnabled)
            {
                call();
            }
        }
    }

    /// <summary>
    /// Looks up the receivers of every event the controller's motions carry, so the reflection
    /// is paid while the animator binds, not on the frame a clip first reaches an event.
    /// </summary>
    public void Prepare(SceneObject obj, AnimatorController controller)
    {
        var layers = controller.Layers;
        for (int l = 0; l < layers.Count; l++)
        {
            var states = layers[l].States;
            for (int s = 0; s < states.Count; s++)
            {
                Prepare(obj, states[s].Motion);
            }
        }
    }

    private void Prepare(SceneObject obj, Motion? motion)
    {
        switch (motion)
        {
            case AnimationClip clip:
                var events = clip.Events;
                for (int i = 0; i < events.Length; i++)
                {
                    string name = events[i].functionName;
                    if (name.Length > 0 && !_byName.ContainsKey(name))
                    {
                        _byName[name] = Bind(obj, name);
                    }
                }

                break;
            case BlendTree tree:
                for (int i = 0; i < tree.Children.Count; i++)
                {
                    Prepare(obj, tree.Children[i].motion);
                }

                break;
        }
    }

    /// <summary>
    /// Fires the events of a playing state's leading clip whose moments its time passed in the
    /// last evaluation (each pass of a looping clip counts).
    /// </summary>
    public void FirePassed(Animator animator, in StatePlayback p, AnimatorParameters parameters)
    {
        if (!p.Plays)
        {
            return;
        }

        var clip = Dominant(p.State!.Motion, parameters);
        if (clip is null || clip.Events.Length == 0)
        {
            return;
        }

        float a = p.Previous;
        float b = p.Time;
        if (b < a)
        {
            return;
        }

        var events = clip.Events;
        if (!clip.Loop)
        {
            float ca = Math.Min(a, 1f);
            float cb = Math.Min(b, 1f);
            for (int i = 0; i < events.Length; i++)
            {
                float en = events[i].time / clip.Length;
                if ((p.Fresh ? ca <= en : ca < en) && en <= cb)
                {
                    Fire(animator, clip, events[i]);
                }
            }

            return;
        }

        // Loop by loop, so a frame that crosses the seam hears the end of one pass before the
        // start of the next. A moment passes once per loop in (a, b] ([a, b] on a state's first
        // frame); a frame spanning many loops hears at most the last eight.
        float from = p.Fresh ? a - 1e-6f : a;
        int last = (int)MathF.Floor(b);
        int first = Math.Max((int)MathF.Floor(from), last - 7);
        for (int k = first; k <= last; k++)
        {
            for (int i = 0; i < events.Length; i++)
            {
                float at = k + (events[i].time / clip.Length);
                if (at > from && at <= b)
                {
                    Fire(animator, clip, events[i]);
                }
            }
        }
    }

    private static AnimationClip? Dominant(Motion? motion, AnimatorParameters parameters)
    {
        while (true)
        {
            switch (motion)
            {
                case AnimationClip clip:
                    return clip;
                case BlendTree tree when tree.Children.Count > 0:
                    {
                        Span<float> w = stackalloc float[tree.Children.Count];
                        parameters.TreeWeights(tree, w);
                        int best = 0;
                        for (int i = 1; i < w.Length; i++)
                        {
                            if (w[i] > w[best])
                            {
                                best = i;
                            }
                        }

                        motion = tree.Children[best].motion;
                        break;
                    }

                default:
                    return null;
            }
        }
    }

    private static Receivers Bind(SceneObject obj, string name)
    {
        var withString = new List<(Component, Action<string>)>();
        var plain = new List<(Component, Action)>();
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            MethodInfo? stringMethod = null;
            MethodInfo? plainMethod = null;
            var operations = OperationsOf(c.GetType());
            for (int k = 0; k < operations.Length; k++)
            {
                var op = operations[k];
                if (op.Name != name)
                {
                    continue;
                }

                if (op.TakesString)
                {
                    stringMethod = op.Method;
                }
                else
                {
                    plainMethod = op.Method;
                }
            }

            // An operation that takes the string is preferred; one without an argument ignores it.
            if (stringMethod is not null)
            {
                withString.Add((c, (Action<string>)Delegate.CreateDelegate(typeof(Action<string>), c, stringMethod)));
            }
            else if (plainMethod is not null)
            {
                plain.Add((c, (Action)Delegate.CreateDelegate(typeof(Action), c, plainMethod)));
            }
        }

        return new Receivers(withString.ToArray(), plain.ToArray());
    }

    private sealed record Receivers((Component Owner, Action<string> Call)[] WithString, (Component Owner, Action Call)[] Plain)
    {
        public int Count => WithString.Length + Plain.Length;

        /// <summary>Whether the missing receiver was already logged: once per name, when an event first fires.</summary>
        public bool Told { get; set; }
    }
}
