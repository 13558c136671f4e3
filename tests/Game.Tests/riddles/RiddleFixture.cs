/*
 * Sets up a riddle panel with all that it talks to, so that a test can open a riddle and watch the
 * outcome. The constructor wires the manager, labels, buttons, reactions, asker and activity by
 * hand, closes the panel, runs one frame and then starts the activities. Tests call Open, click a
 * button or the manager, and read the result from the probes, from HeroineActions and from the
 * dialogue in Talk. The manager holds the current riddle, so RightSlot makes sense only after a
 * riddle has been opened.
 */
using Brackwater.Engine.Audio;
using Brackwater.Engine.Tween;
using Brackwater.Engine.UI;
using Brackwater.Game.Tests.Dialogue;
using Brackwater.Game.Tests.Triggers;
using Tarn;

namespace Brackwater.Game.Tests.Riddles;

/// <summary>
/// A riddle panel over a level that can hold a conversation: the riddle label, two answer
/// buttons, the counters, the heroine's reactions, one asker with a reply for each outcome and
/// a current activity that can fail.
/// </summary>
public sealed class RiddleFixture
{
    public const string RightReply = "You got it! Count me in.";
    public const string WrongReply = "Not quite. Have another think.";

    public RiddleFixture(int options = 2, global::Riddles[]? pool = null, bool withWrongReply = true)
    {
        // Comes first because the actions and replies built further down take their heroine,
        // speaker and focus from it.
        Talk = new DialogueFixture();
        var canvas = UiBuilder.CreateCanvas("RiddleCanvas");
        Panel = UiBuilder.CreatePanel("Card", canvas.Transform, new Vector2(1200, 700)).Object;
        Manager = new SceneObject("Riddles").AddComponent<RIddleManager>();
        Manager.RiddlePanel = Panel;
        Manager.RiddleText = UiBuilder.CreateLabel("Riddle", Panel.Transform, "", 50, Color.Black, new Vector2(1000, 300), new Vector2(0, 150));
        Buttons = new Button[options];
        Manager.OptionsText = new Label[options];
        for (int i = 0; i < options; i++)
        {
            // The old text differs from the answers in the default pool, so a slot that was not
            // written is not mistaken for one of them. The buttons stand 420 apart: x = -420, 0,
            // 420.
            Buttons[i] = UiBuilder.CreateButton("Answer" + i, Panel.Transform, "old " + i, new Vector2(-420 + (i * 420), -150), size: new Vector2(380, 130));
            Manager.OptionsText[i] = Buttons[i].Object.GetComponentInChildren<Label>()!;
            // The click passes the label itself, not its index, so the manager judges the text
            // shown at that moment.
            Buttons[i].OnClick.AddCall(Manager, nameof(RIddleManager.CheckRiddle), Brackwater.Engine.Events.EventArgument.OfObject(Manager.OptionsText[i]));
        }

        Manager.TriesText = UiBuilder.CreateLabel("Tries", Panel.Transform, "", 30, Color.Black, new Vector2(300, 60), new Vector2(-400, 300));
        Manager.TeamMateText = UiBuilder.CreateLabel("Team", Panel.Transform, "", 30, Color.Black, new Vector2(300, 60), new Vector2(400, 300));
        Manager.ResponseText = UiBuilder.CreateLabel("Response", Panel.Transform, "", 40, Color.Black, new Vector2(600, 80), new Vector2(0, 0));
        Manager.ResponseText.Object.SetActive(false);
        // One animation for each outcome sits on the same label, told apart by its Id. Neither
        // plays by itself.
        foreach (var id in new[] { "Right", "Wrong" })
        {
            var animation = Manager.ResponseText.Object.AddComponent<PanelAnimation>();
            animation.Id = id;
            animation.AutoPlay = false;
        }

        Manager.GoodResponse = ["Brilliant!", "Well done!"];
        Manager.BadResponse = ["Oh dear…"];
        // Only null falls back to the default pool; an empty array would be used as given.
        Manager.Riddles = pool ?? Pool();
        Manager.ThinkingAction = Action("Think", "LookAround");
        Manager.HappyAction = Action("Happy", "Cheer");
        Manager.SadAction = Action("Sad", "Scared");
        Manager._audiosource = new SceneObject("Voice").AddComponent<AudioSource>();
        // At 44,100 samples a second, 441 zero samples make a silent clip of a hundredth of a
        // second.
        Manager.CorrectSounds = [new AudioClip("right", 441, 44100, static () => new float[441])];
        Manager.WrongSounds = [new AudioClip("wrong", 441, 44100, static () => new float[441])];
        Completed = new SceneObject("Completed").AddComponent<EventProbe>();
        Manager.OnCompleteEvent = new Brackwater.Engine.Events.SceneEvent().AddCall(Completed, nameof(EventProbe.Hit));

        Asker = new SceneObject("Asker").AddComponent<TeamMate>();
        Asker.RiddleManager = Manager;
        Asker.OnCorrectAnswer = Reply("Glad", RightReply);
        // A null here leaves the asker with no reply to a wrong answer, which one test relies on.
        Asker.OnWrongAnswer = withWrongReply ? Reply("Sorry", WrongReply) : null;

        Failed = new SceneObject("Failed").AddComponent<EventProbe>();
        var activity = new SceneObject("Riddling").AddComponent<Activity>();
        activity.OnFailed = new Brackwater.Engine.Events.SceneEvent().AddCall(Failed, nameof(EventProbe.Hit));
        Activities = new SceneObject("Activities").AddComponent<ActivityManager>();
        // The failing activity is the only one in the list, at level 0, so it is the one that
        // running out of tries should fail.
        Activities.Activity = [new ActivityData { LevelIndex = 0, m_Activity = activity }];
        // The order matters: the panel is closed before the frame runs, the components get that
        // frame with their fields already set, and only then does Init start the activity.
        Panel.SetActive(false);
        Runtime.Run(1, GameTest.Frame);
        Activities.Init();
    }

    public DialogueFixture Talk { get; }

    public RIddleManager Manager { get; }

    public SceneObject Panel { get; }

    public Button[] Buttons { get; }

    public TeamMate Asker { get; }

    public EventProbe Completed { get; }

    public EventProbe Failed { get; }

    /// <summary>
    /// Kept so that a test can reach the activity manager after Init has run.
    /// </summary>
    public ActivityManager Activities { get; }

    /// <summary>The actions started on the heroine, in order.</summary>
    public List<string> HeroineActions => Talk.PlayerHumanoid.Started.Select(s => s.Action).ToList();

    /// <summary>The label that shows the right answer of the riddle on screen.</summary>
    public int RightSlot => Array.FindIndex(Manager.OptionsText, l => l.Text == Manager.Current!.CorrectAnswer);

    /// <summary>
    /// Builds new riddles on each call, so a test that alters one does not affect another. The
    /// first has two wrong answers to draw from and the second just one.
    /// </summary>
    public static global::Riddles[] Pool() =>
    [
        new global::Riddles { Riddle = "What has keys but opens no doors?", CorrectAnswer = "A piano", WrongAnswers = ["A jailer", "A map"] },
        new global::Riddles { Riddle = "What gets wetter the more it dries?", CorrectAnswer = "A towel", WrongAnswers = ["A sponge"] },
    ];

    /// <summary>The answer face's colour now.</summary>
    public Color FaceOf(int slot) => Buttons[slot].TargetGraphic!.Color;

    /// <summary>
    /// Asks the manager directly on the asker's behalf, without going through the asker's own
    /// trigger.
    /// </summary>
    public void Open() => Manager.GenerateRiddle(Asker);

    /// <summary>
    /// Makes a trigger that performs the named action on the heroine, where HeroineActions picks it
    /// up.
    /// </summary>
    private ActionTrigger Action(string name, string action)
    {
        var trigger = new SceneObject(name).AddComponent<ActionTrigger>();
        trigger.ActionToPerform = action;
        trigger.Behavior = Talk.PlayerHumanoid;
        return trigger;
    }

    /// <summary>
    /// Makes a dialogue of one sentence, so the text on screen can be compared with RightReply or
    /// WrongReply as a whole.
    /// </summary>
    private DialogueTrigger Reply(string name, string sentence)
    {
        var trigger = new SceneObject(name).AddComponent<DialogueTrigger>();
        trigger.dialogues.Human = Talk.Speaker;
        trigger.dialogues.Focus = Talk.Focus;
        trigger.dialogues.dialogue = [new global::Dialogue { sentences = sentence }];
        return trigger;
    }
}
