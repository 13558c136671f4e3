/*
 * Runs the story levels headless from boot, with the autoplay bot, a scripted player or no one at
 * the controls, and checks how each run goes and ends. Play adds the level presets and calls
 * PlayAsStarted, which boots and runs the frames with Watch.Sample called along the way; the
 * returned Watch holds what was seen in passing. The end state is read from Prefs, the log in
 * Lines and the live scene, so those checks come before GameBoot.Stop. Tests that steer the level
 * themselves run one frame through Play and step on with Runtime.RunUntil.
 */
using Brackwater.Autoplay;
using Brackwater.Engine;
using Brackwater.Engine.Content;
using Tarn;

namespace Brackwater.Playthrough.Tests;

/// <summary>The story levels booted as the program boots them, played by the bot to the end.</summary>
public class LevelPlaythroughTests() : BootedRunTest("level")
{
    /// <summary>
    /// The most frames a bot run may take. A finished run ends earlier, so using up the budget
    /// counts as a failure.
    /// </summary>
    private const int FrameBudget = 20000;

    /// <summary>What a run showed on the screen, sampled every frame.</summary>
    private sealed class Watch
    {
        // The hint text as the player reads it on the frame's hint panel.
        private const string HintPath = "Frame/HUD/HintPanel/Text";

        /// <summary>
        /// A text is added only if it differs from the last entry: a hint shown for 500 frames
        /// counts once, and one that comes back after another is listed again. The tests rely on
        /// these counts.
        /// </summary>
        public readonly List<string> Hints = new();
        public readonly HashSet<AutoplayState> States = new();

        // Who spoke, one entry per turn, as the box's name label showed it.
        public readonly List<string> Speakers = new();
        public bool CompletePanelSeen;
        public bool PanelOverDialogue;
        /// <summary>
        /// The number of talking frames in which the close-up was not clear; the tests that read it
        /// allow none.
        /// </summary>
        public int BlockedCloseUpFrames;
        public bool DialogueSeen;
        public bool SubtitleSeen;
        public bool HintOverDialogue;
        public int Frames;
        /// <summary>
        /// Whether the sample before this one was inside a conversation, which tells a new
        /// conversation from the same speaker carrying on.
        /// </summary>
        private bool _wasTalking;

        /// <summary>
        /// Managers and scene objects can be missing at the moment of a sample, so the first
        /// lookups accept null. The flags are set with |= and stay true once seen, however briefly
        /// the thing was on screen.
        /// </summary>
        public void Sample()
        {
            Frames++;
            var hud = UIManager.Instance;
            string? hint = Objects.FindByName(HintPath)?.GetComponent<Brackwater.Engine.UI.Label>()?.Text;
            if (!string.IsNullOrEmpty(hint) && (Hints.Count == 0 || Hints[^1] != hint))
            {
                Hints.Add(hint);
            }

            CompletePanelSeen |= AutoplayBot.IsShown(hud?.MissionCompletePanel);
            bool talking = DialogueManager.Instance is { isDialoging: true };
            DialogueSeen |= talking;
            PanelOverDialogue |= talking && AutoplayBot.IsShown(hud?.MissionCompletePanel);
            // Read only during a conversation, so a name left on the label afterwards is not taken
            // for a turn.
            string? speaker = talking ? DialogueManager.Instance!.nameText?.Text : null;
            // A turn begins when the name changes or a conversation has just started. Mira, Mira,
            // Nell, Mira on successive frames gives Mira, Nell, Mira. Without the _wasTalking
            // test, a second conversation opened by the last speaker would go unrecorded.
            if (!string.IsNullOrEmpty(speaker) && (Speakers.Count == 0 || Speakers[^1] != speaker || !_wasTalking))
            {
                Speakers.Add(speaker);
            }

            // Has to come after the speaker check, which needs the value from the sample before.
            _wasTalking = talking;
            // With no focus or no speaking character there is no close-up to judge, and the frame
            // adds nothing to the count.
            if (talking && DialogueManager.Instance!.Focus is { } focus && DialogueManager.Instance.m_Character is { } talker)
            {
                var player = GameManager.Instance!.Player!.Transform;
                // Takes the focus position as the viewpoint and passes the faces of both the
                // talker and the player, so a view that is clear for only one of them should not
                // pass.
                bool clear = CloseUpFraming.IsClear(focus.Transform.Position, CloseUpFraming.MinClearance, CloseUpFraming.FaceOf(talker.Transform), talker.Transform, CloseUpFraming.FaceOf(player), player);
                BlockedCloseUpFrames += clear ? 0 : 1;
            }
            // Goes by the panel object being active and not by its alpha, so a panel faded out but
            // still active counts as being over the conversation.
            HintOverDialogue |= talking && hud?.HintPanel is { } hintPanel && hintPanel.Object.ActiveInHierarchy;
            var subtitle = Objects.FindByName("Overlay/Bar/Text");
            SubtitleSeen |= subtitle is not null && subtitle.ActiveInHierarchy;
            var bot = Runtime.TryGetSystem<AutoplayBot>();
            // A run without the bot leaves States empty.
            if (bot is not null)
            {
                States.Add(bot.State);
            }
        }
    }

    /// <summary>
    /// Any extra arguments follow the two level presets on the command line, which is how a test
    /// adds a preset such as TotalLevels.
    /// </summary>
    private Watch Play(string scene, int level, bool autoplay, int frames = FrameBudget, params string[] extra)
    {
        // The level selection writes the chosen level; reaching level N means N is open.
        return PlayAsStarted(scene, autoplay, frames, ["--set", $"Activity={level}", "--set", $"UnlockLevel={level}", .. extra]);
    }

    /// <summary>Boots the scene by name with only the given presets, on this test's data folder.</summary>
    private Watch PlayAsStarted(string scene, bool autoplay, int frames, params string[] extra)
    {
        string[] args =
        [
            "--scene", scene, "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ];
        args = [.. args, .. extra];
        var options = Boot(autoplay ? [.. args, "--autoplay"] : args);
        var watch = new Watch();
        // Returns at the frame limit or, once the bot has finished, sooner. The runtime stays up,
        // so a caller can inspect the scene or step it further.
        HeadlessHost.Run(options, watch.Sample);
        return watch;
    }

    [Theory]
    [InlineData("Level1", 0, "MorningWalk")]
    [InlineData("Level2", 1, "SquareTalk")]
    [InlineData("Level3", 2, "QuayFight")]
    [InlineData("Level4", 3, "LaneSneak")]
    [InlineData("Level5", 4, "FountainDuel")]
    [InlineData("Level6", 5, "Riddling")]
    [InlineData("Level7", 6, "Audition")]
    public void TheBotPlaysTheLevelToTheMissionCompletePanel(string scene, int level, string activity)
    {
        var watch = Play(scene, level, autoplay: true);

        var bot = Runtime.TryGetSystem<AutoplayBot>();
        Assert.NotNull(bot);
        Assert.True(bot!.Completed, $"not completed within {FrameBudget} frames; bot ended {bot.State}");
        Assert.False(bot.Failed);
        Assert.True(watch.CompletePanelSeen);
        Assert.True(watch.Frames < FrameBudget, "the run should end soon after the panel opened");
        // Finishing a level opens the one after it and leaves the chosen one alone: Level3 starts
        // with both values at 2 and ends with UnlockLevel 3 and Activity 2. The last case ends at
        // UnlockLevel 7, one past its own index.
        Assert.Equal(level + 1, Prefs.GetInt("UnlockLevel"));
        Assert.Equal(level, Prefs.GetInt("Activity"));
        Assert.Contains($"analytics: screen {activity} Activity Start", Lines);
        // Exactly one line is required, so a completion reported twice fails as well as one never
        // reported.
        Assert.Single(Lines, l => l == $"analytics: screen {activity} Activity Completed");
        Assert.DoesNotContain(Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.DoesNotContain(Lines, l => l.StartsWith("warning:", StringComparison.Ordinal));
        GameBoot.Stop();
    }

    [Fact]
    public void TheMorningWalkLeadsToTheFountainThenToMiraAndEndsWithAWordBetweenThem()
    {
        var watch = Play("Level1", 0, autoplay: true);

        // Comes first so that the two index reads below cannot run past the end of the list.
        Assert.Equal(2, watch.Hints.Count);
        Assert.Contains("fountain", watch.Hints[0], StringComparison.Ordinal);
        Assert.Contains("Market Lane", watch.Hints[1], StringComparison.Ordinal);

        // She walked the whole way: from the harbour bench to a step in front of Mira's door.
        var player = GameManager.Instance!.Player!.Transform.Position;
        var mira = Objects.FindByName("Mira")!.Transform.Position;
        Assert.InRange(Steering.FlatDistance(player, mira), 0f, 3.5f);
        Assert.Contains(AutoplayState.Walking, watch.States);

        // At the door the friends talk in turn, and only then does the panel come up.
        Assert.Contains(AutoplayState.Reading, watch.States);
        // Several lines in a row by one speaker make one entry, so this fixes the order of the
        // turns and not the number of lines.
        Assert.Equal(["Mira", "Nell", "Mira"], watch.Speakers);
        Assert.False(watch.HintOverDialogue, "the walking hint stayed over the conversation");
        Assert.False(watch.PanelOverDialogue, "the complete panel opened during the conversation");
        Assert.Equal(0, watch.BlockedCloseUpFrames);
        Assert.True(watch.CompletePanelSeen);
        GameBoot.Stop();
    }

    [Fact]
    public void TheSquareTalkRunsCutsceneButtonConversationAndClosingCutscene()
    {
        var watch = Play("Level2", 1, autoplay: true);

        Assert.True(watch.SubtitleSeen);
        Assert.True(watch.DialogueSeen);
        Assert.False(watch.HintOverDialogue, "the walking hint stayed over the conversation");
        Assert.Equal(0, watch.BlockedCloseUpFrames);
        Assert.Single(watch.Hints);
        Assert.Contains("Mira", watch.Hints[0], StringComparison.Ordinal);
        // States is a set, so this proves that each state occurred at some time but says nothing
        // about their order.
        foreach (var state in new[] { AutoplayState.Watching, AutoplayState.Walking, AutoplayState.Pressing, AutoplayState.Reading, AutoplayState.Done })
        {
            Assert.Contains(state, watch.States);
        }

        // Both cutscenes switched themselves off and handed control back before the panel took it.
        var talk = Objects.FindByName("Level")!.Transform.Find("SquareTalk")!;
        Assert.False(talk.Find("Intro")!.Object.ActiveSelf);
        Assert.False(talk.Find("Outro")!.Object.ActiveSelf);
        Assert.False(DialogueManager.Instance!.isDialoging);
        GameBoot.Stop();
    }

    [Fact]
    public void TheOpeningCutsceneShowsMiraWithHerBagOfBreadAndHerWave()
    {
        // One frame is enough to boot and enter the level. The cutscene is then stepped by
        // RunUntil, which stops at Mira's shot instead of running past it.
        Play("Level2", 1, autoplay: false, frames: 1);
        var intro = Objects.FindByName("Level")!.Transform.Find("SquareTalk")!.Find("Intro")!.Object.GetComponent<Brackwater.Engine.Sequencer.Director>()!;
        Assert.True(Runtime.RunUntil(() => intro.IsPlaying && intro.Time >= 5.6, 900), "the opening cutscene never reached Mira's shot");

        // The line about the bag is on screen, and so is the bag: on Mira, in the camera's view.
        Assert.Contains("bread", Objects.FindByName("Overlay/Bar/Text")!.GetComponent<Brackwater.Engine.UI.Label>()!.Text, StringComparison.Ordinal);
        var mira = Objects.FindByName("Mira")!;
        var bag = mira.Transform.FindDeep("BreadBag")!;
        var hips = mira.GetComponent<Brackwater.Engine.Animation.Animator>()!.GetBoneTransform(Brackwater.Engine.Animation.HumanBodyBones.Hips)!;
        // The bag is a child of her hips even while she waves, so it is not moved under a hand in
        // the hierarchy.
        Assert.Same(hips, bag.Parent);
        Assert.True(bag.Object.ActiveInHierarchy);
        var renderer = bag.Object.GetComponent<Brackwater.Engine.Rendering.MeshRenderer>()!;
        Assert.NotNull(renderer.Mesh);
        // An active object with a mesh can still be off screen, so its world bounds are tested
        // against the main camera's view volume. This does not tell whether something stands in
        // front of it.
        Assert.True(Brackwater.Engine.Rendering.Camera.Main!.Frustum.Intersects(renderer.WorldBounds), "the bag is out of the shot");
        // The lower bound rules out a bag sunk into the middle of her body, the upper one a bag
        // floating away from her.
        Assert.InRange(Steering.FlatDistance(bag.Position, mira.Transform.Position), 0.05f, 0.4f);

        // The take calls for her wave here, and she waves.
        Assert.Equal("Wave", mira.GetComponent<Brackwater.Engine.Animation.Animator>()!.GetCurrentAnimatorStateInfo(0).Name);
        Assert.DoesNotContain(Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    [Fact]
    public void TappingSkipEndsTheOpeningCutsceneAndHandsTheSquareToThePlayer()
    {
        // A person at the controls, not the bot: the bot would tap Skip itself after a while.
        Play("Level2", 1, autoplay: false, frames: 1);
        var input = new Brackwater.Engine.Input.ScriptedInputProvider();
        Runtime.System<Brackwater.Engine.Input.InputSystem>().Provider = input;
        Brackwater.Engine.UI.Button? skip = null;
        Assert.True(
            Runtime.RunUntil(() => AutoplayBot.CanPress(skip = Objects.FindByName("Overlay/Skip")?.GetComponent<Brackwater.Engine.UI.Button>()), 600),
            "the skip button never came up");
        var intro = Objects.FindByName("Level")!.Transform.Find("SquareTalk")!.Find("Intro")!.Object;

        // The screen fades in over the first shot and takes no taps until it is clear.
        var fade = Objects.FindByName("Frame/Fade/Overlay")!.GetComponent<Brackwater.Engine.UI.CanvasGroup>()!;
        Assert.True(Runtime.RunUntil(() => !fade.BlocksRaycasts && fade.Alpha <= 0f, 300), "the fade-in never cleared");
        // The waits above could have outlasted the cutscene; this makes sure there is still one to
        // skip.
        Assert.True(intro.ActiveSelf);
        var r = skip!.GetComponent<Brackwater.Engine.UI.RectTransform>()!.ScreenRect;
        // Taps the centre of the button: with X at 100 and a width of 60 the finger lands at 130.
        input.Tap(new System.Numerics.Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2)));
        // The result is not used, because the assertion below reads the same flag and carries the
        // message.
        Runtime.RunUntil(() => !intro.ActiveSelf, 30);

        Assert.False(intro.ActiveSelf, "the cutscene still runs after Skip");
        Assert.False(skip.Object.ActiveInHierarchy);
        // A subtitle object that cannot be found counts as hidden: the null becomes false.
        Assert.False(Objects.FindByName("Overlay/Bar/Text")?.ActiveInHierarchy ?? false);
        // Control may come back some frames after the cutscene switches off, so it is waited for
        // and not asserted at once.
        Assert.True(Runtime.RunUntil(() => GameManager.Instance!.Controller is { CanControl: true }, 120), "control never came back");
        Assert.Contains("Mira", Objects.FindByName("Frame/HUD/HintPanel/Text")?.GetComponent<Brackwater.Engine.UI.Label>()?.Text ?? "", StringComparison.Ordinal);
        Assert.DoesNotContain(Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Level1", 0)]
    [InlineData("Level2", 1)]
    public void WithoutAnyoneAtTheControlsTheLevelWaits(string scene, int level)
    {
        var watch = Play(scene, level, autoplay: false, frames: 3000);

        Assert.False(watch.CompletePanelSeen);
        Assert.Equal(level, Prefs.GetInt("UnlockLevel"));
        // A hint shows that the level did start and was waiting for the player; without it, a
        // level that never got going would pass too.
        Assert.NotEmpty(watch.Hints);
        Assert.DoesNotContain(Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
        GameBoot.Stop();
    }

    [Fact]
    public void NextLevelOnTheMorningWalksPanelOpensTheSquareTalk()
    {
        // As the level selection leaves it: two levels in the catalogue, the first chosen.
        Play("Level1", 0, autoplay: true, extra: ["--set", "TotalLevels=2"]);
        var bot = Runtime.TryGetSystem<AutoplayBot>()!;
        Assert.True(bot.Completed);

        var next = Objects.FindByName("Frame/HUD/MissionComplete/Card/Next")!.GetComponent<Brackwater.Engine.UI.Button>();
        Assert.True(AutoplayBot.CanPress(next));
        var r = next!.GetComponent<Brackwater.Engine.UI.RectTransform>()!.ScreenRect;
        // Taps through the bot's own input object, where the tests without a bot swap in a
        // provider of their own.
        bot.Input.Tap(new System.Numerics.Vector2(r.X + (r.Width / 2), r.Y + (r.Height / 2)));
        // Waits for the log line and not for the scene name, since the scene can be active before
        // its activity starts. A timeout shows up in the assertions below.
        Runtime.RunUntil(() => Lines.Contains("analytics: screen SquareTalk Activity Start"), 1200);

        Assert.Equal("Level2", SceneManager.ActiveScene?.Name);
        Assert.Equal(1, Prefs.GetInt("Activity"));
        // Finishing level 0 opened level 1, and moving on to it opens nothing further.
        Assert.Equal(1, Prefs.GetInt("UnlockLevel"));
        Assert.Contains("analytics: screen SquareTalk Activity Start", Lines);
        Assert.DoesNotContain(Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
        GameBoot.Stop();
    }

    [Fact]
    public void TheSquareTalkStartedByNameOnAFreshDataFolderIsEnteredAsItsLevelAndPlayedThrough()
    {
        var watch = PlayAsStarted("Level2", autoplay: true, FrameBudget);

        // With no presets given, the level is taken from the catalogue and logged once. Levels
        // count from 0, so Level2 is level 1.
        Assert.Single(Lines, l => l == "log: Level2 is level 1 of the catalogue: entering it with Activity=1, UnlockLevel=1, TotalLevels=7");
        Assert.True(Runtime.TryGetSystem<AutoplayBot>()!.Completed);
        Assert.True(watch.DialogueSeen);
        Assert.Single(Lines, l => l == "analytics: screen SquareTalk Activity Completed");
        Assert.Equal(1, Prefs.GetInt("Activity"));
        // Entered with 1 and raised by one on completion.
        Assert.Equal(2, Prefs.GetInt("UnlockLevel"));
        Assert.DoesNotContain(Lines, l => l.StartsWith("warning:", StringComparison.Ordinal) || l.StartsWith("error:", StringComparison.Ordinal));
        GameBoot.Stop();
    }

    [Fact]
    public void AnActivityGivenOnTheCommandLineWinsOverTheCatalogue()
    {
        // Level 0 is not the square talk's level: the scene starts without a mission.
        PlayAsStarted("Level2", autoplay: false, frames: 300, "--set", "Activity=0");

        Assert.DoesNotContain(Lines, l => l.Contains("of the catalogue", StringComparison.Ordinal));
        Assert.DoesNotContain(Lines, l => l.Contains("Activity Start", StringComparison.Ordinal));
        Assert.Equal(0, Prefs.GetInt("Activity"));
        // Only Activity was given and no level was finished, so nothing has raised this value.
        Assert.Equal(0, Prefs.GetInt("UnlockLevel"));
        GameBoot.Stop();
    }

    [Fact]
    public void OnTheQuayTheBotFightsTheDockHandDownThroughStickAndButtonAndTheLaggingBarCatchesUp()
    {
        var watch = Play("Level3", 2, autoplay: true);

        Assert.True(watch.DialogueSeen);
        Assert.Contains(AutoplayState.Fighting, watch.States);
        Assert.Single(watch.Hints);
        Assert.Contains("locket", watch.Hints[0], StringComparison.Ordinal);
        var docker = Objects.FindByName("Docker")!;
        var his = docker.GetComponent<CharacterHealth>()!;
        Assert.True(his.IsDead);
        Assert.Equal("Dead", docker.GetComponent<Brackwater.Engine.Animation.Animator>()!.GetCurrentAnimatorStateInfo(0).Name);
        var hers = GameManager.Instance!.Player!.GetComponent<CharacterHealth>()!;
        Assert.False(hers.IsDead);

        // The bars show what the fight did: his is empty, and the lagging bar has caught up with it.
        Assert.Same(Objects.FindByName("FightBars/HisBar/Fill")!.GetComponent<Brackwater.Engine.UI.Image>(), his.HealthBar);
        Assert.True(his.HealthBar!.FillAmount <= 0f);
        // Both sides are cut off at zero, so a last blow that takes his health to, say, -5 still
        // matches an empty bar. Two decimals are enough for a bar that lags behind, while hers
        // below is held to four.
        Assert.Equal(Math.Max(0f, his.currentHealth / 100f), Math.Max(0f, his.DamageBar!.Value), 2);
        Assert.Equal(hers.currentHealth / 100f, hers.HealthBar!.FillAmount, 4);
        Assert.Single(Lines, l => l == "analytics: screen QuayFight Activity Completed");
        GameBoot.Stop();
    }

    [Fact]
    public void OnTheQuayAHeroineWhoDoesNothingLosesAndTryAgainGivesAFreshFight()
    {
        Play("Level3", 2, autoplay: false, frames: 1);
        var input = new Brackwater.Engine.Input.ScriptedInputProvider();
        Runtime.System<Brackwater.Engine.Input.InputSystem>().Provider = input;

        // She reads Mira's lines (the box moves on with the submit key) and then stands still.
        var docker = SceneManager.ActiveScene!.FindPath("Docker")!;
        // The dock hand's object is inactive until the fight begins, so its activation marks the
        // end of the reading.
        Assert.True(DialogueReading.ReadUntil(input, () => docker.ActiveInHierarchy), "the fight never began");

        // Both square up when the fight begins, and the first blow that lands shows on her face.
        var herFace = GameManager.Instance!.Player!.GetComponent<Brackwater.Game.Cast.CharacterFace>()!;
        var hisFace = docker.GetComponent<Brackwater.Game.Cast.CharacterFace>()!;
        Assert.Equal(Brackwater.Game.Cast.FaceExpression.Determined, herFace.Showing);
        Assert.Equal(Brackwater.Game.Cast.FaceExpression.Determined, hisFace.Showing);
        var health = GameManager.Instance.Player.GetComponent<CharacterHealth>()!;
        float before = health.currentHealth;
        // The limit is 1800 frames, thirty seconds at 60 a second. RunUntil stops on the frame in
        // which her health drops, so the hurt look is checked before it can pass.
        Assert.True(Runtime.RunUntil(() => health.currentHealth < before, 60 * 30), "no blow landed on her");
        Assert.Equal(Brackwater.Game.Cast.FaceExpression.Hurt, herFace.Showing);
        // Showing is what the face displays now and Expression what is set beneath it: the hurt
        // look covers the determined one without replacing it.
        Assert.Equal(Brackwater.Game.Cast.FaceExpression.Determined, herFace.Expression);

        var hud = UIManager.Instance!;
        Assert.True(Runtime.RunUntil(() => AutoplayBot.IsShown(hud.MissionFailedPanel), 60 * 60), "she was never beaten");
        // Kept after the defeat so that the restart can be recognised below by a different
        // component.
        var hers = GameManager.Instance!.Player!.GetComponent<CharacterHealth>()!;
        Assert.True(hers.IsDead);
        Assert.False(docker.GetComponent<CharacterHealth>()!.IsDead);
        Assert.Single(Lines, l => l == "analytics: screen QuayFight Activity Failed");

        Brackwater.Engine.UI.Button? again = null;
        Assert.True(Runtime.RunUntil(() => AutoplayBot.CanPress(again = ScreenButtons.Find(hud.MissionFailedPanel, "Try Again")), 300));
        var r = again!.GetComponent<Brackwater.Engine.UI.RectTransform>()!.ScreenRect;
        input.Tap(new System.Numerics.Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f)));
        // The restart is told by the identity of the health component, since the beaten heroine
        // may still be there for some frames after the tap. The null checks cover frames in which
        // no manager or player exists.
        Assert.True(Runtime.RunUntil(() => GameManager.Instance?.Player?.GetComponent<CharacterHealth>() is { } fresh && !ReferenceEquals(fresh, hers), 600), "the level did not restart");
        var fresh = GameManager.Instance!.Player!.GetComponent<CharacterHealth>()!;
        // Full health is 100, the same figure the bar checks in the bot's quay fight divide by.
        Assert.Equal(100f, fresh.currentHealth);
        Assert.False(fresh.IsDead);
        GameBoot.Stop();
    }
}
