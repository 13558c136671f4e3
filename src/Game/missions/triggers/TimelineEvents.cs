/*
 * Ties cutscene state to the object's active state: OnEnabled applies it and OnDisabled reverses
 * it. Both ends switch the cameras, the other characters, the timeline manager and, unless
 * ActivePlayer is set, the player's mesh. Each of these is skipped when absent, so a partly
 * equipped scene still gets the rest and its events.
 */
using Brackwater.Engine.Events;

namespace Tarn;

/// <summary>
/// Sits on a cutscene's object: switching the object on puts the game into cutscene mode
/// (cameras, other characters, skip button, player focus, the player's body) and switching it
/// off at the end of the sequence takes it out again.
/// </summary>
public sealed class TimelineEvents : Component
{
    public bool SkipAble;

    public SceneObject? Cameras;

    public TimelineHandler[] OtherCharacters = [];

    public SceneEvent? OnTimelineStart;

    public SceneEvent? OnTimelineEnd;

    /// <summary>
    /// Read at both ends, so it must keep its value while the object is on, or the mesh is hidden
    /// without being shown again.
    /// </summary>
    public bool ActivePlayer;

    protected override void OnEnabled()
    {
        if (Cameras.IsAlive())
        {
            Cameras.SetActive(true);
        }

        SwitchCharacters(true);
        var manager = Manager();
        if (manager is not null)
        {
            manager.SkipButtonHandler(SkipAble);
            manager.isTimeLine(true);
        }

        if (!ActivePlayer)
        {
            ShowPlayerMesh(false);
        }

        // Invoked last, so listeners find cameras, characters and manager already switched.
        OnTimelineStart?.Invoke();
    }

    protected override void OnDisabled()
    {
        if (Cameras.IsAlive())
        {
            Cameras.SetActive(false);
        }

        SwitchCharacters(false);
        if (!ActivePlayer)
        {
            ShowPlayerMesh(true);
        }

        var manager = Manager();
        if (manager is not null)
        {
            // Withdrawn whatever SkipAble says, so the button does not outlast the sequence.
            manager.SkipButtonHandler(false);
            manager.isTimeLine(false);
        }

        OnTimelineEnd?.Invoke();
    }

    private void SwitchCharacters(bool status)
    {
        var others = OtherCharacters;
        if (others is null)
        {
            return;
        }

        for (int i = 0; i < others.Length; i++)
        {
            if (others[i].IsAlive())
            {
                others[i].IsTimeLine(status);
            }
        }
    }

    /// <summary>
    /// Looked up afresh at each end; a missing manager logs an error and returns null, and the
    /// callers carry on without it.
    /// </summary>
    private TimelineManager? Manager()
    {
        var manager = TimelineManager.Instance;
        if (!manager.IsAlive())
        {
            Log.Error("TimelineEvents on " + Object.Name + ": the scene has no timeline manager");
            return null;
        }

        return manager;
    }

    private static void ShowPlayerMesh(bool show)
    {
        var mesh = GameManager.Instance?.PlayerMesh;
        if (mesh.IsAlive())
        {
            mesh.SetActive(show);
        }
    }
}
