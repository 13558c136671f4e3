namespace Brackwater.Engine.Animation;

/// <summary>
/// A component beside an <see cref="Animator"/> that takes over root motion: the animator
/// calls it after each evaluation instead of moving the object itself, and the component reads
/// <see cref="Animator.deltaPosition"/> / <see cref="Animator.deltaRotation"/>.
/// </summary>
public interface IAnimatorMove
{
    void OnAnimatorMove();
}
