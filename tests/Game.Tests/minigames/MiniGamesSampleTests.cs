/*
 * Loads the real MiniGames scene from content and checks the wiring stored in it: event lists,
 * swipe indices, feedback sounds, pointer taps and the countdown's outcome. The constructor
 * registers sprites and sounds, adds the content source and only then loads the scene, so every
 * test starts two frames into a run. Tests reach objects by path through Find and the score
 * through the ScoreManager singleton. Those that need an exact score or sound switch the other
 * games off first, because each running game can raise events of its own.
 */
using Brackwater.Engine.Content;
using Brackwater.Engine.Events;
using Brackwater.Engine.UI;

namespace Brackwater.Game.Tests.MiniGames;

/// <summary>The shipped sample scene that shows how content wires a score run.</summary>
public class MiniGamesSampleTests : GameTest
{
    private readonly Brackwater.Engine.Audio.SilentAudioBackend _speaker = new();

    public MiniGamesSampleTests()
    {
        SpriteFactory.RegisterStandardSprites();
        Brackwater.Engine.Audio.AudioSynth.RegisterAssets();
        Runtime.System<Brackwater.Engine.Audio.AudioSystem>().UseBackend(_speaker);
        // Load looks the scene up by name, so this source must be added first. It is given the
        // engine's and the game's assemblies.
        SceneManager.AddSource(new ContentSceneSource(ContentPaths.Locate()!, typeof(Runtime).Assembly, typeof(GameSetup).Assembly));
        Load("MiniGames");
        Frames(2);
    }

    /// <summary>
    /// A wrong path yields null despite the exclamation mark, so a renamed object in the scene
    /// shows up as a failure at the first use of the result.
    /// </summary>
    private static SceneObject Find(string path) => SceneManager.ActiveScene!.FindPath(path)!;

    private static ScoreManager Score => ScoreManager.Instance!;

    [Fact]
    public void TheRunOpensWithOneGameTheFullCountdownAndNoScore()
    {
        Assert.Empty(Errors);
        Assert.Equal(4, Score.MiniGames.Count);
        Assert.Single(Score.MiniGames, g => g.ActiveSelf);
        Assert.True(Find("Canvas/CountdownPanel").ActiveSelf);
        // The countdown is 60 seconds long, and two frames in it still reads as the full minute.
        Assert.Equal("01:00", Find("Canvas/CountdownPanel/Time").GetComponent<Label>()!.Text);
        Assert.Equal("0", Score.ScoreText!.Text);
    }

    [Fact]
    public void EveryGamesHitListAddsToTheScoreAndItsMissListTakesAway()
    {
        var singing = Find("Games/Singing").GetComponent<SingingManager>()!;
        var swipe = Find("Games/Swipe").GetComponent<SwipeManager>()!;
        var falling = Find("Games/Falling").GetComponent<LerpButtonsManager>()!;
        // Both arrays list the games in the same order, so index i pairs a game's hit list with
        // its own miss list.
        SceneEvent?[] hits = [singing.InButtonEvents, swipe.OnCorrectSwap, falling.OnButtonTap];
        SceneEvent?[] misses = [singing.OutButtonEvents, swipe.OnWrongSwap, falling.OnButtonMiss];
        int expected = 0;
        for (int i = 0; i < hits.Length; i++)
        {
            hits[i]!.Invoke();
            hits[i]!.Invoke();
            misses[i]!.Invoke();
            // Two hits and a miss give 10 + 10 - 10, a net 10 for each game and 30 after all
            // three. Hitting first keeps the score above zero, where a miss does take points away.
            expected += 10;
            Assert.Equal(expected, Score.score);
        }

        Assert.Equal("30", Score.ScoreText!.Text);
    }

    [Theory]
    [InlineData("Up")]
    [InlineData("Down")]
    [InlineData("Left")]
    [InlineData("Right")]
    public void EachSwipeDirectionAnswersWithTheIndexOfItsOwnArrow(string direction)
    {
        var swipe = Find("Games/Swipe").GetComponent<SwipeManager>()!;
        var detector = Find("Games/SwipeDetector").GetComponent<Swipe>()!;
        var list = direction switch
        {
            "Up" => detector.OnSwipeUp,
            "Down" => detector.OnSwipeDown,
            "Left" => detector.OnSwipeLeft,
            _ => detector.OnSwipeRight,
        };
        // Exactly one call may be wired to each direction. Its stored integer is an index into
        // SwipeImages, so reordering that list without updating the calls breaks this check.
        int index = Assert.Single(list!.Calls).Argument.IntValue;
        Assert.Equal(direction, swipe.SwipeImages[index].Object.Name);
    }

    [Fact]
    public void AFallingButtonTappedThroughThePointerScoresAndLeavesItsEffect()
    {
        foreach (var game in Score.MiniGames)
        {
            // With every game off, including whichever one the run opened with, the score of 10
            // below can only come from the falling button.
            game.SetActive(false);
        }

        var falling = Find("Games/Falling").GetComponent<LerpButtonsManager>()!;
        falling.Object.SetActive(true);
        // Thirty frames give the game time to put its first button on screen.
        Frames(30);
        var button = falling.LiveButtons[0];
        var at = button.GetComponent<RectTransform>()!.ComputeFrame().PivotScreen;
        // Press and release happen at the same point on separate frames, so the pointer sees both
        // states and counts a click.
        UIPointer.Update(at, true);
        Frames(1);
        UIPointer.Update(at, false);
        Frames(1);
        // The tapped button may be destroyed or merely hidden; either passes. IsAlive comes first
        // so that a destroyed button's object is not touched.
        Assert.False(button.IsAlive() && button.Object.ActiveInHierarchy, "the tapped star should be gone from the screen");
        Assert.Equal(10, Score.score);
        Assert.Single(Find("Canvas/Effects").Transform.ChildList);
    }

    /// <summary>
    /// The last arm takes any name other than the first two, so a new game needs an arm of its own
    /// or it would silently be tested as Falling.
    /// </summary>
    private static (SceneEvent? Hit, SceneEvent? Miss) ListsOf(string game) => game switch
    {
        "Singing" => (Find("Games/Singing").GetComponent<SingingManager>()!.InButtonEvents, Find("Games/Singing").GetComponent<SingingManager>()!.OutButtonEvents),
        "Swipe" => (Find("Games/Swipe").GetComponent<SwipeManager>()!.OnCorrectSwap, Find("Games/Swipe").GetComponent<SwipeManager>()!.OnWrongSwap),
        _ => (Find("Games/Falling").GetComponent<LerpButtonsManager>()!.OnButtonTap, Find("Games/Falling").GetComponent<LerpButtonsManager>()!.OnButtonMiss),
    };

    [Theory]
    [InlineData("Singing", true)]
    [InlineData("Singing", false)]
    [InlineData("Swipe", true)]
    [InlineData("Swipe", false)]
    [InlineData("Falling", true)]
    [InlineData("Falling", false)]
    public void EachGamesHitAndMissFlashItsPanelAndSoundOnce(string game, bool hit)
    {
        foreach (var other in Score.MiniGames)
        {
            other.SetActive(false);
        }

        Find("Games/" + game).SetActive(true);
        Frames(2);
        var feedback = Find("Games/" + game).GetComponent<MiniGameFeedback>()!;
        // Read before the event fires, since the flash overwrites the panel's colour at once.
        var rest = feedback.Tint!.Color;
        // Drops sounds from the scene's opening frames so that the single-sound check counts only
        // this event.
        _speaker.ClearPlayed();
        var (hits, misses) = ListsOf(game);
        (hit ? hits : misses)!.Invoke();
        Assert.Equal(hit ? feedback.HitColor : feedback.MissColor, feedback.Tint.Color);
        Assert.Single(_speaker.Played);
        Assert.Equal(hit ? "chime" : "buzz", _speaker.Played[0].Name);
        Assert.Equal(hit ? 1 : 0, feedback.Hits);
        Assert.Equal(hit ? 0 : 1, feedback.Misses);
        // A burst is optional; a game without one is still checked for colour, sound and counts.
        if (feedback.Burst is { } burst)
        {
            Assert.Equal(hit, burst.Object.ActiveSelf);
        }

        Seconds(1f);
        Assert.Equal(rest, feedback.Tint.Color);
    }

    [Fact]
    public void ATapOnTheFillButtonFlashesTheBarAndSparklesOnTheButton()
    {
        foreach (var game in Score.MiniGames)
        {
            game.SetActive(false);
        }

        var fill = Find("Games/Fill");
        fill.SetActive(true);
        Frames(2);
        var feedback = fill.GetComponent<MiniGameFeedback>()!;
        _speaker.ClearPlayed();
        var button = Find("Canvas/FillPanel/TapButton").GetComponent<RectTransform>()!;
        var at = button.ComputeFrame().PivotScreen;
        UIPointer.Update(at, true);
        Frames(1);
        UIPointer.Update(at, false);
        Frames(1);
        Assert.Equal(1, feedback.Hits);
        Assert.Single(_speaker.Played);
        // The fill game has its own hit sound, unlike the chime shared by the other three.
        Assert.Equal("pop", _speaker.Played[0].Name);
        Assert.True(feedback.Burst!.Object.ActiveSelf);
        // Both positions are compared in screen space, so the check holds even if the button and
        // the sparkle have different parents.
        var sparkle = feedback.Burst.Object.GetComponent<RectTransform>()!.ComputeFrame().PivotScreen;
        Assert.True(Vector2.Distance(at, sparkle) < 1f, $"sparkle at {sparkle}, tap at {at}");
    }

    [Fact]
    public void TheEndOfTheCountdownFailsARunBelowOneHundredOnce()
    {
        // One second past the 60-second countdown, which leaves room for the result to appear and
        // for a second, unwanted ending to show up in the log.
        Seconds(61f);
        Assert.True(Find("Canvas/Lost").ActiveSelf);
        Assert.False(Find("Canvas/Won").ActiveSelf);
        Assert.False(Find("Games").ActiveSelf);
        Assert.False(Find("Canvas/CountdownPanel").ActiveSelf);
        Assert.Single(Lines, l => l == "log: Time has run out!");
    }

    [Fact]
    public void ARunThatReachesOneHundredIsWon()
    {
        // Left alone, the games' misses would take points away again.
        Find("Games").SetActive(false);
        // Exactly the winning score, set directly. The countdown still runs out with the games
        // switched off.
        Score.score = 100;
        Seconds(61f);
        Assert.True(Find("Canvas/Won").ActiveSelf);
        Assert.False(Find("Canvas/Lost").ActiveSelf);
    }
}
