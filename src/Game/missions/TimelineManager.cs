/*
 * Init caches the player's TimelineHandler and hides the skip button; isTimeLine then passes one
 * flag to that handler, the HUD and the camera brain. Until Init has found a handler, isTimeLine
 * skips the player's part but still switches the other two.
 */
using Brackwater.Engine.Cameras;
using Brackwater.Engine.UI;

namespace Tarn;

/// <summary>
/// The level's cutscene switch: owns the skip button and turns cutscene mode on and off for
/// the player, the HUD focus and the camera rig's update timing.
/// </summary>
public sealed class TimelineManager : Component
{
    public bool InitFromGameManager = true;

    public Button? SkipButton;

    [RuntimeOnly]
    public TimelineHandler? Player;

    public bool IsTimelinePlaying { get; private set; }

    public static TimelineManager? Instance => Singleton<TimelineManager>.Slot.IsAlive() ? Singleton<TimelineManager>.Slot : null;

    protected override void OnCreated()
    {
        Singleton<TimelineManager>.Claim(this);
        GameManager.RegisterInit(InitFromGameManager, Init);
    }

    protected override void OnStart()
    {
        // With the flag set, Init is left to the registration made in OnCreated.
        if (!InitFromGameManager)
        {
            Init();
        }
    }

    public void Init()
    {
        var player = GameManager.Instance?.Player;
        Player = player.IsAlive() ? player.Object.GetComponent<TimelineHandler>() : null;
        SkipButtonHandler(false);
    }

    public void SkipButtonHandler(bool skiable)
    {
        if (SkipButton.IsAlive())
        {
            SkipButton.Object.SetActive(skiable);
        }
    }

    public void isTimeLine(bool status)
    {
        IsTimelinePlaying = status;
        if (Player.IsAlive())
        {
            // True detaches the model and clears the root's controller; false puts both back.
            Player.IsTimeLine(status);
        }

        UIManager.Instance?.Focus(status);
        var brain = CameraManager.Instance?.CameraBrain;
        if (brain.IsAlive())
        {
            // Ending a cutscene sets FixedStep outright; the timing used before it is not
            // remembered.
            brain.UpdateTiming = status ? CameraUpdateTiming.Smart : CameraUpdateTiming.FixedStep;
        }
    }
}
