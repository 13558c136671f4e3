/*
 * Tests the rules of a conversation from its opening to its end event, on a fresh DialogueFixture
 * for each test. A test fills in the talk, starts it with TriggerDialogue, and moves on with
 * DisplayNextSentence or simulated input. Starting and advancing act at once, within the call,
 * while typing and camera changes need frames, so some asserts directly follow a call and others
 * come after Frames. OpenOnKey, at the end, stands in for a key binding that opens a talk.
 */
using Brackwater.Engine.Cameras;
using Brackwater.Engine.Input;
using Brackwater.Engine.UI;
using Tarn;

namespace Brackwater.Game.Tests.Dialogue;

/// <summary>
/// The fixture offers one speaker, one close-up and one trigger; tests that need a second
/// conversation or action add their own objects to the same world.
/// </summary>
public class DialogueManagerTests : GameTest
{
    // Built in the constructor body: field initialisers would run before the base resets the world.
    private readonly DialogueFixture _level;

    public DialogueManagerTests() => _level = new DialogueFixture();

    /// <summary>
    /// With three sentences, the first two presses move on and the third ends the talk. A fourth
    /// press, made with the box closed, must not fire the end event again.
    /// </summary>
    [Fact]
    public void ThreeSentencesEndOnTheThirdPressOfNext()
    {
        _level.Say("One.", "Two.", "Three.");
        _level.Trigger.TriggerDialogue();
        Frames(10);
        Assert.Equal("One.", _level.Shown);

        _level.Box.DisplayNextSentence();
        Frames(10);
        Assert.Equal("Two.", _level.Shown);
        _level.Box.DisplayNextSentence();
        Frames(10);
        Assert.Equal("Three.", _level.Shown);
        Assert.True(_level.Box.isDialoging);
        Assert.Equal(0, _level.Ended.Hits);

        _level.Box.DisplayNextSentence();
        Assert.False(_level.Box.isDialoging);
        Assert.Equal(1, _level.Ended.Hits);

        _level.Box.DisplayNextSentence();
        Assert.Equal(1, _level.Ended.Hits);
    }

    [Fact]
    public void TypingRevealsOneCharacterPerFrame()
    {
        string sentence = new string('a', 60) + new string('b', 60);
        _level.Say(sentence);
        _level.Trigger.TriggerDialogue();

        // The whole sentence goes into the label at once and typing just raises the count of
        // visible characters, so the layout can be settled from the start.
        Assert.Same(sentence, _level.Text.Text);
        // The first character is visible straight after the trigger, before any frame. The loop
        // then runs 119 frames, and 1 + 119 gives the 120 checked after it.
        for (int frame = 1; frame < 120; frame++)
        {
            Assert.Equal(frame, _level.Text.VisibleCharacters);
            Frames(1);
        }

        Assert.Equal(120, _level.Text.VisibleCharacters);
        Frames(5);
        Assert.Equal(sentence, _level.Shown);
    }

    [Fact]
    public void NextDuringTypingSkipsTheRestOfTheSentence()
    {
        _level.Say("The tide is turning, child.", "Go now.");
        _level.Trigger.TriggerDialogue();
        Frames(5);
        // One character at the start plus five frames makes six: "The ti".
        Assert.Equal("The ti", _level.Shown);

        _level.Box.DisplayNextSentence();
        // A press in mid-sentence goes directly to the next sentence, whose first character shows
        // at once, without first completing the old one.
        Assert.Equal("G", _level.Shown);
        for (int i = 0; i < 40; i++)
        {
            Frames(1);
            // The text shown must be a beginning of "Go now." on each frame. If the skipped
            // sentence were still typing alongside, the text or its visible count would be
            // disturbed and this would catch it.
            Assert.StartsWith(_level.Shown, "Go now.");
        }

        Assert.Equal("Go now.", _level.Shown);
    }

    [Fact]
    public void OpeningFocusesTheCloseUpAndClosingReleasesIt()
    {
        // These values differ from the fixture's, so the asserts prove that they were taken from
        // the talk. The two blend times differ as well, to tell the opening blend from the closing
        // one.
        _level.Talk.FiledOfview = 18f;
        _level.Talk.BlendModeStart = CameraBlendDefinition.EaseInOut(1.5f);
        _level.Talk.BlendModeEnd = CameraBlendDefinition.EaseInOut(0.5f);
        _level.Say("Hello.");
        Assert.False(_level.Focus.Object.ActiveSelf);

        _level.Trigger.TriggerDialogue();
        Frames(2);

        Assert.True(_level.Focus.Object.ActiveSelf);
        Assert.Equal(DialogueManager.FocusPriority, _level.Focus.Priority);
        Assert.Equal(18f, _level.Focus.Lens.FieldOfView);
        Assert.Equal(1.5f, _level.Brain.DefaultBlend.Time);
        // The brain reports the close-up as active as soon as the switch begins, so two frames do,
        // even with a blend of 1.5 seconds.
        Assert.Same(_level.Focus, _level.Brain.ActiveVirtualCamera);
        Assert.True(_level.Hud.isFocus);
        Assert.False(_level.Manager.Controller!.CanControl);
        Assert.Equal("Old Fisher", _level.Box.nameText!.Text);

        _level.Box.DisplayNextSentence();
        Frames(2);

        Assert.False(_level.Focus.Object.ActiveSelf);
        // The priority must drop back as well: at its raised value the close-up would win over the
        // main camera if it were ever switched on again.
        Assert.Equal(0, _level.Focus.Priority);
        Assert.Equal(0.5f, _level.Brain.DefaultBlend.Time);
        Assert.Same(_level.Main, _level.Brain.ActiveVirtualCamera);
        Assert.False(_level.Hud.isFocus);
        Assert.True(_level.Manager.Controller.CanControl);
    }

    [Fact]
    public void BoxPlaysItsOpenAnimationsOnOpeningAndItsCloseAnimationsOnClosing()
    {
        _level.Say("Hello.");
        // Thirty idle frames show that the box does not open by itself before a conversation
        // starts.
        Frames(30);
        Assert.False(_level.Open.IsPlaying);

        _level.Trigger.TriggerDialogue();
        Assert.True(_level.Open.IsPlaying);
        Assert.False(_level.Close.IsPlaying);

        _level.Box.DisplayNextSentence();
        Assert.True(_level.Close.IsPlaying);
        // No frame has run since the opening began, so closing must itself finish the opening
        // animation; otherwise both would scale the same box at once.
        Assert.True(_level.Open.IsComplete);
    }

    [Fact]
    public void EachSentenceStartsItsActionAndItsEvents()
    {
        var point = new SceneObject("Point").AddComponent<ActionTrigger>();
        point.ActionToPerform = "Point";
        point.Behavior = _level.Speaker;
        var said = new SceneObject("Said").AddComponent<EventProbe>();
        _level.Talk.dialogue =
        [
            new global::Dialogue { sentences = "Look." },
            new global::Dialogue { sentences = "There!", Actions = point, TriggerEvents = CallOf(said, nameof(EventProbe.Hit)) },
        ];
        // Drops whatever was recorded during setup, so that the list holds just what this test
        // causes.
        _level.Speaker.Started.Clear();
        _level.Idle.SetAction();

        _level.Trigger.TriggerDialogue();
        Assert.Equal(0, said.Hits);
        _level.Box.DisplayNextSentence();

        // "Idle" comes from the explicit call above. The first sentence has no action and adds
        // nothing, so the speaker keeps its pose until the second one starts "Point".
        Assert.Equal<string>(["Idle", "Point"], _level.Speaker.Started.Select(s => s.Action));
        Assert.Equal(1, said.Hits);
    }

    /// <summary>
    /// The sentence starts "Point" in both cases. When asked, the end adds "Idle" after it;
    /// otherwise "Point" stays the last action. The end event fires either way.
    /// </summary>
    [Theory]
    [InlineData(true, "Idle")]
    [InlineData(false, "Point")]
    public void AtTheEndTheSpeakerReturnsToItsDefaultStateOnlyWhenAsked(bool atEndDefault, string last)
    {
        var point = new SceneObject("Point").AddComponent<ActionTrigger>();
        point.ActionToPerform = "Point";
        point.Behavior = _level.Speaker;
        _level.Talk.AtEndDefaultState = atEndDefault;
        _level.Talk.dialogue = [new global::Dialogue { sentences = "There!", Actions = point }];

        _level.Trigger.TriggerDialogue();
        _level.Box.DisplayNextSentence();

        Assert.Equal(last, _level.Speaker.Started[^1].Action);
        Assert.Equal(1, _level.Ended.Hits);
    }

    /// <summary>
    /// An empty conversation still goes through its full end: the closing blend is set, the speaker
    /// returns to its default action and the end event fires once, all before TriggerDialogue
    /// returns. Game logic that waits for the end event is therefore not left hanging.
    /// </summary>
    [Fact]
    public void ZeroSentencesOpenAndCloseWithinTheStart()
    {
        _level.Say();
        _level.Talk.BlendModeEnd = CameraBlendDefinition.EaseInOut(0.25f);
        _level.Speaker.Started.Clear();

        _level.Trigger.TriggerDialogue();

        Assert.False(_level.Box.isDialoging);
        Assert.Equal(1, _level.Ended.Hits);
        Assert.Equal(0.25f, _level.Brain.DefaultBlend.Time);
        Assert.Equal<string>(["Idle"], _level.Speaker.Started.Select(s => s.Action));
        Assert.False(_level.Hud.isFocus);
    }

    [Fact]
    public void ConversationWithoutCloseUpReportsAndDoesNotStart()
    {
        _level.Say("Hello.");
        // The close-up is removed after the fixture's first frame, so it is the start of the talk
        // that has to notice the gap. It logs the error and leaves the box, the HUD and the end
        // event untouched.
        _level.Talk.Focus = null;

        _level.Trigger.TriggerDialogue();
        Frames(3);

        Assert.Contains("error: There is No Focus For Dialogue", Lines);
        Assert.False(_level.Box.isDialoging);
        Assert.False(_level.Hud.isFocus);
        Assert.False(_level.Open.IsPlaying);
        Assert.Equal(0, _level.Ended.Hits);
        Assert.Equal("", _level.Text.Text);
    }

    /// <summary>
    /// Both talks share the box and the close-up. The second takes over while the first is still
    /// typing, and from then on the end belongs to the second, so anything waiting on the first
    /// one's end event gets no call.
    /// </summary>
    [Fact]
    public void StartingAnotherConversationReplacesTheFirstWhoseEndNeverFires()
    {
        _level.Say("First, one.", "First, two.");
        _level.Trigger.TriggerDialogue();
        var other = new SceneObject("Other").AddComponent<DialogueTrigger>();
        var otherEnded = new SceneObject("OtherEnded").AddComponent<EventProbe>();
        other.dialogues.Human = _level.PlayerHumanoid;
        other.dialogues.Focus = _level.Focus;
        other.dialogues.dialogue = [new global::Dialogue { sentences = "Second." }];
        other.dialogues.DialogueEndEvent = CallOf(otherEnded, nameof(EventProbe.Hit));
        // These frames let the first talk type a little and give the new trigger its first frames
        // before it is used.
        Frames(2);

        other.TriggerDialogue();
        Frames(10);
        Assert.Equal("Second.", _level.Shown);
        Assert.Equal("Mira", _level.Box.nameText!.Text);
        _level.Box.DisplayNextSentence();

        Assert.Equal(1, otherEnded.Hits);
        Assert.Equal(0, _level.Ended.Hits);
        Assert.False(_level.Box.isDialoging);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PortraitShowsOnlyWhenTheConversationHasOne(bool withPortrait)
    {
        var sprite = withPortrait ? SpriteFactory.Circle() : null;
        _level.Talk.CharacterImage = sprite;
        _level.Say("Hello.");

        _level.Trigger.TriggerDialogue();

        Assert.Equal(withPortrait, _level.Box.m_CharacterImage!.Object.ActiveSelf);
        if (withPortrait)
        {
            Assert.Same(sprite, _level.Box.m_CharacterImage.Sprite);
        }
    }

    /// <summary>
    /// No speaker is assigned here: with isPlayer set, the trigger fills in the player's humanoid
    /// itself. The flag is set after the component is added but before a frame runs, which is still
    /// early enough.
    /// </summary>
    [Fact]
    public void PlayerConversationTakesThePlayersHumanoidAndHidesTheCloseUpAtStart()
    {
        var talk = new SceneObject("SelfTalk").AddComponent<DialogueTrigger>();
        var closeUp = new SceneObject("SelfCloseUp").AddComponent<VirtualCamera>();
        talk.isPlayer = true;
        talk.dialogues.Focus = closeUp;
        Frames(1);

        Assert.Same(_level.PlayerHumanoid, talk.dialogues.Human);
        Assert.False(closeUp.Object.ActiveSelf);
    }

    /// <summary>
    /// Exactly one of the two values is set in each row, and the test relies on this when it reads
    /// pad without checking it.
    /// </summary>
    public static TheoryData<Key?, GamepadButton?> NextInputs => new()
    {
        { Key.Enter, null },
        { Key.E, null },
        { null, GamepadButton.South },
    };

    [Theory]
    [MemberData(nameof(NextInputs))]
    public void EnterEAndTheSouthButtonPressNext(Key? key, GamepadButton? pad)
    {
        var script = new ScriptedInputProvider { GamepadConnected = pad is not null };
        Runtime.System<InputSystem>().Provider = script;
        _level.Say("One.", "Two.");
        _level.Trigger.TriggerDialogue();
        Frames(5);

        if (key is Key k)
        {
            script.HoldKey(k);
        }
        else
        {
            script.HoldGamepadButton(pad!.Value);
        }

        // The key or button stays held for all ten frames, yet the talk is still on its second
        // sentence. A hold must count as one press, as a second would have ended the talk.
        Frames(10);
        Assert.Equal("Two.", _level.Shown);
        Assert.True(_level.Box.isDialoging);
    }

    /// <summary>
    /// The opener and the dialogue box can both see E go down in the same frame. If that press also
    /// counted as Next, the box would be showing "Two." by the end.
    /// </summary>
    [Fact]
    public void ThePressThatOpensAConversationDoesNotAlsoSkipItsFirstSentence()
    {
        var script = new ScriptedInputProvider();
        Runtime.System<InputSystem>().Provider = script;
        var opener = new SceneObject("Opener").AddComponent<OpenOnKey>();
        opener.Trigger = _level.Trigger;
        _level.Say("One.", "Two.");
        // Gives the opener one frame with the key up before the press arrives.
        Frames(1);

        script.HoldKey(Key.E);
        Frames(1);
        Assert.True(_level.Box.isDialoging);
        Frames(5);

        Assert.Equal("One.", _level.Shown);
    }
}

/// <summary>Opens a conversation from its frame hook when E goes down, as a HUD key binding would.</summary>
public sealed class OpenOnKey : Component
{
    /// <summary>
    /// Must be set before E is pressed, since the hook uses it without a null check.
    /// </summary>
    public DialogueTrigger? Trigger;

    protected override void OnFrame()
    {
        // True just in the frame in which the key goes down, so holding E does not start the
        // conversation over and over.
        if (Controls.GetKeyDown(Key.E))
        {
            Trigger!.TriggerDialogue();
        }
    }
}
