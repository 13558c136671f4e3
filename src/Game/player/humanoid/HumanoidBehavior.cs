using Brackwater.Engine.Animation;

namespace Tarn;

/// <summary>
/// A humanoid's actions: plays the action state an action trigger names (with the "Action"
/// flag on), stops it back to "None", restores the default action and turns toward a target.
/// </summary>
public class HumanoidBehavior : Component
{
    public const string ActionFlag = "Action";

    public const string NeutralState = "None";

    public const float ActionFade = 0.1f;

    /// <summary>Display name the dialogue box shows.</summary>
    public string CharacterName = "";

    /// <summary>Action restored by <see cref="SetDefaultState"/>.</summary>
    public IHumanoidAction? DefaultAction;

    /// <summary>Name of the action last started.</summary>
    public string ActionPerforming = "";

    protected Animator? m_Animator;

    /// <summary>The action trigger that started the current action.</summary>
    public IHumanoidAction? CurrentTrigger { get; private set; }

    /// <summary>Receiver of this humanoid's animation events, set by the action trigger that started the action.</summary>
    public IAnimationEventReceiver? AnimationTriggers { get; set; }

    protected override void OnStart() => Init();

    public void Init()
    {
        m_Animator = GetComponent<Animator>();
        SetDefaultState();
    }

    public void SetDefaultState()
    {
        if (DefaultAction is Component c && !c.IsAlive())
        {
            return;
        }

        DefaultAction?.SetAction();
    }

    public virtual void SetAction(string action, IHumanoidAction? trigger)
    {
        ActionPerforming = action;
        CurrentTrigger = trigger;
        var animator = Animator();
        if (animator is null)
        {
            return;
        }

        animator.CrossFadeInFixedTime(action, ActionFade);
        animator.SetBool(ActionFlag, true);
    }

    public void StopAction()
    {
        var animator = Animator();
        if (animator is null)
        {
            return;
        }

        animator.SetBool(ActionFlag, false);
        animator.CrossFadeInFixedTime(NeutralState, ActionFade);
    }

    /// <summary>Turns a step toward facing <paramref name="t"/> about the vertical axis; <paramref name="timer"/> is the turn rate.</summary>
    public void LookAt(Transform t, float timer)
    {
        if (!t.IsAlive())
        {
            return;
        }

        var dir = t.Position - Transform.Position;
        dir.Y = 0f;
        if (dir.LengthSquared() < 1e-10f)
        {
            return;
        }

        var goal = MathX.LookRotation(Vector3.Normalize(dir));
        float k = Math.Clamp(Time.DeltaTime * timer, 0f, 1f);
        Transform.Rotation = Quaternion.Normalize(Quaternion.Slerp(Transform.Rotation, goal, k));
    }

    public void ActionEvents(string str) => AnimationTriggers?.EventTrigger(str);

    private Animator? Animator()
    {
        if (!m_Animator.IsAlive())
        {
            m_Animator = GetComponent<Animator>();
        }

        return m_Animator;
    }
}
