namespace Tarn;

/// <summary>
/// A humanoid character's action front: action triggers start and stop named actions on it
/// through its state machine, and its animation events go on to the current trigger's receiver.
/// </summary>
public class HumanoidBehavior : Component
{
    private const float ActionFade = 0.1f;

    public string CharacterName = "";

    public ActionTrigger? DefaultAction;

    public string ActionPerforming = "";

    protected Brackwater.Engine.Animation.Animator? m_Animator;

    public ActionTrigger? CurrentTrigger { get; private set; }

    public AnimationEventTriggers? AnimationTriggers { get; set; }

    protected override void OnStart() => Init();

    public void Init()
    {
        m_Animator = GetComponent<Brackwater.Engine.Animation.Animator>();
        SetDefaultState();
    }

    public void SetDefaultState()
    {
        if (DefaultAction.IsAlive())
        {
            DefaultAction.SetAction();
        }
    }

    public virtual void SetAction(string action, ActionTrigger trigger)
    {
        ActionPerforming = action;
        CurrentTrigger = trigger;
        if (m_Animator.IsAlive())
        {
            m_Animator.CrossFadeInFixedTime(action, ActionFade);
            m_Animator.SetBool("Action", true);
        }
    }

    public void StopAction()
    {
        if (m_Animator.IsAlive())
        {
            m_Animator.SetBool("Action", false);
            m_Animator.CrossFadeInFixedTime("None", ActionFade);
        }
    }

    public void ActionEvents(string str)
    {
        if (AnimationTriggers.IsAlive())
        {
            AnimationTriggers.EventTrigger(str);
        }
    }
}
