using Brackwater.Engine.Cameras;
using Brackwater.Engine.IK;
using Brackwater.Engine.Sequencer;
using Brackwater.Engine.UI;

namespace Tarn;

/// <summary>
/// The level's cutscene switchboard: plays a director, owns the skip button, and puts the player
/// and the HUD into cutscene mode and back when the cutscene object's events say so.
/// </summary>
[OnePerScene]
public sealed class TimelineManager : InitChainManager<TimelineManager>
{
    /// <summary>How far before the end a skip lands, so the end of the cutscene (its switch-off) still plays.</summary>
    public const float SkipLead = 0.1f;

    /// <summary>The skip button of the cutscene overlay; shown only while a skippable cutscene plays.</summary>
    public Button? SkipButton;

    [RuntimeOnly]
    public TimelineHandler? Player;

    /// <summary>The player's look-at solver, switched off while a cutscene turns the head itself.</summary>
    [RuntimeOnly]
    public LookAtIK? LIK;

    private Action? _skip;

    /// <summary>The cutscene started last.</summary>
    public Director? playableDirector { get; private set; }

    public bool IsTimelinePlaying { get; private set; }

    public static TimelineManager? Instance
    {
        get
        {
            var slot = Singleton<TimelineManager>.Slot;
            return slot.IsAlive() ? slot : null;
        }
    }

    public override void Init()
    {
        var player = GameManager.Instance?.Player;
        Player = player.IsAlive() ? player!.Object.GetComponent<TimelineHandler>() : null;
        if (Player is null)
        {
            Log.Error("TimelineManager: the player carries no TimelineHandler");
        }

        LIK = Player.IsAlive() ? Player!.Object.GetComponentInChildren<LookAtIK>(true) : null;
        SkipButtonHandler(false);
    }

    /// <summary>Shows the director's object (its events switch cutscene mode on), plays it and points the skip button at it.</summary>
    public void PlayFromTimelines(Director m_Director)
    {
        if (m_Director is null)
        {
            Log.Warning("TimelineManager: no director to play");
            return;
        }

        playableDirector = m_Director;
        m_Director.Object.SetActive(true);
        m_Director.Play();
        if (SkipButton.IsAlive())
        {
            _skip ??= SkipCutscene;
            SkipButton!.OnClick.RemoveAllListeners();
            SkipButton.OnClick.AddListener(_skip);
        }
    }

    public void SkipButtonHandler(bool skiable)
    {
        if (SkipButton.IsAlive())
        {
            SkipButton!.Object.SetActive(skiable);
        }
    }

    /// <summary>Cutscene mode on or off: the player's look-at, the player's body, control, and the camera's timing.</summary>
    public void isTimeLine(bool status)
    {
        IsTimelinePlaying = status;
        // A solver on the model is out of the root's reach while the cutscene holds the model,
        // so the one found before stands in rather than staying switched off for good.
        var found = Player.IsAlive() ? Player!.Object.GetComponentInChildren<LookAtIK>(true) : null;
        if (found is not null || !LIK.IsAlive())
        {
            LIK = found;
        }

        if (LIK is not null)
        {
            LIK.Enabled = !status;
        }

        if (Player.IsAlive())
        {
            Player!.IsTimeLine(status);
        }

        UIManager.Instance?.Focus(status);
        var brain = TimelineRig.CameraBrain();
        if (brain is not null)
        {
            // The cutscene moves cameras in the frame, not in physics steps.
            brain.UpdateTiming = status ? CameraUpdateTiming.Smart : CameraUpdateTiming.FixedStep;
        }
    }

    /// <summary>Jumps to just before the end, so the cutscene's own ending still plays out.</summary>
    public void SkipCutscene()
    {
        if (playableDirector.IsAlive())
        {
            playableDirector!.Time = Math.Max(0d, playableDirector.Duration - SkipLead);
        }
    }
}
