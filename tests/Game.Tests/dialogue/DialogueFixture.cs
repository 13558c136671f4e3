/*
 * Builds in code a complete level for conversation tests: manager, player, HUD, cameras, dialogue
 * box, speaker and the trigger that starts the talk. A test sets the sentences with Say or through
 * Talk, calls Trigger.TriggerDialogue, steps frames and reads Shown, Box and the probes. The
 * constructor also runs one frame, so the test's world must have been reset before the fixture is
 * made.
 */
using Brackwater.Engine.Animation;
using Brackwater.Engine.Cameras;
using Brackwater.Engine.Tween;
using Brackwater.Engine.UI;
using Brackwater.Game.Tests.Triggers;
using Tarn;

namespace Brackwater.Game.Tests.Dialogue;

/// <summary>A level with everything a conversation touches: spine, HUD, camera rig, the box and a speaker with a default action.</summary>
public sealed class DialogueFixture
{
    public DialogueFixture()
    {
        Manager = new SceneObject("GameManager").AddComponent<GameManager>();
        var player = new SceneObject("Player") { Tag = "Player" };
        Manager.Player = player.AddComponent<Animator>();
        player.AddComponent<ControllerInputManager>();
        PlayerHumanoid = player.AddComponent<RecordingHumanoid>();
        PlayerHumanoid.CharacterName = "Mira";
        Hud = new SceneObject("HUD").AddComponent<UIManager>();

        Brain = new SceneObject("Output").AddComponent<CameraBrain>();
        // With a cut as the default, camera changes need no blending time unless a test sets a
        // blend of its own.
        Brain.DefaultBlend = CameraBlendDefinition.Cut;
        var rig = new SceneObject("Rig").AddComponent<CameraManager>();
        rig.CameraBrain = Brain;
        Main = new SceneObject("Main").AddComponent<VirtualCamera>();
        // At priority 10 this camera wins over the close-up, which starts at 0, until a
        // conversation raises the close-up's priority.
        Main.Priority = 10;

        var canvas = UiBuilder.CreateCanvas();
        var box = UiBuilder.CreatePanel("DialogueBox", canvas.Transform, new Vector2(1200, 300));
        // Switched off while the animations are set up, as a content file would have them before they wake.
        box.Object.SetActive(false);
        // Both animations sit on the same box object and are told apart by their Id; the manager
        // below is handed just the opening one.
        Open = AddPanel(box.Object, DialogueManager.OpenId);
        Close = AddPanel(box.Object, DialogueManager.CloseId);
        box.Object.SetActive(true);
        Box = new SceneObject("Dialogue").AddComponent<DialogueManager>();
        Box.DialogueBox = Open;
        Box.nameText = UiBuilder.CreateLabel("Name", box.Transform, "", 30, Color.White, new Vector2(400, 50));
        Box.dialogueText = UiBuilder.CreateLabel("Text", box.Transform, "", 30, Color.White, new Vector2(1000, 200));
        Box.m_CharacterImage = UiBuilder.CreateImage("Portrait", box.Transform, null, Color.White, new Vector2(150, 150));

        var npc = new SceneObject("Npc");
        Speaker = npc.AddComponent<RecordingHumanoid>();
        Speaker.CharacterName = "Old Fisher";
        // This is the speaker's default action, so a return to the default state shows up as
        // "Idle" in the recorded actions.
        Idle = new SceneObject("Idle").AddComponent<ActionTrigger>();
        Idle.ActionToPerform = "Idle";
        Idle.Behavior = Speaker;
        Speaker.DefaultAction = Idle;
        Focus = new SceneObject("CloseUp").AddComponent<VirtualCamera>();
        Focus.Priority = 0;

        Trigger = new SceneObject("Talk").AddComponent<DialogueTrigger>();
        Trigger.dialogues.Human = Speaker;
        Trigger.dialogues.Focus = Focus;
        Ended = new SceneObject("Ended").AddComponent<EventProbe>();
        // The probe counts calls, so a test can tell an end event that fired once from one that
        // fired twice or not at all.
        Trigger.dialogues.DialogueEndEvent = new Brackwater.Engine.Events.SceneEvent().AddCall(Ended, nameof(EventProbe.Hit));
        // Lets the new components have their first frame before the test acts. After it the
        // close-up is already switched off, which the opening test checks first.
        Runtime.Run(1, GameTest.Frame);
    }

    public GameManager Manager { get; }

    public RecordingHumanoid PlayerHumanoid { get; }

    public UIManager Hud { get; }

    public CameraBrain Brain { get; }

    public VirtualCamera Main { get; }

    public PanelAnimation Open { get; }

    public PanelAnimation Close { get; }

    public DialogueManager Box { get; }

    public RecordingHumanoid Speaker { get; }

    public ActionTrigger Idle { get; }

    public VirtualCamera Focus { get; }

    public DialogueTrigger Trigger { get; }

    public EventProbe Ended { get; }

    /// <summary>
    /// This is the trigger's own object, so changes made here before TriggerDialogue are what the
    /// conversation uses.
    /// </summary>
    public Dialogues Talk => Trigger.dialogues;

    public Label Text => Box.dialogueText!;

    /// <summary>What the box shows of the sentence right now.</summary>
    public string Shown => Text.VisibleCharacters < 0 ? Text.Text : Text.Text[..Text.VisibleCharacters];

    /// <summary>
    /// Replaces the whole conversation with one entry per string; with no arguments it becomes an
    /// empty array, which is how a talk without sentences is tested. The global:: prefix is needed
    /// because inside this namespace the plain name Dialogue means the namespace.
    /// </summary>
    public void Say(params string[] sentences) =>
        Talk.dialogue = sentences.Select(s => new global::Dialogue { sentences = s }).ToArray();

    /// <summary>
    /// The opening animation scales from 0 to 1, and any other id gets the reverse. AutoPlay is off
    /// so that an animation found playing was started by the dialogue code.
    /// </summary>
    private static PanelAnimation AddPanel(SceneObject box, string id)
    {
        var panel = box.AddComponent<PanelAnimation>();
        panel.Id = id;
        panel.AutoPlay = false;
        panel.Kind = PanelAnimationKind.Scale;
        panel.From = id == DialogueManager.OpenId ? 0f : 1f;
        panel.To = id == DialogueManager.OpenId ? 1f : 0f;
        return panel;
    }
}
