using System.Collections;
using Brackwater.Engine.Events;

namespace Tarn;

/// <summary>
/// One mission of a level: where the player starts, and what happens when it begins (after a
/// delay), when it is completed and when it fails. It stays hidden until its manager shows it;
/// every show starts it afresh, and hiding it drops any wait it still had.
/// </summary>
public sealed class Activity : Component
{
    public const string StartText = " Activity Start";
    public const string CompletedText = " Activity Completed";
    public const string FailedText = " Activity Failed";

    /// <summary>Where the player is placed when the activity starts; empty leaves the player where it is.</summary>
    public Transform? PlayerInitPosition;

    /// <summary>Seconds of game time between the start and the <see cref="OnInit"/> events.</summary>
    public float OnInitDelayTimer;

    public SceneEvent? OnInit;

    public SceneEvent? OnComplete;

    public SceneEvent? OnFailed;

    /// <summary>The HUD, taken at every start.</summary>
    [RuntimeOnly]
    public UIManager? UI;

    // Set when the manager shows an activity whose object had never been alive: its first
    // waking is then the manager's show, which must not be undone by the self-hide.
    private bool _shownByManager;

    /// <summary>Shows the activity's object, which starts it.</summary>
    internal void Show()
    {
        _shownByManager = true;
        Object.SetActive(true);
    }

    protected override void OnCreated()
    {
        if (!_shownByManager)
        {
            Object.SetActive(false);
        }
    }

    protected override void OnEnabled()
    {
        Init();
        OnActivityInit();
    }

    /// <summary>The start steps before the init wait: take the HUD, place the player, report the start.</summary>
    public void Init()
    {
        UI = UIManager.Instance;
        var game = GameManager.Instance;
        if (PlayerInitPosition.IsAlive())
        {
            game?.SetPlayerPosition(PlayerInitPosition);
        }

        game?.GoogleAnalytic(Object.Name + StartText);
    }

    /// <summary>Starts the init wait (again): after <see cref="OnInitDelayTimer"/> seconds <see cref="OnInit"/> runs.</summary>
    public void OnActivityInit() => StartRoutine(InitAfterDelay());

    /// <summary>Completes the activity after <paramref name="delay"/> seconds of game time, unless it is hidden first.</summary>
    public void ActivityComplete(float delay) => StartRoutine(CompleteAfterDelay(delay));

    /// <summary>Completion: the mission-complete panel with the unlock rule, the report, the completion events.</summary>
    public void ActivityComplete()
    {
        Hud()?.MissionComplete(0);
        GameManager.Instance?.GoogleAnalytic(Object.Name + CompletedText);
        OnComplete?.Invoke();
    }

    /// <summary>Failure: the mission-failed panel, the report, the failure events. No stored progress changes.</summary>
    public void ActivityFailed()
    {
        Hud()?.MissionFailed();
        GameManager.Instance?.GoogleAnalytic(Object.Name + FailedText);
        OnFailed?.Invoke();
    }

    private UIManager? Hud()
    {
        if (!UI.IsAlive())
        {
            UI = UIManager.Instance;
        }

        return UI;
    }

    private IEnumerator InitAfterDelay()
    {
        yield return new WaitSeconds(OnInitDelayTimer);
        OnInit?.Invoke();
    }

    private IEnumerator CompleteAfterDelay(float delay)
    {
        yield return new WaitSeconds(delay);
        ActivityComplete();
    }
}
