using Brackwater.Engine.Animation;
using Brackwater.Engine.IK;
using Tarn;

/// <summary>
/// Sits on a character's root and hands the character's model to the sequencer for a cutscene:
/// the root's state machine lets go, the grounder rests, and the model leaves the root so the
/// cutscene can move it freely; afterwards the root takes up the model where the cutscene left it.
/// </summary>
public sealed class TimelineHandler : Component
{
    /// <summary>The model's animator: what the sequencer moves during a cutscene.</summary>
    public Animator? m_Character;

    /// <summary>The root's normal controller, given back after the cutscene.</summary>
    [RuntimeOnly]
    public AnimatorController? AnimatorController;

    [RuntimeOnly]
    public Animator? m_Animator;

    [RuntimeOnly]
    public FootGrounder? m_Grounder;

    [RuntimeOnly]
    public TimelineManager? m_TimelineManager;

    [RuntimeOnly]
    public bool isInit;

    public void Init()
    {
        m_Animator = GetComponent<Animator>();
        AnimatorController = m_Animator?.controller;
        m_Grounder = Object.GetComponentInChildren<FootGrounder>(true);
        m_TimelineManager = TimelineManager.Instance;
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
            m_Animator!.controller = timeline ? null : AnimatorController;
        }

        m_Grounder = Object.GetComponentInChildren<FootGrounder>(true);
        if (m_Grounder is not null)
        {
            m_Grounder.Enabled = !timeline;
        }

        if (!m_Character.IsAlive())
        {
            return;
        }

        var model = m_Character!.Transform;
        if (timeline)
        {
            // A second call during the same cutscene finds the model already free and leaves it be.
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

    protected override void OnLateFrame()
    {
        if (!isInit || !m_Character.IsAlive())
        {
            return;
        }

        var model = m_Character!.Transform;
        bool underRoot = model.Parent == Transform;
        bool playing = m_TimelineManager.IsAlive() ? m_TimelineManager!.IsTimelinePlaying : TimelineManager.Instance?.IsTimelinePlaying ?? false;
        if (playing)
        {
            // The root follows the free model, so play resumes where the cutscene left the character.
            // A model still under its root (a character this cutscene did not take) is left be:
            // a root aligned to its own child would be dragged on by the child's offset each frame.
            if (!underRoot)
            {
                TarnMethods.Align(Transform, model);
            }
        }
        else if (underRoot)
        {
            // Outside a cutscene the model belongs at the root's origin, upright in the root's
            // heading, whatever a cutscene or its own animation left in its local pose. Only a
            // model under the root is pulled in: a free model's local pose is its world pose, so
            // zeroing it would throw a character whose model was handed over without cutscene
            // mode (a handover called from scene events, or a level without a timeline
            // manager) onto the world's origin every frame.
            model.LocalPosition = Vector3.Zero;
            var r = model.LocalRotation;
            var level = new Quaternion(r.X, 0f, r.Z, r.W);
            model.LocalRotation = level.LengthSquared() > 1e-8f ? Quaternion.Normalize(level) : Quaternion.Identity;
        }
    }
}
