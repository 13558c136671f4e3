/*
 * Runs a camera shot as timed routines. Focus starts FocusRoutine, which sets the blend, raises
 * the camera, switches control and fires the start list, then either ends the shot itself or, with
 * EndManually, leaves it standing. FocusEnd then runs the closing steps in FocusEndRoutine. Both
 * endings lower the camera before the end delay and fire the end list before control is set.
 */
using System.Collections;
using Brackwater.Engine.Cameras;
using Brackwater.Engine.Events;
using Tarn;

/// <summary>
/// A timed focus shot: raises its own virtual camera for a while (optionally on the player),
/// takes control from the player, fires its start and end lists and hands control back.
/// </summary>
public sealed class CameraFocus : Component
{
    /// <summary>
    /// Seconds between setting the end blend and lowering the camera, so the brain already holds
    /// that blend when the shot drops out.
    /// </summary>
    private const float EndStep = 0.1f;

    /// <summary>Seconds the shot holds after its start events.</summary>
    public float FocusTimer = 5f;

    public int Priority = 11;

    public CameraBlendDefinition BlendModeStart = CameraBlendDefinition.EaseInOut(2f);

    public CameraBlendDefinition BlendModeEnd = CameraBlendDefinition.EaseInOut(2f);

    public bool OffControls = true;

    public bool OnControls = true;

    public float StartDelay;

    public float StartEventDelay;

    public float EndEventDelay;

    /// <summary>The shot stays until <see cref="FocusEnd"/>.</summary>
    public bool EndManually;

    public VirtualCamera? VirtualCameraFocus;

    public bool FollowPlayer;

    public bool LookAtPlayer;

    /// <summary>Deactivate this object after a manual end.</summary>
    public bool DisableAtEnd = true;

    public SceneEvent On_VirtualCameraFocus_Start = new();

    public SceneEvent On_VirtualCameraFocus_End = new();

    /// <summary>
    /// Keeps the shot's camera inactive until Focus raises it.
    /// </summary>
    protected override void OnStart()
    {
        if (VirtualCameraFocus.IsAlive())
        {
            VirtualCameraFocus.Object.SetActive(false);
        }
    }

    public void Focus() => StartRoutine(FocusRoutine());

    public void FocusEnd() => StartRoutine(FocusEndRoutine());

    /// <summary>
    /// The waits add up: with the default values the camera is lowered about 5.1 s after Focus,
    /// from 0 + 0 + 5 + 0.1.
    /// </summary>
    private IEnumerator FocusRoutine()
    {
        yield return new WaitSeconds(StartDelay);
        SetBlend(BlendModeStart);
        var focus = VirtualCameraFocus;
        if (focus.IsAlive())
        {
            focus.Object.SetActive(true);
            focus.Priority = Priority;
            var player = PlayerTransform();
            if (FollowPlayer)
            {
                // Without a live player this assigns null; with FollowPlayer off, the camera keeps
                // the target it already has.
                focus.Follow = player;
            }

            if (LookAtPlayer)
            {
                focus.LookAt = player;
            }
        }

        // The UI call takes the opposite sense to CanControl: true here goes with control taken
        // away.
        UIManager.Instance?.Focus(OffControls);
        SetControl(!OffControls);
        yield return new WaitSeconds(StartEventDelay);
        On_VirtualCameraFocus_Start?.Invoke();
        yield return new WaitSeconds(FocusTimer);
        SetBlend(BlendModeEnd);
        yield return new WaitSeconds(EndStep);
        if (EndManually)
        {
            // The camera stays raised and control stays as set above, but the end blend is already
            // in place for FocusEnd.
            yield break;
        }

        Lower();
        yield return new WaitSeconds(EndEventDelay);
        On_VirtualCameraFocus_End?.Invoke();
        UIManager.Instance?.Focus(!OnControls);
        SetControl(OnControls);
    }

    /// <summary>
    /// Sets no blend of its own and relies on FocusRoutine having reached its end blend.
    /// </summary>
    private IEnumerator FocusEndRoutine()
    {
        Lower();
        yield return new WaitSeconds(EndEventDelay);
        On_VirtualCameraFocus_End?.Invoke();
        UIManager.Instance?.Focus(!OnControls);
        SetControl(OnControls);
        // Comes last, so the end list and the control change run while the object is still active.
        Object.SetActive(!DisableAtEnd);
    }

    private void Lower()
    {
        var focus = VirtualCameraFocus;
        if (focus.IsAlive())
        {
            focus.Object.SetActive(false);
            focus.Priority = 0;
        }
    }

    /// <summary>
    /// Writes the brain's default blend, which stays in force after the shot until something sets
    /// another.
    /// </summary>
    private static void SetBlend(CameraBlendDefinition blend)
    {
        var brain = CameraManager.Instance?.CameraBrain;
        if (brain.IsAlive())
        {
            brain.DefaultBlend = blend;
        }
    }

    private static void SetControl(bool value)
    {
        var controller = GameManager.Instance?.Controller;
        if (controller is not null)
        {
            controller.CanControl = value;
        }
    }

    private static Transform? PlayerTransform()
    {
        var player = GameManager.Instance?.Player;
        return player.IsAlive() ? player.Transform : null;
    }
}
