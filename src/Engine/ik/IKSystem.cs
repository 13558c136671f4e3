namespace Brackwater.Engine.IK;

/// <summary>
/// Applies every enabled IK component after animation, stage by stage: feet to the ground
/// first, then the look-at turn of the spine and head, then the hands (which reach from the
/// turned chest), then the finger poses.
/// </summary>
public sealed class IKSystem : EngineSystem
{
    internal const int StageCount = 4;

    private readonly List<IKSolverComponent?> _solvers = new();
    private bool _iterating;
    private bool _holes;

    /// <summary>After the sequencer (50) and animation (100).</summary>
    public override int Order => 200;

    internal void Register(IKSolverComponent s)
    {
        if (s._systemSlot >= 0)
        {
            return;
        }

        s._systemSlot = _solvers.Count;
        _solvers.Add(s);
    }

    internal void Unregister(IKSolverComponent s)
    {
        int slot = s._systemSlot;
        if (slot < 0 || slot >= _solvers.Count || !ReferenceEquals(_solvers[slot], s))
        {
            return;
        }

        s._systemSlot = -1;
        _solvers[slot] = null;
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
            int n = _solvers.Count;
            for (int stage = 0; stage < StageCount; stage++)
            {
                for (int i = 0; i < n; i++)
                {
                    var s = _solvers[i];
                    if (s is null || s.Stage != stage || !s.IsActiveAndEnabled)
                    {
                        continue;
                    }

                    try
                    {
                        s.Solve();
                    }
                    catch (Exception e)
                    {
                        Log.Error(e, "IK on " + s.Name);
                    }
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
        for (int i = 0; i < _solvers.Count; i++)
        {
            if (_solvers[i] is { } s)
            {
                s._systemSlot = -1;
            }
        }

        _solvers.Clear();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _solvers.Count; r++)
        {
            var s = _solvers[r];
            if (s is null)
            {
                continue;
            }

            s._systemSlot = w;
            _solvers[w++] = s;
        }

        _solvers.RemoveRange(w, _solvers.Count - w);
        _holes = false;
    }
}
