using Brackwater.Engine.Animation;

/// <summary>
/// Sits on a character's root and hands the character to the sequencer for a cutscene: the
/// root's own state machine lets go of its controller while the cutscene animates the model.
/// </summary>
public sealed class TimelineHandler : Component
{
    public Animator? m_Character;

    [RuntimeOnly]
    public AnimatorController? AnimatorController;

    [RuntimeOnly]
    public Animator? m_Animator;

    [RuntimeOnly]
    public bool isInit;

    public void Init()
    {
        m_Animator = GetComponent<Animator>();
        AnimatorController = m_Animator?.controller;
        isInit = true;
    }

    public void IsTimeLine(bool timeline)
    {
        if (!isInit)
        {
            Init();
        }

        if (m_Animator.IsAlive())
        {
            m_Animator.controller = timeline ? null : AnimatorController;
        }

        if (!m_Character.IsAlive())
        {
            return;
        }

        var model = m_Character.Transform;
        if (timeline)
        {
            if (model.Parent is not null)
            {
                model.SetParent(null, true);
            }

            return;
        }

        Object.SetActive(false);
        model.SetParent(Transform, true);
        model.SetSiblingIndex(0);
        Object.SetActive(true);
    }
}
