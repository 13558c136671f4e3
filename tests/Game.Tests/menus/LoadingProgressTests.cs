using Brackwater.Engine.UI;
using Tarn;

namespace Brackwater.Game.Tests.Menus;

/// <summary>
/// The loading cards on the road into a level show the real build of the level's scene: the
/// bar leaves 0 % at once, only moves forward, is full before the level comes in, and the card
/// never stands still while the player waits.
/// </summary>
public class LoadingProgressTests : MenuContentTest
{
    private sealed record Sample(float Shown, string Percent, float Breath);

    /// <summary>Runs frames until the scene changes, noting what the card shows in each.</summary>
    private static List<Sample> Watch(LoadingCard card, Transform? breathing, string until)
    {
        var seen = new List<Sample>();
        for (int i = 0; i < 400 && SceneManager.ActiveScene?.Name != until; i++)
        {
            seen.Add(new Sample(card.Shown, card.Percent!.Text, breathing?.LocalScale.X ?? 0f));
            Frames(1);
        }

        Assert.Equal(until, SceneManager.ActiveScene?.Name);
        return seen;
    }

    private static void AssertTheBarMovesWithTheBuild(List<Sample> seen, bool cardBreathes)
    {
        Assert.True(seen.Count > 10, "the level came in without a loading card");

        // Out of 0 % from the frame after the press, never backwards, full before the level shows.
        Assert.True(seen[1].Shown > 0f, "the bar still stands at 0 % a frame after the press");
        for (int i = 1; i < seen.Count; i++)
        {
            Assert.True(seen[i].Shown >= seen[i - 1].Shown, $"frame {i}: the bar went back from {seen[i - 1].Shown} to {seen[i].Shown}");
        }

        Assert.Equal(1f, seen[^1].Shown);
        Assert.Equal("100%", seen[^1].Percent);
        int distinct = seen.Select(s => s.Percent).Distinct().Count();
        Assert.True(distinct >= 4, $"the percentage took only {distinct} values: {string.Join(" ", seen.Select(s => s.Percent).Distinct())}");
        if (cardBreathes)
        {
            for (int i = 1; i < seen.Count; i++)
            {
                Assert.True(seen[i] != seen[i - 1], $"frames {i - 1} and {i} of the card are the same: {seen[i]}");
            }
        }
    }

    [Fact]
    public void TheGridsCardShowsTheLevelBeingBuiltFromThePressOn()
    {
        Load("LevelSelection");
        Seconds(1.5f);
        var grid = Find<LevelSelection>();
        var card = grid.loading!.GetComponent<LoadingCard>()!;
        grid.levels[0].Click();
        Assert.True(grid.loading.ActiveSelf);
        var seen = Watch(card, grid.loading.Transform.FindDeep("Text"), "Level1");
        AssertTheBarMovesWithTheBuild(seen, cardBreathes: true);

        // The grid's wait still holds the level back for its second and a half.
        Assert.InRange(seen.Count, 88, 100);
    }

    [Fact]
    public void TheLevelsOwnCardShowsTheNextSceneBeingBuilt()
    {
        Brackwater.Engine.Sequencer.CutsceneFiles.Register(ContentDir, [typeof(UIManager).Assembly]);
        Prefs.SetInt(PrefKeys.UnlockLevel, 1);
        Load("Level1");
        Seconds(0.5f);
        var hud = UIManager.Instance!;
        var card = hud.Loading!.GetComponent<LoadingCard>();
        Assert.NotNull(card);
        hud.LoadScene("Level2");
        Assert.True(hud.Loading.ActiveSelf);
        AssertTheBarMovesWithTheBuild(Watch(card!, null, "Level2"), cardBreathes: false);
    }
}
