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

    public void Invalidate() => _byName.Clear();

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
            if (r.Count == 0)
            {
                Log.Warning($"animation event '{e.functionName}' of clip '{clip.Name}' has no receiver on '{animator.Object.Name}'");
            }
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
            foreach (var m in c.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.ReturnType != typeof(void))
                {
                    continue;
                }

                var ps = m.GetParameters();
                if (ps.Length == 1 && ps[0].ParameterType == typeof(string))
                {
                    stringMethod = m;
                }
                else if (ps.Length == 0)
                {
                    plainMethod = m;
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
    }
}
