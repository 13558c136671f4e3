namespace Brackwater.Engine.IK;

/// <summary>
/// Applies every enabled IK component after animation, stage by stage: feet to the ground
/// first, then the look-at turn of the spine and head, then the hands (which reach from the
/// turned chest), then the finger poses.
/// </summary>
public sealed class IKSystem : EngineSystem
{
    internal const int StageCount = 4;

    // Made with the system, so no frame pays for creating the delegates.
    private readonly Action<IKSolverComponent> _solve = static x => x.Solve();
    private readonly Func<IKSolverComponent, string, string> _describe = static (x, what) => what + x.Name;

    /// <summary>The enabled solvers, in the order they were enabled.</summary>
    internal MemberList<IKSolverComponent> Solvers { get; } = new();

    public override void Evaluate()
    {
        Solvers.BeginWalk();
        try
        {
            int n = Solvers.Count;
            for (int stage = 0; stage < StageCount; stage++)
            {
                for (int i = 0; i < n; i++)
                {
                    var s = Solvers.Slot(i);
                    if (s is null || s.Stage != stage || !s.IsActiveAndEnabled)
                    {
                        continue;
                    }

                    Guarded.Call(s, _solve, s.GetType(), "IK on ", _describe);
                }
            }
        }
        finally
        {
            Solvers.EndWalk();
        }
    }
}
