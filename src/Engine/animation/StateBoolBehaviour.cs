namespace Brackwater.Engine.Animation;

/// <summary>
/// Holds a bool parameter while its state plays: set on enter (and every update), cleared
/// (or set to <see cref="exitValue"/>) on exit. Controllers use it for flags such as
/// "Jumping" or "Interacting" that code reads back.
/// </summary>
public sealed class StateBoolBehaviour : StateBehaviour
{
    public string parameter = string.Empty;
    public bool enterValue = true;
    public bool exitValue;
    public bool holdWhilePlaying = true;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetBool(parameter, enterValue);

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (holdWhilePlaying)
        {
            animator.SetBool(parameter, enterValue);
        }
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetBool(parameter, exitValue);
}
