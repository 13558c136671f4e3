using Brackwater.Engine.Animation;

/// <summary>
/// Base of abilities kept in shared settings: one instance serves a character once it has been
/// handed that character's transform, state machine and mover.
/// </summary>
public class CharacterAbility
{
    protected Transform? m_Transform;
    protected Animator? m_Animator;
    protected Tarn.CharacterController? m_Controller;

    public virtual void Init(Transform transform, Animator animator, Tarn.CharacterController charactercontroller)
    {
        m_Transform = transform;
        m_Animator = animator;
        m_Controller = charactercontroller;
    }

    public virtual void Move()
    {
    }
}
