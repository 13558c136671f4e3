/*
 * Tests the riddle panel from the opening of a riddle to the asker's reply, along with the
 * counters for recruits and tries. Each test builds a RiddleFixture, opens a riddle, answers by
 * click, key or direct call, and steps time to see the reaction. The manager's phase goes from
 * Idle to Open, to Answered and, about two seconds later, back to Idle; many checks turn on which
 * phase ignores an answer. Sides and riddles are drawn at random, so tests ask the fixture for the
 * right slot or repeat the opening often enough to see each case.
 */
using Brackwater.Engine.Input;
using Tarn;

namespace Brackwater.Game.Tests.Riddles;

public class RIddleManagerTests : GameTest
{
    /// <summary>
    /// The event is raised at the third recruit and again at each one after it, so four recruits
    /// give two hits. The label is not capped and then reads 4/3.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "1/3")]
    [InlineData(2, 0, "2/3")]
    [InlineData(3, 1, "3/3")]
    [InlineData(4, 2, "4/3")]
    public void RecruitsCountUpAndTheThirdAndEveryLaterOneRaiseTheCompletion(int recruits, int raised, string shown)
    {
        var f = new RiddleFixture();
        Assert.Equal("0/3", f.Manager.TeamMateText!.Text);
        for (int i = 0; i < recruits; i++)
        {
            f.Manager.AddTeamMate();
        }

        Assert.Equal(raised, f.Completed.Hits);
        Assert.Equal(shown, f.Manager.TeamMateText.Text);
        Assert.Equal(0, f.Failed.Hits);
    }

    [Fact]
    public void TheCompletionCountsAFixedThreeRecruitsWhateverTheTeamSizeShown()
    {
        var f = new RiddleFixture();
        // TotalTeamMates changes only the number after the slash. With 5 shown, the third recruit
        // still raises the completion while the label reads 3/5.
        f.Manager.TotalTeamMates = 5;
        f.Manager.AddTeamMate();
        f.Manager.AddTeamMate();
        f.Manager.AddTeamMate();
        Assert.Equal(1, f.Completed.Hits);
        Assert.Equal("3/5", f.Manager.TeamMateText!.Text);
    }

    /// <summary>
    /// The third loss brings the count to 0 and fails the activity; a fourth takes it to -1 and
    /// fails it again. The hits arrive through the current activity's OnFailed event, which the
    /// fixture wires to the Failed probe.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "Tries : 2")]
    [InlineData(2, 0, "Tries : 1")]
    [InlineData(3, 1, "Tries : 0")]
    [InlineData(4, 2, "Tries : -1")]
    public void LostTriesCountDownAndAtNoneLeftTheCurrentActivityFails(int lost, int failures, string shown)
    {
        var f = new RiddleFixture();
        Assert.Equal("Tries : 3", f.Manager.TriesText!.Text);
        for (int i = 0; i < lost; i++)
        {
            f.Manager.DeductTries();
        }

        Assert.Equal(failures, f.Failed.Hits);
        Assert.Equal(shown, f.Manager.TriesText.Text);
        Assert.Equal(0, f.Completed.Hits);
    }

    [Fact]
    public void AnOpenedRiddleShowsItsRightAnswerAndOneOfItsWrongOnesOnEitherSideAtRandom()
    {
        var f = new RiddleFixture();
        var sides = new HashSet<int>();
        // Opening again without answering draws a new riddle and new sides. With even odds, forty
        // draws would miss one side about twice in 2^40 runs, so the check on both sides is not
        // flaky in practice.
        for (int i = 0; i < 40; i++)
        {
            f.Open();
            var riddle = f.Manager.Current!;
            Assert.Equal(riddle.Riddle, f.Manager.RiddleText!.Text);
            int right = f.RightSlot;
            Assert.InRange(right, 0, 1);
            // With two labels, 1 - right is the other slot: 0 gives 1 and 1 gives 0.
            Assert.Contains(f.Manager.OptionsText[1 - right].Text, riddle.WrongAnswers);
            sides.Add(right);
        }

        Assert.Equal([0, 1], sides.Order());
        Assert.True(f.Panel.ActiveInHierarchy);
        Assert.Equal("LookAround", f.HeroineActions[^1]);
        Assert.Same(f.Asker, f.Manager.TeamMate);
    }

    [Fact]
    public void WithThreeLabelsTheRightAnswerLandsNextToTheWrongOneAndTheThirdKeepsItsText()
    {
        var f = new RiddleFixture(options: 3);
        for (int i = 0; i < 30; i++)
        {
            // Resetting the labels before each opening lets the test tell the one that was not
            // written from one that still shows an earlier riddle.
            foreach (var label in f.Manager.OptionsText)
            {
                label.Text = "untouched";
            }

            f.Open();
            var texts = f.Manager.OptionsText.Select(l => l.Text).ToArray();
            int wrong = Array.FindIndex(texts, t => f.Manager.Current!.WrongAnswers.Contains(t));
            int right = Array.IndexOf(texts, f.Manager.Current!.CorrectAnswer);
            // The right answer goes one slot below the wrong one, except when the wrong one is in
            // slot 0. Wrong in 0 gives right in 1, wrong in 1 gives 0, and wrong in 2 gives 1.
            Assert.Equal(wrong == 0 ? 1 : wrong - 1, right);
            Assert.Single(texts, "untouched");
        }
    }

    [Theory]
    [InlineData("A piano", true)]
    [InlineData("a piano", false)]
    [InlineData("A piano ", false)]
    [InlineData("A  piano", false)]
    [InlineData("A jailer", false)]
    public void AnAnswerIsRightOnlyWhenItsTextMatchesExactly(string written, bool right)
    {
        // A pool of one riddle fixes the expected answer as "A piano", so the rows can vary it by
        // case, a trailing space and a doubled space.
        var f = new RiddleFixture(pool: [RiddleFixture.Pool()[0]]);
        f.Open();
        var label = f.Manager.OptionsText[0];
        // The label is overwritten before the click, so the verdict depends on the text it shows
        // and not on the slot in which the right answer was placed.
        label.Text = written;
        f.Buttons[0].Click();

        Assert.Equal(right, f.Manager.IsRight);
        Assert.Equal(RiddlePhase.Answered, f.Manager.Phase);
        Assert.True(f.Manager.ResponseText!.Object.ActiveInHierarchy);
        Assert.Contains(f.Manager.ResponseText.Text, right ? f.Manager.GoodResponse : f.Manager.BadResponse);
        Assert.Equal(right ? "Cheer" : "Scared", f.HeroineActions[^1]);
        Assert.Equal(right ? f.Manager.RightColor : f.Manager.WrongColor, f.FaceOf(0));
        Assert.True(f.Manager._audiosource!.IsPlaying);
    }

    [Fact]
    public void TheAskerRepliesTwoSecondsAfterTheAnswerAndTheReactionEnds()
    {
        var f = new RiddleFixture();
        f.Open();
        int right = f.RightSlot;
        f.Buttons[right].Click();
        // The two waits bracket the two-second delay: nothing is said at 1.8 seconds, and the
        // reply is up at 2.2.
        Seconds(1.8f);
        Assert.False(f.Talk.Box.isDialoging);
        Assert.True(f.Panel.ActiveInHierarchy);

        Seconds(0.4f);
        Assert.True(f.Talk.Box.isDialoging);
        Assert.Equal(RiddleFixture.RightReply, f.Talk.Text.Text);
        Assert.False(f.Panel.ActiveInHierarchy);
        Assert.Equal(RiddlePhase.Idle, f.Manager.Phase);
        Assert.Equal(0, f.Failed.Hits + f.Completed.Hits);

        // The next asker opens fresh: its answers can be tapped again and show their own colour.
        f.Open();
        Assert.All(f.Buttons, b => Assert.True(b.IsInteractable()));
        // The slot tapped last time is the one checked, since it is the one that could have kept
        // its colour.
        Assert.NotEqual(f.Manager.RightColor, f.FaceOf(right));
    }

    [Fact]
    public void OnlyTheFirstTapAnswersDoubleTapsAndTapsDuringTheReactionAreIgnored()
    {
        var f = new RiddleFixture();
        f.Open();
        int wrong = 1 - f.RightSlot;
        f.Buttons[wrong].Click();
        f.Buttons[wrong].Click();
        // Calling the manager directly gets past any disabled button, so this shows that the
        // manager itself refuses a second answer.
        f.Manager.CheckRiddle(f.Manager.OptionsText[1 - wrong]);
        Frames(30);
        f.Buttons[1 - wrong].Click();
        Assert.False(f.Manager.IsRight);
        // The count of reactions tells an ignored tap from one that was judged again with the same
        // result.
        Assert.Equal(1, f.HeroineActions.Count(a => a == "Scared"));
        Assert.DoesNotContain("Cheer", f.HeroineActions);

        Seconds(2.5f);
        Assert.Equal(RiddleFixture.WrongReply, f.Talk.Text.Text);

        // With the reply on screen and no riddle open, a stray tap judges nothing.
        f.Manager.CheckRiddle(f.Manager.OptionsText[0]);
        Seconds(3f);
        Assert.Equal(1, f.HeroineActions.Count(a => a == "Scared"));
        Assert.Equal(RiddlePhase.Idle, f.Manager.Phase);
    }

    [Fact]
    public void APauseHoldsTheReplyUntilTheGameGoesOn()
    {
        var f = new RiddleFixture();
        f.Open();
        f.Buttons[f.RightSlot].Click();
        // The reply waits on scaled time: five seconds of frames at scale zero bring it no nearer,
        // and the full delay is still to run afterwards.
        Time.TimeScale = 0f;
        Seconds(5f);
        Assert.False(f.Talk.Box.isDialoging);
        Assert.Equal(RiddlePhase.Answered, f.Manager.Phase);

        Time.TimeScale = 1f;
        Seconds(2.1f);
        Assert.True(f.Talk.Box.isDialoging);
    }

    /// <summary>
    /// The number is the slot that should be answered, and -1 marks presses that leave the riddle
    /// open. Enter with nothing chosen answers nothing, and an arrow alone only chooses. After
    /// Right then Left, Enter takes slot 0, so the last arrow counts.
    /// </summary>
    [Theory]
    [InlineData("Alpha1", 0)]
    [InlineData("Alpha2", 1)]
    [InlineData("Left Enter", 0)]
    [InlineData("Right Enter", 1)]
    [InlineData("Right Left Enter", 0)]
    [InlineData("pad:West", 0)]
    [InlineData("pad:East", 1)]
    [InlineData("pad:DpadLeft pad:South", 0)]
    [InlineData("pad:DpadRight pad:South", 1)]
    [InlineData("pad:DpadRight pad:DpadLeft pad:South", 0)]
    [InlineData("Enter", -1)]
    [InlineData("Left", -1)]
    public void KeysAndPadButtonsPickAnAnswerDirectlyOrByArrowsThenEnter(string presses, int answered)
    {
        var f = new RiddleFixture();
        var input = new ScriptedInputProvider();
        Runtime.System<InputSystem>().Provider = input;
        AddKeys(f);
        // This frame and the one after opening let the key components run before the first press
        // arrives.
        Frames(1);
        f.Open();
        Frames(1);
        foreach (var press in presses.Split(' '))
        {
            Press(input, press);
        }

        if (answered < 0)
        {
            Assert.Equal(RiddlePhase.Open, f.Manager.Phase);
            return;
        }

        Assert.Equal(RiddlePhase.Answered, f.Manager.Phase);
        // The right side is random, so the expected verdict is worked out: true only if the slot
        // answered happens to hold the right answer.
        Assert.Equal(f.RightSlot == answered, f.Manager.IsRight);
    }

    [Fact]
    public void APauseCardOverThePanelStopsTheAnswerKeys()
    {
        var f = new RiddleFixture();
        var input = new ScriptedInputProvider();
        Runtime.System<InputSystem>().Provider = input;
        AddKeys(f);
        var cover = Brackwater.Engine.UI.UiBuilder.CreateCanvas("PauseCanvas", sortingOrder: 50);
        // The image is much larger than the panel and its canvas sorts at 50, so it lies over the
        // answers. Both routes, the direct key and arrow with Enter, have to be stopped by it.
        var dim = Brackwater.Engine.UI.UiBuilder.CreateImage("Dim", cover.Transform, null, Color.Black, new Vector2(4000, 4000));
        Frames(1);
        f.Open();
        Frames(1);
        Press(input, "Alpha1");
        Press(input, "Right");
        Press(input, "Enter");
        Assert.Equal(RiddlePhase.Open, f.Manager.Phase);

        // Hiding the image alone brings the keys back, which shows that the cover was the cause
        // and not the earlier presses.
        dim.Object.SetActive(false);
        Frames(1);
        Press(input, "Alpha2");
        Assert.Equal(RiddlePhase.Answered, f.Manager.Phase);
    }

    [Fact]
    public void ARiddleWithoutAnAnswerIsReportedOnceAndNeverAsked()
    {
        var broken = new global::Riddles { Riddle = "What has no answer?", CorrectAnswer = "", WrongAnswers = ["This"] };
        var unoffered = new global::Riddles { Riddle = "What has one answer only?", CorrectAnswer = "This", WrongAnswers = [] };
        var good = RiddleFixture.Pool()[1];
        var f = new RiddleFixture(pool: [broken, unoffered, good]);
        // The warnings are counted before the first opening, so they come from the check made when
        // the pool is set up. The openings that follow may draw only the third riddle.
        Assert.Equal(2, Lines.Count(l => l.StartsWith("warning: ", StringComparison.Ordinal) && l.Contains("never asked", StringComparison.Ordinal)));
        for (int i = 0; i < 20; i++)
        {
            f.Open();
            Assert.Same(good, f.Manager.Current);
        }
    }

    [Fact]
    public void APoolWithNothingToAskOpensNoRiddleAndSaysSoOnce()
    {
        var f = new RiddleFixture(pool: [new global::Riddles { Riddle = "Nothing?" }]);
        f.Open();
        f.Open();
        Assert.Equal(RiddlePhase.Idle, f.Manager.Phase);
        Assert.False(f.Panel.ActiveInHierarchy);
        // Two openings, one line: the message is not repeated for each attempt.
        Assert.Single(Lines, l => l.Contains("no riddle with a question", StringComparison.Ordinal));
        // An answer with no riddle open has to leave the phase at Idle.
        f.Manager.CheckRiddle(f.Manager.OptionsText[0]);
        Assert.Equal(RiddlePhase.Idle, f.Manager.Phase);
    }

    [Fact]
    public void AnAskerWithoutAReplyForAWrongAnswerIsReportedAndTheWrongAnswerPassesQuietly()
    {
        var f = new RiddleFixture(withWrongReply: false);
        // The missing reply is already reported once the fixture is built, before a riddle is
        // asked.
        Assert.Single(Lines, l => l.StartsWith("warning: ", StringComparison.Ordinal) && l.Contains("no OnWrongAnswer", StringComparison.Ordinal));
        f.Open();
        f.Buttons[1 - f.RightSlot].Click();
        // Past the two-second delay, so the manager has had its chance to call the missing reply.
        // It goes back to Idle without a dialogue or an error line.
        Seconds(2.5f);
        Assert.False(f.Talk.Box.isDialoging);
        Assert.Equal(RiddlePhase.Idle, f.Manager.Phase);
        Assert.DoesNotContain(Lines, l => l.StartsWith("error: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Presses one key or pad button for a single frame. The name after "pad:" has to match a
    /// GamepadButton and other names a Key, or Enum.Parse throws.
    /// </summary>
    private static void Press(ScriptedInputProvider input, string press)
    {
        if (press.StartsWith("pad:", StringComparison.Ordinal))
        {
            var pad = Enum.Parse<GamepadButton>(press[4..]);
            input.GamepadConnected = true;
            input.HoldGamepadButton(pad);
            Frames(1);
            input.ReleaseGamepadButton(pad);
        }
        else
        {
            var key = Enum.Parse<Key>(press);
            input.HoldKey(key);
            Frames(1);
            input.ReleaseKey(key);
        }

        // A frame with the button up separates this press from the next, so the same key can be
        // pressed twice in a row.
        Frames(1);
    }

    /// <summary>
    /// Puts the answer keys on the closed panel, so a riddle has to be opened before they can act.
    /// Slot 0 gets the Answer1 shortcut and each other slot Answer2, which suits a fixture with two
    /// options.
    /// </summary>
    private static void AddKeys(RiddleFixture f)
    {
        var keys = f.Panel.AddComponent<RiddleAnswerKeys>();
        keys.Answers = f.Buttons;
        for (int i = 0; i < f.Buttons.Length; i++)
        {
            f.Buttons[i].Object.AddComponent<Brackwater.Engine.UI.ButtonShortcut>().ButtonName = i == 0 ? "Answer1" : "Answer2";
        }
    }
}
