using System.Numerics;
using Brackwater.Autoplay;
using Brackwater.Engine;
using Brackwater.Engine.Content;
using Brackwater.Engine.Input;
using Tarn;

namespace Brackwater.Playthrough.Tests;

/// <summary>The market-lane sneak booted as the program boots it: the bot creeps past Tobin, and a heroine who never lets go is caught.</summary>
public class LaneSneakPlaythroughTests() : BootedRunTest("lane")
{
    private const int FrameBudget = 20000;

    private HostOptions BootLane(bool autoplay, int frames)
    {
        string[] args = ["--scene", "Level4", "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--set", "Activity=3", "--set", "UnlockLevel=3"];
        return Boot(autoplay ? [.. args, "--autoplay"] : args);
    }

    [Fact]
    public void TheBotCreepsOnlyWhileTobinLooksAwayAndLeavesThePresentOnTheDoorstep()
    {
        var options = BootLane(autoplay: true, FrameBudget);
        int heldWhileWatched = 0;
        int heldFrames = 0;
        int letGoAtTheWarning = 0;
        float furthest = float.NegativeInfinity;
        var last = AutoplayState.Waiting;
        HeadlessHost.Run(options, () =>
        {
            var bot = Runtime.TryGetSystem<AutoplayBot>();
            var eye = Objects.FindFirst<Eyesight>();
            var sneak = Objects.FindFirst<SneakIn>();
            if (bot is null || eye is null || sneak is null)
            {
                return;
            }

            if (bot.State == AutoplayState.Sneaking)
            {
                heldFrames++;

                // A look that is under way is seen by anyone: holding on then is not playing as a person would.
                heldWhileWatched += eye.Phase is EyesightPhase.Look or EyesightPhase.LookTail ? 1 : 0;
            }

            if (last == AutoplayState.Sneaking && bot.State == AutoplayState.Hiding && eye.Phase == EyesightPhase.Warning)
            {
                letGoAtTheWarning++;
            }

            last = bot.State;
            furthest = MathF.Max(furthest, sneak.Transform.Position.X);
        });

        var done = Runtime.TryGetSystem<AutoplayBot>()!;
        Assert.True(done.Completed, $"not completed within {FrameBudget} frames; bot ended {done.State}");
        Assert.False(done.Failed);
        Assert.True(heldFrames > 60 * 20, $"she crept for only {heldFrames} frames");
        Assert.Equal(0, heldWhileWatched);
        Assert.True(letGoAtTheWarning > 0, "she never let go at the warning");
        Assert.Single(Lines, l => l == "analytics: screen LaneSneak Activity Completed");
        Assert.Equal(4, Prefs.GetInt("UnlockLevel"));

        // She crept all the way along the chain to the doorstep and was never seen.
        var nell = Objects.FindFirst<SneakIn>()!;
        var doorstep = SceneManager.ActiveScene!.FindPath("Level/Spots/Doorstep")!.Transform.Position;
        Assert.Equal(nell.EndingPoints.Count - 1, nell.currentpoint);
        Assert.InRange(Vector3.Distance(nell.Transform.Position, doorstep), 0f, 0.7f);
        Assert.True(furthest < doorstep.X + 0.7f, "she walked on past the doorstep");
        Assert.DoesNotContain(Lines, l => l.Contains("nearly saw you", StringComparison.Ordinal));
        Assert.DoesNotContain(Lines, l => l.StartsWith("error:", StringComparison.Ordinal));
        Assert.DoesNotContain(Lines, l => l.StartsWith("warning:", StringComparison.Ordinal));
        GameBoot.Stop();
    }

    [Fact]
    public void HoldingOnAllTheTimeGetsHerSeenThreeTimesSentBackEachTimeAndTheMissionFails()
    {
        HeadlessHost.Run(BootLane(autoplay: false, frames: 1), null);
        var input = new ScriptedInputProvider();
        Runtime.System<InputSystem>().Provider = input;
        var sneak = Objects.FindFirst<SneakIn>()!;
        var hud = UIManager.Instance!;

        // Mira's lines are read through (the box moves on with the submit key).
        Assert.True(DialogueReading.ReadUntil(input, () => sneak.Cando), "the sneak never began");

        bool held = false;
        bool creeping = false;
        var hints = new List<string>();
        var backAt = new List<float>();
        var trail = new List<Vector3>();
        Assert.True(
            Runtime.RunUntil(
                () =>
                {
                    // She never waits for him to look away: sent back, she is straight off again.
                    held = !held || sneak.start_raycast || sneak.goingback;
                    if (held)
                    {
                        input.HoldKey(Key.Space);
                    }
                    else
                    {
                        input.ReleaseKey(Key.Space);
                    }

                    string? hint = hud.HintTxt?.Text;
                    if (!string.IsNullOrEmpty(hint) && (hints.Count == 0 || hints[^1] != hint))
                    {
                        hints.Add(hint);
                    }

                    // She never lets go herself, so each stop of her creep is a sighting.
                    if (creeping && !sneak.start_raycast)
                    {
                        backAt.Add(sneak.Transform.Position.X);
                        trail.Add(sneak.StartPoint!.Position);
                    }

                    creeping = sneak.start_raycast;

                    return AutoplayBot.IsShown(hud.MissionFailedPanel);
                },
                60 * 180),
            "she was never caught out");

        Assert.False(AutoplayBot.IsShown(hud.MissionCompletePanel));
        Assert.Contains(hints, h => h.Contains("nearly saw you", StringComparison.Ordinal));
        Assert.Contains(hints, h => h.Contains("Once more", StringComparison.Ordinal));
        Assert.Single(Lines, l => l == "analytics: screen LaneSneak Activity Failed");
        Assert.DoesNotContain(Lines, l => l == "analytics: screen LaneSneak Activity Completed");

        // Each time she was seen she stood back at once on one of the hiding spots (as the walkable map places her: the one she left, or
        // the one she reached in the very step he saw her), and the third time she is held there.
        Assert.Equal(3, backAt.Count);
        var spots = new List<float> { SceneManager.ActiveScene!.FindPath("Level/Spots/Start")!.Transform.Position.X };
        spots.AddRange(sneak.EndingPoints.Select(t => t.Position.X));
        for (int i = 0; i < backAt.Count; i++)
        {
            Assert.True(spots.Exists(x => MathF.Abs(x - backAt[i]) < 0.05f), $"seen and left at {backAt[i]}, not on a spot");
            Assert.InRange(MathF.Abs(trail[i].X - backAt[i]), 0f, 1.2f);
        }

        Assert.False(sneak.Cando);
        Assert.False(sneak.start_raycast);
        GameBoot.Stop();
    }
}
