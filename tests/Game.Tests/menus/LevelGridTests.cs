/*
 * Opens the level selection scene at several screen sizes and level counts, then measures the
 * tiles as they appear on screen. OpenGrid prepares what the scene reads while loading, namely the
 * screen size, the catalogue of levels and the stored unlock, and returns once the grid has its
 * tiles. One test compares tile rectangles with each other and with the panel; the other reads
 * which half of a tile is visible and what its labels say.
 */
using Brackwater.Engine.UI;
using Tarn;

namespace Brackwater.Game.Tests.Menus;

/// <summary>The shipped level grid with two to ten levels: even tiles that fill their panel, and locked tiles that say so.</summary>
public class LevelGridTests : MenuContentTest
{
    /// <summary>Opens the grid over a catalogue of <paramref name="count"/> levels made beforehand (the grid's own copy then removes itself).</summary>
    private static LevelSelection OpenGrid(int count, int unlocked, Vector2 screen)
    {
        Canvas.ScreenSize = screen;
        LoadScene("Before", b =>
        {
            var catalogue = b.CreateObject("Catalogue").AddComponent<SceneDataHandler>();
            catalogue.scenesData = Enumerable.Range(1, count).Select(i => new SceneData { SceneName = "Level" + i }).ToArray();
        });
        // The number is the highest open index, so 1 opens the first two tiles.
        Prefs.SetInt(PrefKeys.UnlockLevel, unlocked);
        Load("LevelSelection");
        // Frames have to pass before the tiles are counted and measured, so the grid can finish
        // building.
        Frames(2);
        var grid = Find<LevelSelection>();
        Assert.Equal(count, grid.levels.Length);
        return grid;
    }

    private static UiRect RectOf(Component c) => c.GetComponent<RectTransform>()!.ScreenRect;

    [Theory]
    [InlineData(2, 1920, 1080)]
    [InlineData(5, 1920, 1080)]
    [InlineData(10, 1920, 1080)]
    [InlineData(2, 1280, 720)]
    [InlineData(7, 1280, 720)]
    public void TheTilesAreEvenCentredInsideThePanelApartAndFillIt(int count, int width, int height)
    {
        var grid = OpenGrid(count, 0, new Vector2(width, height));
        var panel = RectOf(Find<LevelSelectionView>().Transform.FindDeep("Grid Panel")!.Object.GetComponent<Image>()!);
        var tiles = grid.levels.Select(RectOf).ToArray();
        // ScreenRect is in screen pixels while the view's sizes are for a height of 1080. At 720
        // the scale is two thirds, so a size of 300 covers 200 pixels.
        float scale = height / 1080f;

        float left = tiles.Min(t => t.X), right = tiles.Max(t => t.X + t.Width);
        float bottom = tiles.Min(t => t.Y), top = tiles.Max(t => t.Y + t.Height);
        for (int i = 0; i < tiles.Length; i++)
        {
            var t = tiles[i];
            Assert.Equal(tiles[0].Width, t.Width, 0.5f);
            Assert.Equal(tiles[0].Height, t.Height, 0.5f);
            Assert.True(t.X >= panel.X && t.Y >= panel.Y && t.X + t.Width <= panel.X + panel.Width && t.Y + t.Height <= panel.Y + panel.Height, $"tile {i} at {t} leaves the panel {panel}");
            // Starting at i + 1 compares each pair once and never a tile with itself.
            for (int j = i + 1; j < tiles.Length; j++)
            {
                var o = tiles[j];
                // Two tiles are apart if a gap exists along either axis; edges that just touch
                // count as apart.
                bool apart = t.X + t.Width <= o.X || o.X + o.Width <= t.X || t.Y + t.Height <= o.Y || o.Y + o.Height <= t.Y;
                Assert.True(apart, $"tiles {i} and {j} overlap: {t} and {o}");
            }
        }

        // The box around all tiles is centred, within one pixel, on the middle of the panel, both
        // across and up.
        Assert.Equal(panel.X + (panel.Width / 2f), (left + right) / 2f, 1f);
        Assert.Equal(panel.Y + (panel.Height / 2f), (bottom + top) / 2f, 1f);

        // Filling: the tiles are as large as a tile may be, or their block spans the panel one way.
        var view = Find<LevelSelectionView>();
        // The sizes from the view are scaled to pixels first. One pixel of slack absorbs rounding,
        // and spanning means covering at least nine tenths of GridSize in one direction.
        bool largest = tiles[0].Height >= (view.MaxTileHeight * scale) - 1f;
        bool spans = right - left >= view.GridSize.X * scale * 0.9f || top - bottom >= view.GridSize.Y * scale * 0.9f;
        Assert.True(largest || spans, $"{count} tiles of {tiles[0].Width}x{tiles[0].Height} leave the panel {panel} half empty ({right - left}x{top - bottom})");
    }

    [Fact]
    public void ALockedTileShowsALockAndSaysLockedWhileAnOpenOneShowsItsNumberAndName()
    {
        var grid = OpenGrid(3, 1, new Vector2(1920, 1080));
        for (int i = 0; i < 3; i++)
        {
            var tile = grid.levels[i].Transform;
            bool open = i <= 1;
            // Child 0 is the open look and child 1 the locked one, and just one of them may be
            // visible.
            Assert.Equal(open, tile.GetChild(0).Object.ActiveInHierarchy);
            Assert.Equal(!open, tile.GetChild(1).Object.ActiveInHierarchy);
            // Labels in the hidden half still exist, so only those active in the hierarchy are
            // counted as shown.
            var shown = tile.Object.GetComponentsInChildren<Label>().Where(l => l.Object.ActiveInHierarchy).Select(l => l.Text).ToArray();
            if (open)
            {
                // The order counts too: number first, then name. The second tile has to read "2"
                // and "Level 2", although its scene is called Level2.
                Assert.Equal([(i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), "Level " + (i + 1)], shown);
            }
            else
            {
                Assert.Equal(["Locked"], shown);
                var icon = tile.GetChild(1).Find("Icon")!.Object.GetComponent<Image>()!;
                Assert.True(icon.Object.ActiveInHierarchy);
                Assert.Same(SpriteFactory.Standard(UiIcon.Lock), icon.Sprite);
            }
        }
    }
}
