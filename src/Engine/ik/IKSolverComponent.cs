using Brackwater.Engine.Animation;

namespace Brackwater.Engine.IK;

/// <summary>
/// Base of the IK components: they correct the animated pose of a humanoid once per frame,
/// after animation, in stages (ground, look, hands, fingers) run by the <see cref="IKSystem"/>.
/// </summary>
public abstract class IKSolverComponent : Component
{
    /// <summary>The humanoid whose bones are moved; found on this object, below or above it when not set.</summary>
    public Animator? Animator;

    internal abstract int Stage { get; }

    protected Animator? ResolveAnimator()
    {
        if (Animator.IsAlive())
        {
            return Animator;
        }

        Animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>(false) ?? GetComponentInParent<Animator>();
        return Animator;
    }

    protected override void OnDisabled() => RestorePose();

    /// <summary>Gives the bones back the pose they had before the last solve, where nothing has moved them since.</summary>
    protected abstract void RestorePose();

    /// <summary>Moves the bones (the system calls this once per frame).</summary>
    internal abstract void Solve();
}
