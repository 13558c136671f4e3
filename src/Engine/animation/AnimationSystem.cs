namespace Brackwater.Engine.Animation;

/// <summary>
/// Evaluates every enabled animator once per frame, in the order they were enabled, after the
/// sequencer and before IK.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<Animator?> _animators = new();
    private bool _iterating;
    private bool _holes;

    /// <summary>After the sequencer (which may pose characters) and before IK (which corrects the pose).</summary>
    public override int Order => 100;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var a in _animators)
            {
                if (a is not null)
                {
                    n++;
                }
            }

            return n;
        }
    }

    internal void Register(Animator animator)
    {
        if (animator._systemSlot >= 0)
        {
            return;
        }

        animator._systemSlot = _animators.Count;
        _animators.Add(animator);
    }

    internal void Unregister(Animator animator)
    {
        int slot = animator._systemSlot;
        if (slot < 0 || slot >= _animators.Count || !ReferenceEquals(_animators[slot], animator))
        {
            return;
        }

        animator._systemSlot = -1;
        _animators[slot] = null;
        _holes = true;
        if (!_iterating)
        {
            Compact();
        }
    }

    public override void Evaluate()
    {
        _iterating = true;
        try
        {
            int n = _animators.Count;
            for (int i = 0; i < n; i++)
            {
                var a = _animators[i];
                if (a is null || !a.IsActiveAndEnabled)
                {
                    continue;
                }

                try
                {
                    a.Evaluate(a.useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
                }
                catch (Exception e)
                {
                    Log.Error(e, "animation of " + a.Name);
                }
            }
        }
        finally
        {
            _iterating = false;
        }

        if (_holes)
        {
            Compact();
        }
    }

    public override void Shutdown()
    {
        foreach (var a in _animators)
        {
            if (a is not null)
            {
                a._systemSlot = -1;
            }
        }

        _animators.Clear();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _animators.Count; r++)
        {
            var a = _animators[r];
            if (a is null)
            {
                continue;
            }

            a._systemSlot = w;
            _animators[w++] = a;
        }

        _animators.RemoveRange(w, _animators.Count - w);
        _holes = false;
    }
}
