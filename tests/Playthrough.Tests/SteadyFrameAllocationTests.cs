using Brackwater.Autoplay;
using Brackwater.Engine;
using Brackwater.Engine.Characters;
using Brackwater.Engine.Content;
using Brackwater.Engine.Rendering;
using Brackwater.Engine.Sequencer;
using Tarn;

namespace Brackwater.Playthrough.Tests;

/// <summary>
/// What the story levels allocate in their steady frames, measured around each frame on the
/// thread that runs it: walking along the guidance line, a cutscene playing, a sentence typing
/// in the dialogue box and then being read. Events (a level's first path query baking the
/// walkable map, a conversation opening, a cutscene starting) may allocate; the frames between
/// them may not.
/// </summary>
public class SteadyFrameAllocationTests() : BootedRunTest("alloc")
{
    private const int FrameLimit = 6000;

    // Frames run before measuring, so once-only work of a new phase is behind us: an animator's
    // first evaluation binds its bones, a collider's first cell crossing reserves its spare lists.
    private const int SettleFrames = 30;

    // What starting the next sentence may cost: the typing routine and its enumerator.
    private const long SentenceStartBudget = 256;

    /// <summary>Frames measured one by one: how many, the bytes in all, and which frames allocated.</summary>
    private sealed class Tally
    {
        public readonly List<(int Frame, long Bytes)> Allocating = new(64);
        public int Frames;
        public long Bytes;

        public void Add(long bytes)
        {
            Frames++;
            Bytes += bytes;
            if (bytes != 0 && Allocating.Count < Allocating.Capacity)
            {
                Allocating.Add((Time.FrameCount, bytes));
            }
        }

        public string Describe() =>
            $"{Bytes} bytes over {Frames} frames; allocating frames: " +
            string.Join(", ", Allocating.Select(a => $"#{a.Frame} {a.Bytes} B"));
    }

    private AutoplayBot? Boot(string scene, int level, bool autoplay)
    {
        string[] args =
        [
            "--scene", scene, "--headless",
            "--set", $"Activity={level}", "--set", $"UnlockLevel={level}",
        ];
        Boot(args);
        return autoplay ? AutoplayBot.Install(quitWhenDone: false) : null;
    }

    private static void RunUntil(Func<bool> condition, string what) =>
        Assert.True(Runtime.RunUntil(condition, FrameLimit, HeadlessHost.FrameTime), "the level never " + what);

    /// <summary>One frame, and the bytes this thread allocated in it.</summary>
    private static long MeasuredStep()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Runtime.Step(HeadlessHost.FrameTime);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Runs frames while the condition holds, at most <paramref name="limit"/>, measuring each.</summary>
    private static Tally MeasureWhile(Func<bool> condition, int limit)
    {
        var tally = new Tally();
        while (tally.Frames < limit && condition())
        {
            tally.Add(MeasuredStep());
        }

        return tally;
    }

    // A level played through runs longer than one phase of it; the sneak takes the most.
    private const int LevelFrameLimit = 20000;

    // What one frame of a whole level may still cost: a stranger or a wall the story brings on
    // (his skin and clips bound, the cells he stands in), a cutscene binding its tracks.
    private const long EventFrameBudget = 4 * 1024;

    /// <summary>
    /// Plays the level through under the bot, from its first frames to the mission panel, and
    /// measures every frame on the second time through in this process, as the replay of a
    /// stats run does: what a first visit of a code path creates once per process (a cache, a
    /// type's statics) is behind us, while everything the level itself makes is made again.
    /// Frames in which a scene loads or wakes are events of their own and left out.
    /// </summary>
    /// <remarks>
    /// With <paramref name="profiled"/> the allocation profile names the sites, for a failure's
    /// message only: the profile's own first entries for each site land in the frames it measures.
    /// </remarks>
    private Tally PlayLevelThrough(string scene, int level, bool profiled, out AutoplayBot bot)
    {
        string[] args =
        [
            "--scene", scene, "--headless", "--seed", "3",
            "--set", $"Activity={level}", "--set", $"UnlockLevel={level}",
        ];
        if (Directory.Exists(DataDir))
        {
            Directory.Delete(DataDir, recursive: true);
        }

        for (int pass = 0; ; pass++)
        {
            Boot(args);
            bot = AutoplayBot.Install(quitWhenDone: false);
            var player = bot;
            RunUntil(() => !SceneManager.IsLoading && GameManager.Instance?.Player is not null, "let the heroine on");
            Runtime.Run(SettleFrames, HeadlessHost.FrameTime);
            if (pass == 0)
            {
                Assert.True(
                    Runtime.RunUntil(() => player.Completed || player.Failed, LevelFrameLimit, HeadlessHost.FrameTime),
                    "the level never ended");
                GameBoot.Stop();

                // The measured pass starts from the same empty data folder as the first.
                if (Directory.Exists(DataDir))
                {
                    Directory.Delete(DataDir, recursive: true);
                }

                continue;
            }

            AllocationProfile.Clear();
            AllocationProfile.Enabled = profiled;
            var tally = new Tally();
            int loads = 0;
            Action<Scene> loaded = _ => loads++;
            SceneManager.SceneActivated += loaded;
            try
            {
                while (tally.Frames < LevelFrameLimit && !bot.Completed && !bot.Failed)
                {
                    int loadsBefore = loads;
                    bool loadingBefore = SceneManager.IsLoading;
                    long bytes = MeasuredStep();
                    if (!loadingBefore && !SceneManager.IsLoading && loads == loadsBefore)
                    {
                        tally.Add(bytes);
                    }
                }
            }
            finally
            {
                SceneManager.SceneActivated -= loaded;
                AllocationProfile.Enabled = false;
            }

            return tally;
        }
    }

    private static string Sites()
    {
        var parts = new List<string>();
        foreach (var site in AllocationProfile.Top(24))
        {
            parts.Add($"{AllocationProfile.SiteName(site.Site)} {site.Bytes} B in {site.Frames}");
        }

        return string.Join("; ", parts);
    }

    /// <summary>
    /// Walking, fighting, sneaking, squirting, typing and cutscene frames allocate nothing (the
    /// tests below hold each at 0 B). What a whole level still allocates are its events, each
    /// once or a few times: a routine started (the routine and its enumerator, about 112 B: a
    /// sentence typed, a tap answered, a delay waited), a log line written, a conversation or
    /// the mission panel opening, a cutscene binding its tracks, a character or wall the story
    /// shows. The bound per level is what those events came to, with room for the spread between
    /// runs (about 1 KB: a conversation's first sentences cost more on some runs than others); a
    /// cost paid every frame, even a few bytes, would pass it within a minute of play.
    /// </summary>
    [Theory]
    [InlineData("Level1", 0, 4608)]
    [InlineData("Level2", 1, 4608)]
    [InlineData("Level3", 2, 5632)]
    [InlineData("Level4", 3, 4608)]
    [InlineData("Level5", 4, 3 * 1024)]
    [InlineData("Level6", 5, 7 * 1024)]
    public void AWholeLevelUnderTheBotAllocatesOnlyInItsEvents(string scene, int level, long levelBudget)
    {
        var run = PlayLevelThrough(scene, level, profiled: false, out var bot);

        Assert.True(bot.Completed, $"the bot should have won {scene}");
        Assert.True(run.Frames >= 300, $"only {run.Frames} frames were measured");
        Assert.DoesNotContain(Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
        if (run.Bytes > levelBudget || !run.Allocating.TrueForAll(a => a.Bytes <= EventFrameBudget))
        {
            string measured = run.Describe();
            GameBoot.Stop();
            PlayLevelThrough(scene, level, profiled: true, out _);
            Assert.Fail(measured + "; sites on a profiled replay: " + Sites());
        }
    }

    [Fact]
    public void WalkingAlongTheGuidanceLineAllocatesNothing()
    {
        var bot = Boot("Level1", 0, autoplay: true)!;
        RunUntil(() => bot.State == AutoplayState.Walking, "set the player walking");
        Runtime.Run(SettleFrames, HeadlessHost.FrameTime);
        Assert.Equal(AutoplayState.Walking, bot.State);
        var player = GameManager.Instance!.Player!.Transform;
        var from = player.Position;

        // Long enough for the guidance line to finish its fade while she walks.
        var walk = MeasureWhile(() => bot.State == AutoplayState.Walking, 600);

        Assert.True(walk.Frames >= 300, $"she stopped walking after {walk.Frames} frames ({bot.State})");
        Assert.True(Steering.FlatDistance(from, player.Position) > 5f, "the measured frames should cover a real walk");
        Assert.True(walk.Bytes == 0, walk.Describe());
        Assert.DoesNotContain(Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    [Fact]
    public void SquirtingAtAndMissingTheRivalAllocatesNothing()
    {
        var bot = Boot("Level5", 4, autoplay: true)!;

        // A seed whose hops take the aim off her as well as onto her before the measuring ends.
        GameRandom.Seed(3);
        GunMechanics? duel = null;
        RunUntil(() => (duel = Objects.FindFirst<GunMechanics>()) is not null, "began the duel");

        // The hint's closing is an event of its own; the duel goes on after it.
        RunUntil(() => UIManager.Instance!.HintPanel is { } hint && !hint.Object.ActiveInHierarchy, "closed the duel's hint");
        Runtime.Run(SettleFrames, HeadlessHost.FrameTime);
        float water = duel!.TotalAmount;
        bool squirted = false;
        bool aimed = false;

        // Up to the win, whose panel and cheer are events of their own.
        var fight = MeasureWhile(
            () =>
            {
                squirted |= bot.State == AutoplayState.Squirting;
                aimed |= bot.State == AutoplayState.Aiming;
                return duel.Object.ActiveSelf && duel.CurrentDamage < 90f;
            },
            1200);

        Assert.True(fight.Frames >= 120, $"the duel ended after {fight.Frames} measured frames");
        Assert.True(squirted && aimed, "the measured frames should cover squirting and holding off");
        Assert.True(duel.TotalAmount < water, "the measured frames should cover a real duel");
        Assert.True(fight.Bytes == 0, fight.Describe());
        Assert.DoesNotContain(Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    // What the frame that calls the dock hand on may cost besides the conversation closing:
    // waking his components. Building his model and binding his animator there (about 450 KB)
    // is what the level's load is for.
    private const long CalledOnBudget = 32 * 1024;

    private static SceneObject? FindAnywhere(string name)
    {
        var scenes = SceneManager.LoadedScenes;
        for (int i = 0; i < scenes.Count; i++)
        {
            foreach (var root in scenes[i].Roots)
            {
                if (root.Name == name)
                {
                    return root;
                }

                if (root.Transform.FindDeep(name) is { } found)
                {
                    return found.Object;
                }
            }
        }

        return null;
    }

    [Fact]
    public void TheDockHandIsBuiltWhileHiddenSoComingOnBuildsNothingMidLevel()
    {
        var bot = Boot("Level3", 2, autoplay: true)!;
        Runtime.Run(1, HeadlessHost.FrameTime);
        var docker = FindAnywhere("Docker");
        Assert.NotNull(docker);
        Assert.False(docker!.ActiveInHierarchy);
        Assert.NotNull(docker.Transform.Find(HumanoidRig.ModelName));
        Assert.True(docker.Transform.FindDeep("LookPoint") is not null, "his face should have found its features while he was hidden");

        // The frame that calls him on closes the conversation before the fight.
        long calledOn = 0;
        Assert.True(
            Runtime.RunUntil(
                () =>
                {
                    if (docker.ActiveInHierarchy)
                    {
                        return true;
                    }

                    calledOn = MeasuredStep();
                    return docker.ActiveInHierarchy;
                },
                FrameLimit,
                HeadlessHost.FrameTime),
            "the level never brought the dock hand on");
        Assert.InRange(calledOn, 0, CalledOnBudget);

        // From his first step to the first blow: no frame builds or binds anything of his.
        var his = docker.GetComponent<CharacterHealth>()!;
        var hers = GameManager.Instance!.Player!.GetComponent<CharacterHealth>()!;
        var from = docker.Transform.Position;
        var walkUp = MeasureWhile(() => his.currentHealth >= his.MaxHealth && hers.currentHealth >= hers.MaxHealth, 600);

        Assert.True(walkUp.Frames >= 30, $"the first blow landed after {walkUp.Frames} measured frames");
        Assert.Equal(AutoplayState.Fighting, bot.State);
        Assert.True(Steering.FlatDistance(from, docker.Transform.Position) > 0.5f, "he should have walked up to her");
        Assert.True(walkUp.Allocating.TrueForAll(a => a.Bytes < CalledOnBudget / 8), walkUp.Describe());
        Assert.DoesNotContain(Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Frames measured while the riddle panel stays in <paramref name="phase"/> and the bot's finger
    /// stays off the screen: the frame of a tap and the frame that leaves the phase are events.
    /// </summary>
    private static Tally MeasureRiddle(AutoplayBot bot, RIddleManager riddles, RiddlePhase phase, int limit)
    {
        var tally = new Tally();
        int taps = bot.Taps;
        while (tally.Frames < limit && riddles.Phase == phase && bot.Taps == taps)
        {
            long bytes = MeasuredStep();
            if (riddles.Phase == phase && bot.Taps == taps)
            {
                tally.Add(bytes);
            }
        }

        return tally;
    }

    [Fact]
    public void AnOpenRiddleAndTheReactionToItsAnswerAllocateNothing()
    {
        var bot = Boot("Level6", 5, autoplay: true)!;
        RunUntil(() => Objects.FindFirst<RIddleManager>() is { Phase: RiddlePhase.Answered }, "judged a first answer");
        var riddles = Objects.FindFirst<RIddleManager>()!;

        // The second riddle is measured: the first answer's sound is the first the panel plays,
        // and the voices it frees grow the audio pool once.
        RunUntil(() => riddles.Phase == RiddlePhase.Idle, "let the first asker reply");
        RunUntil(() => riddles.Phase == RiddlePhase.Open, "opened a second riddle");
        Runtime.Run(SettleFrames / 3, HeadlessHost.FrameTime);

        var open = MeasureRiddle(bot, riddles, RiddlePhase.Open, 600);
        RunUntil(() => riddles.Phase == RiddlePhase.Answered, "judged the tapped answer");
        Runtime.Run(SettleFrames / 3, HeadlessHost.FrameTime);
        var reaction = MeasureRiddle(bot, riddles, RiddlePhase.Answered, 600);

        Assert.True(open.Frames >= 30, $"the riddle was answered after {open.Frames} measured frames");
        Assert.True(reaction.Frames >= 60, $"the reaction lasted {reaction.Frames} measured frames");
        Assert.True(open.Bytes == 0, "open: " + open.Describe());
        Assert.True(reaction.Bytes == 0, "reaction: " + reaction.Describe());
        Assert.DoesNotContain(Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    private static Director? Intro() => Objects.FindByName("Level/SquareTalk/Intro")?.GetComponent<Director>();

    [Fact]
    public void APlayingCutsceneAllocatesNothing()
    {
        Boot("Level2", 1, autoplay: false);
        RunUntil(() => Intro() is { IsPlaying: true }, "started its opening cutscene");
        var intro = Intro()!;
        Runtime.Run(SettleFrames, HeadlessHost.FrameTime);
        double start = intro.Time;

        var cutscene = MeasureWhile(() => intro.IsPlaying && TimelineManager.Instance is { IsTimelinePlaying: true }, 300);

        Assert.True(cutscene.Frames >= 120, $"the cutscene ended after {cutscene.Frames} measured frames");
        Assert.True(intro.Time - start > 2.0, "the cutscene's clock should have run through the measured frames");
        Assert.True(cutscene.Bytes == 0, cutscene.Describe());
        Assert.DoesNotContain(Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    [Fact]
    public void TypingAndReadingTheConversationAllocatesNothingBetweenSentences()
    {
        Boot("Level2", 1, autoplay: true);
        RunUntil(() => DialogueManager.Instance is { isDialoging: true }, "opened its conversation");
        var dialogue = DialogueManager.Instance!;
        var box = dialogue.dialogueText!;

        var steady = new Tally();
        var starts = new Tally();
        int typing = 0;
        int reading = 0;
        for (int i = 0; i < FrameLimit && dialogue.isDialoging; i++)
        {
            string sentence = box.Text;
            long bytes = MeasuredStep();
            if (!dialogue.isDialoging)
            {
                // The frame that closed the box: an event, like the one that opened it.
                break;
            }

            if (!ReferenceEquals(sentence, box.Text))
            {
                starts.Add(bytes);
                continue;
            }

            steady.Add(bytes);
            if (box.VisibleCharacters >= 0 && box.VisibleCharacters < box.Text.Length)
            {
                typing++;
            }
            else
            {
                reading++;
            }
        }

        Assert.False(dialogue.isDialoging, "the conversation should have run to its end");
        Assert.True(starts.Frames >= 2, $"the bot should have moved the box on; {starts.Frames} sentence(s) started");
        Assert.True(typing >= 20, $"only {typing} frames typed a sentence");
        Assert.True(reading >= 20, $"only {reading} frames showed a whole sentence");
        Assert.True(steady.Bytes == 0, steady.Describe());
        Assert.All(starts.Allocating, s => Assert.InRange(s.Bytes, 0, SentenceStartBudget));
        Assert.DoesNotContain(Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    [Fact]
    public void BendingSkinnedMeshesAllocateNothing()
    {
        Boot(["--scene", "SkinSample", "--headless"]);
        Runtime.Run(SettleFrames, HeadlessHost.FrameTime);
        var skinned = RenderWorld.SkinnedMeshRenderers;
        Assert.True(skinned.Count >= 3, $"the sample shows {skinned.Count} skinned meshes");
        var palette = new Matrix4x4[16];
        var tip = skinned[0].Bones[^1]!;
        var from = tip.Position;
        float reach = 0f;

        // Besides the frame itself, what a window asks of every skinned mesh each frame: its
        // bounds to cull it and its bone matrices to draw it.
        var bending = new Tally();
        for (int i = 0; i < 240; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Runtime.Step(HeadlessHost.FrameTime);
            for (int k = 0; k < skinned.Count; k++)
            {
                reach = MathF.Max(reach, skinned[k].WorldBounds.Extents.Y);
                skinned[k].GetSkinMatrices(palette);
            }

            bending.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.True(Vector3.Distance(from, tip.Position) > 0.1f, "the sample's bones should have moved");
        Assert.True(reach > 0.5f);
        Assert.True(bending.Bytes == 0, bending.Describe());
        Assert.Equal(0, SkinnedMeshRenderer.CpuSkinnedVertices);
        Assert.DoesNotContain(Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    // What the singing and swipe games' own turn changes may cost: the next turn called by name
    // and the routine it starts.
    private const long TurnChangeBudget = 128;

    [Fact]
    public void AnAuditionGamesLaterTurnsAllocateNothingButAStarsCreationAndTheGamesOwnTurnChanges()
    {
        HeadlessHost.Run(Boot(["--scene", "Level7", "--headless", "--frames", "1", "--seed", "1"]), null);
        var input = new Brackwater.Engine.Input.ScriptedInputProvider();
        Runtime.System<Brackwater.Engine.Input.InputSystem>().Provider = input;
        var score = Objects.FindFirst<ScoreManager>(includeInactive: true)!;
        var clock = score.GetComponent<Timer>()!;
        var falling = score.MiniGames.Find(g => g.Name == "Falling")!.GetComponent<LerpButtonsManager>()!;
        Assert.True(DialogueReading.ReadUntil(input, () => clock.timerIsRunning), "the audition never began");

        // Nothing is tapped: every game misses on its own, the score stays on its floor and the clock runs out.
        var hadTurn = new HashSet<string>();
        var quiet = new Tally();
        var turnChanges = new Tally();
        int stars = 0;
        while (clock.timerIsRunning)
        {
            var shown = score.MiniGames.Find(g => g.ActiveSelf);
            int starsBefore = falling.LiveButtons.Count;
            long bytes = MeasuredStep();
            var after = score.MiniGames.Find(g => g.ActiveSelf);
            bool warm = shown is not null && ReferenceEquals(shown, after) && hadTurn.Contains(shown.Name);
            if (after is not null && !ReferenceEquals(shown, after) && shown is not null)
            {
                hadTurn.Add(shown.Name);
            }

            if (!warm || !clock.timerIsRunning)
            {
                continue;
            }

            if (falling.LiveButtons.Count > starsBefore)
            {
                stars++;
            }
            else if (shown!.Name is "Singing" or "Swipe")
            {
                turnChanges.Add(bytes);
            }
            else
            {
                quiet.Add(bytes);
            }
        }

        Assert.True(quiet.Frames >= 600, $"only {quiet.Frames} frames of the bar and the stars were measured");
        Assert.True(stars >= 5, $"only {stars} stars were created in the measured turns");
        Assert.True(quiet.Bytes == 0, "the bar and the stars: " + quiet.Describe());
        Assert.True(turnChanges.Allocating.TrueForAll(a => a.Bytes <= TurnChangeBudget), "singing and swipe: " + turnChanges.Describe());
        Assert.DoesNotContain(Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    [Fact]
    public void TheBotPlayingTheMiniGamesAllocatesNothing()
    {
        var bot = Boot("MiniGameStage", 0, autoplay: true)!;

        // A seed whose rotation shows all three games in the measured half minute.
        GameRandom.Seed(3);
        RunUntil(() => bot.State == AutoplayState.PlayingMiniGames, "put a mini-game on the screen");
        var score = ScoreManager.Instance!;

        // Every frame of its reading the handle, the arrow and the buttons and of its pressing
        // is measured from its first move on. The runtime makes its comparer for mouse buttons
        // once in a process, on the first release of one, so that is done here beforehand.
        var warm = new Brackwater.Engine.Input.ScriptedInputProvider();
        warm.HoldMouse(Brackwater.Engine.Input.MouseButton.Left);
        warm.ReleaseMouse(Brackwater.Engine.Input.MouseButton.Left);
        RunUntil(() => bot.MiniGameMoves >= 1, "let the bot make a first move");
        AllocationProfile.Enabled = true;
        AllocationProfile.Clear();
        bool[] seen = new bool[score.MiniGames.Count];
        int moves = bot.MiniGameMoves;
        int frames = 0;
        while (frames < 1800 && score.MiniGames.Exists(g => g.ActiveSelf))
        {
            Runtime.Step(HeadlessHost.FrameTime);
            seen[score.currentGame] = true;
            frames++;
        }

        AllocationProfile.Enabled = false;
        var sites = AllocationProfile.Top(64);
        var charged = sites.Find(t => t.Site == typeof(AutoplayBot));
        var input = sites.Find(t => t.Site == typeof(Brackwater.Engine.Input.InputSystem));
        Assert.True(frames >= 1200, $"the games went after {frames} frames");
        Assert.All(seen, Assert.True);
        Assert.True(bot.MiniGameMoves - moves >= 10, $"only {bot.MiniGameMoves - moves} moves measured");
        Assert.True(charged is null || charged.Bytes == 0, $"the bot allocated {charged?.Bytes} bytes in {charged?.Frames} frames");
        Assert.True(input is null || input.Bytes == 0, $"its input allocated {input?.Bytes} bytes in {input?.Frames} frames");
        Assert.DoesNotContain(Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }
}
