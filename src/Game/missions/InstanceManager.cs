using Brackwater.Engine.Animation;
using Brackwater.Engine.Cameras;
using Brackwater.Engine.Input;

namespace Tarn;

/// <summary>
/// One-line operations with at most one argument, so that event lists, buttons, animation
/// events and cutscene markers can reach the HUD, the player and the camera rig by name.
/// Nothing in code calls it; every missing optional target is skipped.
/// </summary>
[OnePerScene]
public sealed class InstanceManager : FrameworkManager<InstanceManager>
{
    public const string FightIdleState = "FightIdle";

    /// <summary>The level's cutscene overlay canvas.</summary>
    public SceneObject? TimelineCanvas;

    /// <summary>The stored facade (plain accessor: no search).</summary>
    public static InstanceManager? Instance
    {
        get
        {
            var slot = Singleton<InstanceManager>.Slot;
            return slot.IsAlive() ? slot : null;
        }
    }

    private static UIManager? HUD => UIManager.Instance;

    private static Animator? Player => GameManager.Instance?.Player;

    /// <summary>Shows the next goal and redraws the guidance path to it.</summary>
    public void ChangeHint(string str)
    {
        HUD?.ChangeHint(str);
        PathManager.Instance?.FindPath();
    }

    /// <summary>The navigation indicators measure from <paramref name="t"/> from now on.</summary>
    public void ChangeHud(Transform t) => HudNavigationSystem.Instance?.ChangePlayer(t);

    public void HideInfo(bool state) => HUD?.HintButton?.SetActive(state);

    public void SkipLevel()
    {
        var hud = HUD;
        if (hud is null)
        {
            return;
        }

        hud.PressButton();
        hud.SkipLevel();
    }

    public void PlayerParticle(bool state) => GameManager.Instance?.PlayerParticle?.SetActive(state);

    /// <summary>Opens the pause panel and hides the cutscene overlay; the panel's own buttons change the time scale.</summary>
    public void Pause()
    {
        var hud = HUD;
        if (hud is not null)
        {
            hud.PressButton();
            hud.PausePanel?.SetActive(true);
        }

        TimelineCanvas?.SetActive(false);
    }

    public void TouchButton(bool state) => HUD?.TouchButton?.SetActive(state);

    /// <summary>Switches between the attack and the run button; either way the player runs, in the fight stance.</summary>
    public void AttackButton(bool state)
    {
        var hud = HUD;
        hud?.AttackButton?.SetActive(state);
        var player = Player;
        if (player.IsAlive())
        {
            player.Object.GetComponent<ControllerInputManager>()?.DefaultRun();
        }

        hud?.RunButton?.SetActive(!state);
        AnimatePlayer(FightIdleState);
    }

    /// <summary>The player's state machine jumps to the state <paramref name="str"/>.</summary>
    public void AnimatePlayer(string str)
    {
        var animator = Player;
        if (animator.IsAlive())
        {
            animator!.Play(str);
        }
    }

    /// <summary>From now on the rig cuts between shots instead of blending.</summary>
    public void ChangeCamera()
    {
        var brain = CameraManager.Instance?.CameraBrain;
        if (brain is not null)
        {
            brain.DefaultBlend = new CameraBlendDefinition(CameraBlendStyle.Cut, 0f);
        }
    }

    public void SwitchPlayer(bool State)
    {
        var player = Player;
        if (player.IsAlive())
        {
            player.Object.SetActive(State);
        }
    }

    public void CanvasState(bool state)
    {
        var rig = HUD?.MainCanvas;
        if (rig is not null)
        {
            rig.Enabled = state;
        }
    }

    public void ControllerState(bool state) => HUD?.Controls?.SetActive(state);

    /// <summary>On the last level the next-level button gives way to the random-level button.</summary>
    public void LastLevel()
    {
        var hud = HUD;
        hud?.NextLevelBtn?.Object.SetActive(false);
        hud?.RandomLevelBtn?.Object.SetActive(true);
    }

    public void ShakeCamera() => CameraManager.Instance?.DefaultCameraShaker?.GenerateImpulse();

    /// <summary>One vibration: a gamepad rumble on the desktop, nothing where the device cannot.</summary>
    public void Vibrate() => Controls.Vibrate();

    public void ShowAds()
    {
    }

    public void ShowRewarded()
    {
    }

    public void MainCameraState(bool state) => CameraManager.Instance?.MainCamera?.Object.SetActive(state);

    public void SetPlayerPosition(Transform t) => GameManager.Instance?.SetPlayerPosition(t);

    public void UIFocus(bool focus) => HUD?.Focus(focus);

    public void LoadScene(string str) => HUD?.LoadScene(str);
}
