namespace Brackwater.Engine.IK;

/// <summary>
/// Applies every enabled IK component after animation, stage by stage: feet to the ground
/// first, then the look-at turn of the spine and head, then the hands (which reach from the
/// turned chest), then the finger poses.
/// </summary>
public sealed class IKSystem : EngineSystem
{
    internal const int StageCount = 4;

    private readonly SystemMembers<IKSolverComponent> _solvers = new();

    internal void Register(IKSolverComponent s) => _solvers.Add(s);

    internal void Unregister(IKSolverComponent s) => _solvers.Remove(s);

    public override void Evaluate()
    {
        _solvers.BeginWalk();
        try
        {
            int n = _solvers.SlotCount;
            for (int stage = 0; stage < StageCount; stage++)
            {
                for (int i = 0; i < n; i++)
                {
                    var s = _solvers[i];
                    if (s is null || s.Stage != stage || !s.IsActiveAndEnabled)
                    {
                        continue;
                    }

                    Guarded.Call(s, static x => x.Solve(), s.GetType(), "IK on ", static (x, what) => what + x.Name);
                }
            }
        }
        finally
        {
            _solvers.EndWalk();
        }
    }

    public override void Shutdown() => _solvers.Clear();
}
