using System.Numerics;
using Brackwater.Autoplay;
using Brackwater.Engine;
using Brackwater.Engine.Content;
using Brackwater.Engine.Input;
using Brackwater.Engine.Rendering;
using Tarn;

namespace Brackwater.Playthrough.Tests;

/// <summary>The market-lane sneak booted as the program boots it: the bot creeps past Tobin, and a heroine who never lets go is caught.</summary>
public class LaneSneakPlaythroughTests() : BootedRunTest("lane")
{
    private const int FrameBudget = 20000;

    private HostOptions BootLane(bool autoplay, int frames, params string[] more)
    {
        string[] args = ["--scene", "Level4", "--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--set", "Activity=3", "--set", "UnlockLevel=3", .. more];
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

    /// <summary>
    /// A player who never waits for Tobin to look away: sent back, she lets go for a frame and is straight off again.
    /// Each stop of her creep she did not ask for is a sighting, noted with the look it came in.
    /// </summary>
    private sealed class EagerSneaker(ScriptedInputProvider input, SneakIn sneak, Eyesight eye)
    {
        private bool _held;
        private bool _creeping;
        private EyesightPhase _phase = eye.Phase;

        /// <summary>Looks begun since she set off (the first look she meets is look 1).</summary>
        public int Looks { get; private set; }

        public List<string> Hints { get; } = new();

        /// <summary>Where each sighting left her, the spot she was sent to, and the look it came in.</summary>
        public List<(float At, Vector3 Spot, int Look)> Sightings { get; } = new();

        /// <summary>The furthest she was moved, between a sighting and his turning away, from where the sighting left her.</summary>
        public float DriftWhileHeld { get; private set; }

        public void Step(UIManager hud)
        {
            _held = !_held || sneak.start_raycast || sneak.goingback;
            if (_held)
            {
                input.HoldKey(Key.Space);
            }
            else
            {
                input.ReleaseKey(Key.Space);
            }

            if (eye.Phase == EyesightPhase.Look && _phase != EyesightPhase.Look)
            {
                Looks++;
            }

            _phase = eye.Phase;
            string? hint = hud.HintTxt?.Text;
            if (!string.IsNullOrEmpty(hint) && (Hints.Count == 0 || Hints[^1] != hint))
            {
                Hints.Add(hint);
            }

            if (_creeping && !sneak.start_raycast)
            {
                Sightings.Add((sneak.Transform.Position.X, sneak.StartPoint!.Position, Looks));
            }

            _creeping = sneak.start_raycast;
            if (Sightings.Count > 0 && Sightings[^1].Look == Looks && eye.Phase is EyesightPhase.Look or EyesightPhase.LookTail)
            {
                DriftWhileHeld = MathF.Max(DriftWhileHeld, MathF.Abs(sneak.Transform.Position.X - Sightings[^1].At));
            }
        }
    }

    private (ScriptedInputProvider Input, SneakIn Sneak, Eyesight Eye, UIManager Hud) StartSneaking(params string[] more)
    {
        HeadlessHost.Run(BootLane(autoplay: false, frames: 1, more), null);
        var input = new ScriptedInputProvider();
        Runtime.System<InputSystem>().Provider = input;
        var sneak = Objects.FindFirst<SneakIn>()!;

        // Mira's lines are read through (the box moves on with the submit key).
        Assert.True(DialogueReading.ReadUntil(input, () => sneak.Cando), "the sneak never began");
        return (input, sneak, Objects.FindFirst<Eyesight>()!, UIManager.Instance!);
    }

    // The walkable map stands her at the middle of its cell nearest the spot.
    private const float OnTheSpot = 0.15f;

    [Fact]
    public void TryingAgainAndAgainUnderHisNoseCostsOneSightingForTheWholeLookAndSheKeepsStillTillHeTurnsAway()
    {
        var (input, sneak, eye, hud) = StartSneaking();
        var player = new EagerSneaker(input, sneak, eye);
        Assert.True(
            Runtime.RunUntil(
                () =>
                {
                    player.Step(hud);
                    return player.Sightings.Count > 0 && eye.Phase == EyesightPhase.TurnAway;
                },
                60 * 60),
            "she was never seen");

        Assert.Single(player.Sightings);
        Assert.InRange(player.DriftWhileHeld, 0f, 0.01f);
        Assert.Contains(player.Hints, h => h.Contains("nearly saw you", StringComparison.Ordinal));
        Assert.DoesNotContain(Lines, l => l == "analytics: screen LaneSneak Activity Failed");

        // He has turned away: the same player is off again at once, and it still is one sighting.
        Assert.True(Runtime.RunUntil(
            () =>
            {
                player.Step(hud);
                return sneak.start_raycast;
            },
            10));
        Assert.True(sneak.Cando);
        Assert.Single(player.Sightings);
        Assert.False(AutoplayBot.IsShown(hud.MissionFailedPanel));
        GameBoot.Stop();
    }

    // Whatever lengths his looks draw, creeping on through them cannot reach the doorstep before the second.
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(8)]
    public void HoldingOnAllTheTimeGetsHerSeenOnTwoLooksSentBackEachTimeAndTheMissionFails(int seed)
    {
        var (input, sneak, eye, hud) = StartSneaking("--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var player = new EagerSneaker(input, sneak, eye);
        Assert.True(
            Runtime.RunUntil(
                () =>
                {
                    player.Step(hud);
                    return AutoplayBot.IsShown(hud.MissionFailedPanel);
                },
                60 * 180),
            "she was never caught out");

        Assert.False(AutoplayBot.IsShown(hud.MissionCompletePanel));
        Assert.Contains(player.Hints, h => h.Contains("nearly saw you", StringComparison.Ordinal));
        Assert.Single(Lines, l => l == "analytics: screen LaneSneak Activity Failed");
        Assert.DoesNotContain(Lines, l => l == "analytics: screen LaneSneak Activity Completed");

        // Each time she was seen she stood back at once on one of the hiding spots (as the walkable map places her: the one she left, or
        // the one she reached in the very step he saw her), each time on a look of its own, and the second time she is held there.
        var sightings = player.Sightings;
        Assert.Equal(2, sightings.Count);
        Assert.Equal([1, 2], sightings.Select(s => s.Look));
        var spots = new List<float> { SceneManager.ActiveScene!.FindPath("Level/Spots/Start")!.Transform.Position.X };
        spots.AddRange(sneak.EndingPoints.Select(t => t.Position.X));
        foreach (var (at, spot, _) in sightings)
        {
            Assert.True(spots.Exists(x => MathF.Abs(x - at) < OnTheSpot), $"seen and left at {at}, not on a spot");
            Assert.InRange(MathF.Abs(spot.X - at), 0f, 1.2f);
        }

        Assert.False(sneak.Cando);
        Assert.False(sneak.start_raycast);

        // Try Again is there to press, and his next look away does not let her off again.
        Assert.True(Runtime.RunUntil(() => AutoplayBot.CanPress(ScreenButtons.Find(hud.MissionFailedPanel, "Try Again")), 300));
        Assert.True(Runtime.RunUntil(() => eye.Phase == EyesightPhase.Calm, 60 * 15));
        Assert.False(sneak.Cando);
        GameBoot.Stop();
    }

    // What the screen makes of a mid-grey wall at its middle and at its left edge under the look the camera gets now.
    private static (Color Middle, Color Edge) GreyThroughTheLook()
    {
        Assert.True(PostProcessStack.Resolve(Camera.Main!, out var look), "the post pass is off");
        var grey = new Color(0.5f, 0.5f, 0.5f, 1f);
        return (look.Apply(grey, new Vector2(0.5f, 0.5f)), look.Apply(grey, new Vector2(0f, 0.5f)));
    }

    [Fact]
    public void OnHighGraphicsTheLaneLooksPlainWhileHeSweepsAmberAtTheWarningAndRedWhileHeLooks()
    {
        HeadlessHost.Run(BootLane(autoplay: false, frames: 1, "--set", "Settings=2"), null);
        var eye = Objects.FindFirst<Eyesight>()!;
        var seen = new Dictionary<EyesightPhase, (Color Middle, Color Edge)>();
        Assert.True(
            Runtime.RunUntil(
                () =>
                {
                    seen[eye.Phase] = GreyThroughTheLook();
                    return seen.Count == 5 && eye.Phase == EyesightPhase.Calm;
                },
                60 * 40),
            $"saw only {string.Join(", ", seen.Keys)}");

        var (calm, calmEdge) = seen[EyesightPhase.Calm];
        var (warm, warmEdge) = seen[EyesightPhase.Warning];
        var (alert, alertEdge) = seen[EyesightPhase.Look];

        // Calm is the plain afternoon: grey stays grey in the middle.
        Assert.InRange(calm.r - calm.b, -0.03f, 0.03f);

        // The warning warms the picture and draws the corners in; the look reds it and narrows it further.
        Assert.True(warm.r - warm.b > 0.08f, $"warning middle {warm}");
        Assert.True(warmEdge.r + warmEdge.g + warmEdge.b < calmEdge.r + calmEdge.g + calmEdge.b - 0.1f, $"warning edge {warmEdge} against calm {calmEdge}");
        Assert.True(alert.r > alert.g * 1.25f && alert.r > alert.b * 1.25f, $"look middle {alert}");
        Assert.True(alertEdge.r + alertEdge.g + alertEdge.b < warmEdge.r + warmEdge.g + warmEdge.b - 0.1f, $"look edge {alertEdge} against warning {warmEdge}");

        // Still looking while the sight closes, and turning away, the screen stays on its alert look.
        Assert.Equal(alert, seen[EyesightPhase.LookTail].Middle);
        Assert.Equal(alert, seen[EyesightPhase.TurnAway].Middle);
        GameBoot.Stop();
    }
}
