/*
 * Plays the falling-buttons game on a canvas built in code and checks spawning, falling, taps,
 * misses, pausing and clean-up. Build wires lane tops and bottoms, a template button and two event
 * probes into a LerpButtonsManager whose object starts inactive; a test begins play by activating
 * it. Taps come from the pointer through TapOn, or from a key or pad through PressTap and the
 * scripted input provider. CanvasPoint turns positions into canvas units, so they can be compared
 * with the lane coordinates. The game reuses its buttons, so a test asks OnScreen whether one is
 * gone, not whether it was destroyed.
 */
using Brackwater.Engine.Input;
using Brackwater.Engine.UI;

namespace Brackwater.Game.Tests.MiniGames;

public class FallingButtonsTests : GameTest
{
    private const float TopY = 1000f;
    private const float BottomY = 60f;

    private readonly ScriptedInputProvider _input = new();

    /// <summary>
    /// The bindings and the scripted provider are in place before any test runs a frame, so a held
    /// key or pad button reaches the game's tap control.
    /// </summary>
    public FallingButtonsTests()
    {
        ControlBindings.Install();
        Runtime.System<InputSystem>().Provider = _input;
    }

    /// <summary>
    /// Holds the control for one frame and lets go for the next, which makes one complete press.
    /// The pad has to be reported as connected before its button is held.
    /// </summary>
    private void PressTap(string device)
    {
        if (device == "key")
        {
            _input.HoldKey(Key.Space);
            Frames(1);
            _input.ReleaseKey(Key.Space);
        }
        else
        {
            _input.GamepadConnected = true;
            _input.HoldGamepadButton(GamepadButton.South);
            Frames(1);
            _input.ReleaseGamepadButton(GamepadButton.South);
        }

        Frames(1);
    }

    private sealed class Lanes
    {
        public LerpButtonsManager Game = null!;
        public SceneObject Panel = null!;
        public Image EffectPanel = null!;
        public List<Transform> Tops = new();
        public List<Transform> Bottoms = new();
        public EventProbe Hits = null!;
        public EventProbe Misses = null!;
    }

    // A 1920×1080 canvas with lanes side by side, 500 units apart, from near the top to near the bottom.
    private Lanes Build(int tops = 3, int bottoms = 3, float wait = 2f, float bottomY = BottomY)
    {
        var r = new Lanes();
        LoadScene("Stage", b =>
        {
            var canvasObject = b.CreateObject("Canvas");
            canvasObject.AddComponent<RectTransform>();
            canvasObject.AddComponent<Canvas>();
            var canvas = canvasObject.Transform;

            var effects = Rect(b, "EffectPanel", canvas, Vector2.Zero);
            effects.Stretch();
            r.EffectPanel = effects.Object.AddComponent<Image>();
            // This image covers the whole canvas, so it must not take the pointer from the
            // buttons.
            r.EffectPanel.RaycastTarget = false;
            var panel = Rect(b, "FallingPanel", canvas, Vector2.Zero);
            panel.Stretch();
            r.Panel = panel.Object;
            // Lane i stands at x = 400 + 500 * i, so three lanes are at 400, 900 and 1400. Tops
            // and bottoms are counted separately so that a test can make lists of unequal length.
            for (int i = 0; i < tops; i++)
            {
                r.Tops.Add(Rect(b, "Top" + i, r.Panel.Transform, new Vector2(400 + (i * 500), TopY)).Transform);
            }

            for (int i = 0; i < bottoms; i++)
            {
                r.Bottoms.Add(Rect(b, "Bottom" + i, r.Panel.Transform, new Vector2(400 + (i * 500), bottomY)).Transform);
            }

            var sparkle = Rect(b, "Sparkle", canvas, Vector2.Zero).Object;
            sparkle.AddComponent<Image>().RaycastTarget = false;
            sparkle.SetActive(false);

            var template = Rect(b, "FallingButton", canvas, Vector2.Zero);
            template.SizeDelta = new Vector2(140, 140);
            template.Object.AddComponent<Image>();
            var button = template.Object.AddComponent<Button>();
            var part = template.Object.AddComponent<AssignFallingButton>();
            part.Particle = sparkle;
            // The calls run in this order: the effect is made where the button is, so it has to
            // come before the button is removed.
            button.OnClick = new Brackwater.Engine.Events.SceneEvent()
                .AddCall(part, nameof(AssignFallingButton.Events))
                .AddCall(part, nameof(AssignFallingButton.GenerateParticle))
                .AddCall(part, nameof(AssignFallingButton.DestroyButton));
            template.Object.SetActive(false);

            r.Hits = Make<EventProbe>(b, "Hits");
            r.Misses = Make<EventProbe>(b, "Misses");
            var game = b.CreateObject("FallingGame");
            // Kept inactive while the fields are filled in, so the game first wakes with a
            // complete set-up when a test activates it.
            game.SetActive(false);
            r.Game = game.AddComponent<LerpButtonsManager>();
            r.Game.FallingButtonUI = r.Panel;
            r.Game.fallingButton = button;
            r.Game.initPos = r.Tops;
            r.Game.finalPos = r.Bottoms;
            r.Game.waitTime = wait;
            r.Game.Panel = r.EffectPanel;
            r.Game.OnButtonTap = CallOf(r.Hits, nameof(EventProbe.Hit));
            r.Game.OnButtonMiss = CallOf(r.Misses, nameof(EventProbe.Hit));
            r.Panel.SetActive(false);
        });
        return r;
    }

    /// <summary>
    /// Both anchors sit on the parent's bottom-left corner, so the anchored position is simply the
    /// offset from that corner.
    /// </summary>
    private static RectTransform Rect(SceneBuilder b, string name, Transform parent, Vector2 bottomLeftOffset)
    {
        var obj = b.CreateObject(name);
        obj.Transform.SetParent(parent, false);
        var rect = obj.AddComponent<RectTransform>();
        rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        rect.AnchoredPosition = bottomLeftOffset;
        return rect;
    }

    private static Vector2 CanvasPoint(Transform t)
    {
        var rect = t.Object.GetComponent<RectTransform>()!;
        // Dividing by the canvas scale turns screen pixels into canvas units, whatever the scale
        // is.
        return rect.ComputeFrame().PivotScreen / rect.RootCanvas!.Scale;
    }

    /// <summary>
    /// Finds the lane whose top shares the button's x to within half a unit; this works because a
    /// lane's top and bottom have the same x. With no match it returns -1, which fails the range
    /// checks of the callers.
    /// </summary>
    private static int LaneOf(Lanes r, Transform button)
    {
        float x = CanvasPoint(button).X;
        for (int i = 0; i < r.Bottoms.Count; i++)
        {
            if (MathF.Abs(x - CanvasPoint(r.Tops[i]).X) < 0.5f)
            {
                return i;
            }
        }

        return -1;
    }

    // The game keeps its buttons between falls: one it removed is hidden, not destroyed.
    private static bool OnScreen(Button button) => button.IsAlive() && button.Object.ActiveInHierarchy;

    private static void TapOn(Button button)
    {
        // The pointer works in screen pixels, so this position is not divided by the canvas scale.
        // Press and release fall in separate frames, as in a real click.
        var screen = button.GetComponent<RectTransform>()!.ComputeFrame().PivotScreen;
        UIPointer.Update(screen, true);
        Frames(1);
        UIPointer.Update(screen, false);
        Frames(1);
    }

    [Fact]
    public void EachNewButtonStartsAtTheTopOfALaneUnderALaneTopAndComesEveryWaitTime()
    {
        var r = Build(wait: 2f);
        r.Game.Object.SetActive(true);
        Assert.True(r.Panel.ActiveSelf);
        // The first button is there as soon as the game is switched on, before any frame has run.
        var first = Assert.Single(r.Game.LiveButtons);
        // A falling button is a child of its lane's top, which is why other tests look for
        // leftovers among the children of the tops.
        Assert.Contains(first.Transform.Parent!, r.Tops);
        Assert.InRange(LaneOf(r, first.Transform), 0, 2);
        Assert.Equal(TopY, CanvasPoint(first.Transform).Y, 1);

        var lanes = new HashSet<int>();
        int made = 1;
        // 1800 frames at 60 a second make 30 s.
        for (int i = 0; i < 30 * 60; i++)
        {
            int before = r.Game.LiveButtons.Count;
            Frames(1);
            foreach (var button in r.Game.LiveButtons)
            {
                int lane = LaneOf(r, button.Transform);
                Assert.InRange(lane, 0, 2);
                lanes.Add(lane);
            }

            if (r.Game.LiveButtons.Count > before)
            {
                made++;
            }
        }

        // The first button is counted before the loop. Spawns at 2, 4 and so on up to 28 s add 14,
        // and the one due at 30 s may fall just inside or outside the loop: 15 or 16 in all.
        Assert.InRange(made, 15, 16);
        Assert.Equal(3, lanes.Count);

        // Falls of about 3.2 s with a new button every 2 s: one or two on screen.
        Assert.InRange(r.Game.LiveButtons.Count, 1, 2);
    }

    [Fact]
    public void AnUntouchedButtonIsMissedWhenItComesDownToTheMissHeightAndIsRemoved()
    {
        // The long wait keeps a second button from appearing during the test.
        var r = Build(wait: 100f);
        r.Game.Object.SetActive(true);
        var button = r.Game.LiveButtons[0];
        float lowest = float.MaxValue;
        // The time limit ends the loop if the button is never removed, so the test fails on the
        // next assertion instead of hanging.
        while (OnScreen(button) && Time.Now < 10f)
        {
            lowest = MathF.Min(lowest, CanvasPoint(button.Transform).Y);
            Frames(1);
        }

        Assert.False(OnScreen(button));
        Assert.Equal(1, r.Misses.Hits);
        Assert.Equal(0, r.Hits.Hits);
        Assert.InRange(r.Misses.LastAt, 2.7f, 3.9f);
        // While the button was still showing it was never seen at or below the miss height: it
        // goes in the same frame in which it gets there.
        Assert.True(lowest > LerpButtonsManager.MissHeight);
        Assert.Empty(r.Tops[0].ChildList.Concat(r.Tops[1].ChildList).Concat(r.Tops[2].ChildList));
    }

    [Fact]
    public void ALaneEndingAboveTheMissHeightLeavesItsButtonStandingAtTheEnd()
    {
        // The lane ends at 300, above the miss height, so after 8 s the fall is over and the
        // button rests there without counting as a miss.
        var r = Build(tops: 1, bottoms: 1, wait: 100f, bottomY: 300f);
        r.Game.Object.SetActive(true);
        var button = r.Game.LiveButtons[0];
        Seconds(8f);
        Assert.True(OnScreen(button));
        Assert.Equal(0, r.Misses.Hits);
        Assert.InRange(CanvasPoint(button.Transform).Y, 300f, 320f);
    }

    [Fact]
    public void ATapHitsTheButtonUnderThePointerAndLeavesAnEffectWhereItWas()
    {
        var r = Build(wait: 0.4f);
        r.Game.Object.SetActive(true);
        // Buttons come at about 0, 0.4, 0.8 and 1.2 s, so at least three are falling.
        Seconds(1.3f);
        Assert.True(r.Game.LiveButtons.Count >= 3);
        // Taken from the middle of the list, so the hit has to follow the pointer and not a fixed
        // choice such as the first or last button.
        var target = r.Game.LiveButtons[1];
        var others = r.Game.LiveButtons.Where(b => b != target).ToList();
        var place = CanvasPoint(target.Transform);

        TapOn(target);

        Assert.False(OnScreen(target));
        Assert.All(others, b => Assert.True(OnScreen(b)));
        Assert.Equal(1, r.Hits.Hits);
        Assert.Equal(0, r.Misses.Hits);
        var effect = Assert.Single(r.EffectPanel.Transform.ChildList);
        Assert.True(effect.Object.ActiveSelf);
        // A small distance is allowed because the button goes on falling between the measurement
        // and the hit.
        Assert.True(Vector2.Distance(place, CanvasPoint(effect)) < 12f, $"effect at {CanvasPoint(effect)}, button was at {place}");

        // The game removes its effects itself.
        Seconds(LerpButtonsManager.EffectLifetime + 0.1f);
        Assert.Empty(r.EffectPanel.Transform.ChildList);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("pad")]
    public void TheTapKeyOrPadButtonHitsTheLowestButtonAndLeavesTheOthersToLand(string device)
    {
        var r = Build(wait: 0.4f);
        r.Game.Object.SetActive(true);
        Seconds(1.3f);
        Assert.True(r.Game.LiveButtons.Count >= 3);
        // A copy, because LiveButtons changes when one of them is hit.
        var falling = r.Game.LiveButtons.ToList();
        // A key or pad press has no position, so the game itself chooses the button nearest the
        // bottom.
        var lowest = falling.OrderBy(b => CanvasPoint(b.Transform).Y).First();
        var place = CanvasPoint(lowest.Transform);

        PressTap(device);

        Assert.False(OnScreen(lowest));
        Assert.All(falling.Where(b => b != lowest), b => Assert.True(OnScreen(b)));
        Assert.Equal(1, r.Hits.Hits);
        Assert.Equal(0, r.Misses.Hits);
        var effect = Assert.Single(r.EffectPanel.Transform.ChildList);
        Assert.True(Vector2.Distance(place, CanvasPoint(effect)) < 40f, $"effect at {CanvasPoint(effect)}, button was at {place}");

        // The buttons not pressed for come down as misses, the same as untouched ones.
        r.Game.waitTime = 100f;
        Seconds(6f);
        Assert.Equal(1, r.Hits.Hits);
        // At least, not exactly: a button that appeared after the list was taken may land too.
        Assert.True(r.Misses.Hits >= falling.Count - 1, $"{r.Misses.Hits} misses of {falling.Count - 1} left to land");
    }

    [Fact]
    public void ATappedButtonFallsAgainFromTheTopAsANewButtonAndItsOldFallCountsNoMiss()
    {
        // With a single lane, the reused button must come back in the same place.
        var r = Build(tops: 1, bottoms: 1, wait: 2f);
        r.Game.Object.SetActive(true);
        var first = Assert.Single(r.Game.LiveButtons);
        Seconds(0.5f);
        TapOn(first);
        Assert.Empty(r.Game.LiveButtons);

        // The next one comes at two seconds: the kept button, back at the top of the lane.
        Seconds(1.6f);
        var again = Assert.Single(r.Game.LiveButtons);
        Assert.Same(first, again);
        Assert.InRange(CanvasPoint(again.Transform).Y, TopY - 40f, TopY);

        // One fall moves it now: it comes down in the time of one fall, not sooner.
        Seconds(2f);
        Assert.True(OnScreen(again));
        Assert.Equal(0, r.Misses.Hits);
        Assert.Equal(1, r.Hits.Hits);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("pad")]
    public void APressWithNoButtonFallingScoresNothing(string device)
    {
        var r = Build(tops: 1, bottoms: 1, wait: 100f);
        r.Game.Object.SetActive(true);
        // Longer than one fall, so the only button has landed and counted its miss before the
        // press. The press must change neither count.
        Seconds(5f);
        Assert.Empty(r.Game.LiveButtons);
        Assert.Equal(1, r.Misses.Hits);

        PressTap(device);

        Assert.Equal(0, r.Hits.Hits);
        Assert.Equal(1, r.Misses.Hits);
        Assert.Empty(r.EffectPanel.Transform.ChildList);
    }

    [Fact]
    public void SwitchingTheGameOffRemovesEveryButtonAndEffectWithoutAMiss()
    {
        var r = Build(wait: 0.5f);
        r.Game.Object.SetActive(true);
        Seconds(2f);
        TapOn(r.Game.LiveButtons[0]);
        Assert.NotEmpty(r.Game.LiveButtons);
        // Misses up to this moment are legitimate; only new ones after the switch-off would be
        // wrong.
        int misses = r.Misses.Hits;
        r.Game.Object.SetActive(false);
        Assert.False(r.Panel.ActiveSelf);
        // Removed buttons are kept for reuse, but not under the lane tops.
        Assert.All(r.Tops, t => Assert.Equal(0, t.ChildCount));
        Assert.Empty(r.EffectPanel.Transform.ChildList);
        // Long enough for a fall that was still running to reach the bottom and count a miss.
        Seconds(10f);
        Assert.Equal(misses, r.Misses.Hits);
        Assert.All(r.Tops, t => Assert.Equal(0, t.ChildCount));
    }

    [Fact]
    public void PausingHoldsTheFallingButtonsAndTheSpawner()
    {
        var r = Build(wait: 1f);
        r.Game.Object.SetActive(true);
        // With a new button every second, there are two by now, at different heights.
        Seconds(1.5f);
        Time.TimeScale = 0f;

        // Each fall places its button before it steps on, so the first paused frame still shows the last step.
        Frames(1);
        var heights = r.Game.LiveButtons.Select(b => CanvasPoint(b.Transform).Y).ToList();
        Seconds(5f);
        // Compares the whole list, so a button spawned during the pause would fail this as surely
        // as one that moved.
        Assert.Equal(heights, r.Game.LiveButtons.Select(b => CanvasPoint(b.Transform).Y).ToList());
        Assert.Equal(0, r.Misses.Hits);
    }

    /// <summary>
    /// A lane needs both a top and a bottom, so the shorter list decides: 3 tops and 2 bottoms give
    /// 2 lanes, and 0 on either side gives none.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 2)]
    [InlineData(2, 3, 2)]
    [InlineData(0, 2, 0)]
    [InlineData(2, 0, 0)]
    public void LaneListsOfDifferentLengthsAreReportedOnceAndOnlyWholeLanesAreUsed(int tops, int bottoms, int used)
    {
        var r = Build(tops, bottoms, wait: 0.5f);
        r.Game.Object.SetActive(true);
        Seconds(6f);
        // Switching off and on again shows that the warning comes once for the game, not once for
        // each activation.
        r.Game.Object.SetActive(false);
        r.Game.Object.SetActive(true);
        Seconds(2f);
        Assert.Single(Lines, l => l.StartsWith("warning: ", StringComparison.Ordinal) && l.Contains("lane", StringComparison.Ordinal));
        Assert.Empty(Errors);
        Assert.Equal(used, r.Game.LaneCount);
        // With no whole lane the game runs on without spawning and without an error, so there are
        // no buttons left to check.
        if (used == 0)
        {
            Assert.Empty(r.Game.LiveButtons);
            return;
        }

        Assert.NotEmpty(r.Game.LiveButtons);
        Assert.All(r.Game.LiveButtons, b => Assert.InRange(LaneOf(r, b.Transform), 0, used - 1));
    }
}
