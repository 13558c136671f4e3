/*
 * Builds the level that cutscene tests play in: a player with a separate model, a HUD, a skip
 * button, a camera brain, a door and one cutscene object. Walk makes the cutscene asset, and Build
 * places everything and hands the asset to the Director. The cutscene object starts inactive.
 * Switching it on or off makes CutsceneSwitch tell the TimelineManager about cutscene mode and the
 * skip button.
 */
using Brackwater.Engine.Animation;
using Brackwater.Engine.Cameras;
using Brackwater.Engine.IK;
using Brackwater.Engine.Sequencer;
using Brackwater.Engine.UI;
using Tarn;

namespace Brackwater.Game.Tests.Timeline;

/// <summary>
/// Stands in for the cutscene object's start and end events: what the scene wires on a cutscene
/// object — the skip button and cutscene mode when it is switched on and off.
/// </summary>
public sealed class CutsceneSwitch : Component
{
    /// <summary>
    /// Read only when the component is enabled, so it has to be set while the object is still
    /// inactive, as Build does.
    /// </summary>
    public bool SkipAble;

    protected override void OnEnabled()
    {
        // A TimelineManager must exist by the time a cutscene is switched on.
        TimelineManager.Instance!.SkipButtonHandler(SkipAble);
        TimelineManager.Instance.isTimeLine(true);
    }

    protected override void OnDisabled()
    {
        // Disabling can also happen when the manager is already gone, hence the null checks. The
        // skip button is turned off whatever SkipAble says.
        TimelineManager.Instance?.SkipButtonHandler(false);
        TimelineManager.Instance?.isTimeLine(false);
    }
}

/// <summary>A level with a player whose model a cutscene takes over, a HUD, a camera brain and one cutscene.</summary>
internal sealed class CutsceneLevel
{
    public static readonly Vector3 EndPlace = new(3f, 0f, 2f);

    /// <summary>
    /// Build fills these fields; until it has run they are null.
    /// </summary>
    public GameManager Game = null!;
    public SceneObject Player = null!;
    public Animator RootAnimator = null!;
    public Animator Model = null!;
    public LookAtIK Look = null!;
    public FootGrounder Grounder = null!;
    public TimelineManager Manager = null!;
    public Button Skip = null!;
    public CameraBrain Brain = null!;
    public Director Director = null!;
    public TimelineController Controller = null!;
    public AnimatorController Normal = null!;
    public SceneObject Door = null!;

    /// <summary>Two seconds: the "Player" stream walks the model to <see cref="EndPlace"/> by 1.5 s; the cutscene switches itself off at its end.</summary>
    public static Cutscene Walk(bool withCamera = false)
    {
        // The length is fixed at 2 s although the last movement key is at 1.5 s, so the model has
        // half a second at EndPlace before the switch-off.
        var asset = new Cutscene("Walk") { FixedDuration = 2f, SwitchOffAtEnd = true };
        asset.Add(new TransformTrack { StreamName = "Player" })
            .Key(0f, Vector3.Zero, Vector3.Zero)
            .Key(1.5f, EndPlace, new Vector3(0, 90, 0));
        // Build leaves the door inactive, so a test can see this track switch it on; LeaveAsIs
        // keeps the door's state when playback ends.
        asset.Add(new ActivationTrack { StreamName = "Door", PostPlayback = PostPlaybackState.LeaveAsIs }).Range(0.5f, 2f);
        if (withCamera)
        {
            // The track is added without any shots.
            asset.Add(new CameraShotTrack { StreamName = "Camera" });
        }

        return asset;
    }

    public void Build(SceneBuilder b, Cutscene asset, bool skipAble = true)
    {
        Game = b.CreateObject("Game").AddComponent<GameManager>();
        Player = b.CreateObject("Player");
        Player.Tag = "Player";
        Normal = new AnimatorController("player");
        Normal.BaseLayer.AddState("Idle", new AnimationClip("idle", 1f, true));
        RootAnimator = Player.AddComponent<Animator>();
        RootAnimator.controller = Normal;
        Player.AddComponent<ControllerInputManager>();
        Grounder = Player.AddComponent<FootGrounder>();
        var handler = Player.AddComponent<TimelineHandler>();
        var model = b.CreateObject("Model");
        // The model is a child with its own Animator. The handler is given that one, while the
        // GameManager gets the Animator on the player's root.
        model.Transform.SetParent(Player.Transform, false);
        Model = model.AddComponent<Animator>();
        Look = model.AddComponent<LookAtIK>();
        handler.m_Character = Model;
        Game.Player = RootAnimator;

        b.CreateObject("HUD").AddComponent<UIManager>();
        Manager = b.CreateObject("Timelines").AddComponent<TimelineManager>();
        var skip = b.CreateObject("Skip");
        Skip = skip.AddComponent<Button>();
        Manager.SkipButton = Skip;
        Brain = b.CreateObject("Brain").AddComponent<CameraBrain>();
        Door = b.CreateObject("Door");
        Door.SetActive(false);

        var cutscene = b.CreateObject("Cutscene");
        // Done before the components are added, so neither the Director nor the switch starts
        // during the build.
        cutscene.SetActive(false);
        Director = cutscene.AddComponent<Director>();
        Director.Asset = asset;
        Director.WrapMode = DirectorWrapMode.Hold;
        // Only the door is bound here; the Player and Camera streams are left without a binding.
        Director.SetGenericBinding("Door", Door);
        cutscene.AddComponent<CutsceneSwitch>().SkipAble = skipAble;

        Controller = b.CreateObject("Play").AddComponent<TimelineController>();
        Controller.playableDirector = Director;
    }
}
