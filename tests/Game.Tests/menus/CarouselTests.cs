/*
 * Checks two ways of paging through menu panels: SnapScrolling, which eases its content towards
 * the nearest panel each frame, and ScrollSnapRect, which picks a page when a drag ends and glides
 * to it. Each class has a builder that makes the interface in code, fills the component's fields
 * and runs one frame before the test acts. The tests then place the content directly, run frames
 * and read positions, selection, locks and buttons. Both components keep the unlocked index and
 * the chosen panel in Prefs, and lead on to the Gameplay scene.
 */
using Brackwater.Engine.UI;
using Tarn;

namespace Brackwater.Game.Tests.Menus;

public class SnapScrollingTests : GameTest
{
    private RectTransform _content = null!;
    private ScrollRect _scroll = null!;
    private SnapScrolling _snap = null!;

    /// <summary>A carousel of <paramref name="panels"/> panels of width 400, each with an open look, a lock and a button.</summary>
    private void Carousel(int panels, float firstX = 0f)
    {
        LoadScene("Carousel", _ => { });
        var canvas = UiBuilder.CreateCanvas();
        var view = UiBuilder.CreateRect("View", canvas.Transform, new Vector2(1920, 600));
        _scroll = view.Object.AddComponent<ScrollRect>();
        _scroll.Vertical = false;
        // Unrestricted movement lets the tests put the content past either end, as with 700 or
        // -9000.
        _scroll.MovementType = ScrollMovement.Unrestricted;
        _content = UiBuilder.CreateRect("Content", view.Transform, new Vector2(10, 10));
        _scroll.Content = _content;
        var template = UiBuilder.CreateRect("Template", canvas.Transform, new Vector2(400, 460));
        var pans = new SceneObject[panels];
        var dots = new Image[panels];
        for (int i = 0; i < panels; i++)
        {
            // Only the first panel takes firstX. The others start at 0, so the spacing seen later
            // comes from the component's layout.
            var p = UiBuilder.CreateRect("Panel " + i, _content.Transform, new Vector2(400, 460), new Vector2(i == 0 ? firstX : 0, 15));
            UiBuilder.CreateRect("Open", p.Transform, Vector2.Zero);
            // The order of the children matters: the unlock test reads the lock as child 1.
            UiBuilder.CreateRect("Lock", p.Transform, Vector2.Zero);
            // Off at first, so a button that can be pressed later must have been opened by the
            // component.
            p.Object.AddComponent<Button>().Interactable = false;
            pans[i] = p.Object;
            dots[i] = UiBuilder.CreateImage("Dot " + i, canvas.Transform, null, Color.White, new Vector2(20, 20));
        }

        _snap = _content.Object.AddComponent<SnapScrolling>();
        _snap.panPrefab = template.Object;
        _snap.scrollRect = _scroll;
        _snap.instPans = pans;
        _snap.dots = dots;
        _snap.dot_Colors = [Color.White, Color.Red];
        _snap.Delay = 0.5f;
        _snap.UseText = true;
        _snap.loading_text = UiBuilder.CreateLabel("Percent", canvas.Transform, "", 30, Color.White, new Vector2(100, 40));
        _snap.Loading_Panel = UiBuilder.CreateRect("Loading", canvas.Transform, Vector2.Zero).Object;
        _snap.Loading_Panel.SetActive(false);
        // Marks the carousel as held, so nothing snaps during set-up. Tests of snapping call
        // Scrolling(false) themselves.
        _snap.Scrolling(true);
        Frames(1);
    }

    [Fact]
    public void PanelsAreLaidOutOnePanelWidthAndOneGapApart()
    {
        Carousel(5);
        for (int k = 0; k < 5; k++)
        {
            var rt = _snap.instPans[k].GetComponent<RectTransform>()!;
            // The step of 900 is the panel's 400 plus a gap of 500. pansPos holds the content
            // position that centres a panel, hence the opposite sign.
            Assert.Equal(900f * k, rt.AnchoredPosition.X, 3);
            Assert.Equal(k == 0 ? 15f : 15f, rt.AnchoredPosition.Y, 3);
            Assert.Equal(-900f * k, _snap.pansPos[k].X, 3);
        }
    }

    [Fact]
    public void PanelsFollowTheFirstWhereverTheSceneLeftIt()
    {
        Carousel(3, firstX: 100);
        Assert.Equal([100f, 1000f, 1900f], _snap.instPans.Select(p => p.GetComponent<RectTransform>()!.AnchoredPosition.X));
        // The first entry stays zero even though its panel sits at 100, while the second is the
        // negative of its panel's 1000.
        Assert.Equal(Vector2.Zero, _snap.pansPos[0]);
        Assert.Equal(-1000f, _snap.pansPos[1].X, 3);
    }

    /// <summary>
    /// Panels are centred at 0, -900, -1800, -2700 and -3600. At -450 the first two are equally far
    /// and index 0 wins; at -451 the second is nearer, 449 against 451. -3000 is 300 from index 3
    /// and 600 from index 4, and positions beyond the ends select the end panel.
    /// </summary>
    [Theory]
    [InlineData(-450f, 0)]
    [InlineData(-451f, 1)]
    [InlineData(-1350f, 1)]
    [InlineData(-3000f, 3)]
    [InlineData(-9000f, 4)]
    [InlineData(700f, 0)]
    public void TheNearestPanelIsSelectedAndATieGoesToTheLowerIndex(float x, int selected)
    {
        Carousel(5);
        _content.AnchoredPosition = new Vector2(x, 0);
        Frames(1);
        Assert.Equal(selected, _snap.selectedPanID);
        Assert.Equal(Color.Red, _snap.dots[selected].Color);
        // Together with the red dot above, this shows that the other four dots are all white.
        Assert.Equal(_snap.dots.Length - 1, _snap.dots.Count(d => d.Color == Color.White));
    }

    [Fact]
    public void ReleasedCarouselSnapsAFixedShareOfTheWayEachFrame()
    {
        Carousel(3);
        _snap.Scrolling(false);
        _content.AnchoredPosition = new Vector2(-300, 0);
        Frames(1);
        // One frame covers 0.145152 of the remaining 300, which moves the content from -300 to
        // about -256.45.
        Assert.Equal(-300f + (300f * 0.145152f), _content.AnchoredPosition.X, 2);
        Assert.Equal(0f, _content.AnchoredPosition.Y);
        // Each frame leaves about 0.855 of the distance, so it shrinks towards zero without
        // overshooting; after 120 more frames the rest is far below the tolerance.
        Frames(120);
        Assert.Equal(0f, _content.AnchoredPosition.X, 1);
    }

    /// <summary>
    /// A velocity of exactly 400 still snaps and 401 does not. The -2000 row shows that the speed
    /// counts whichever way the content moves.
    /// </summary>
    [Theory]
    [InlineData(399f, true)]
    [InlineData(400f, true)]
    [InlineData(401f, false)]
    [InlineData(-2000f, false)]
    public void AFlingFasterThanTheLimitIsLeftToGlide(float velocity, bool snaps)
    {
        Carousel(3);
        _snap.Scrolling(false);
        _scroll.Inertia = false;
        _content.AnchoredPosition = new Vector2(-300, 0);
        _scroll.Velocity = new Vector2(velocity, 0);
        Frames(1);
        // Snapping is recognised by where one frame leaves the content: within 0.05 of the -256.45
        // that a single snap step gives.
        bool snapped = MathF.Abs(_content.AnchoredPosition.X - (-300f + (300f * 0.145152f))) < 0.05f;
        Assert.Equal(snaps, snapped);
    }

    [Fact]
    public void WhileDraggingNothingSnapsButTheCentredPanelGrows()
    {
        Carousel(3);
        _content.AnchoredPosition = new Vector2(-900, 0);
        // The set-up frame has already changed the scales, so the expected values start from what
        // is measured here and not from 1.
        float centred = _snap.instPans[1].Transform.LocalScale.X;
        float left = _snap.instPans[0].Transform.LocalScale.X;
        Frames(1);
        Assert.Equal(-900f, _content.AnchoredPosition.X);

        // Each frame covers 0.104 of the way: 1.3 for the centred panel, 0.8 for one a full step away.
        Assert.Equal(centred + ((1.3f - centred) * 0.104f), _snap.instPans[1].Transform.LocalScale.X, 3);
        Assert.Equal(left + ((0.8f - left) * 0.104f), _snap.instPans[0].Transform.LocalScale.X, 3);
        Assert.True(_scroll.Inertia);
    }

    /// <summary>
    /// 500 gives the one value between the bounds. 400 already reaches the upper bound and 800 the
    /// lower, so going nearer or farther changes nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, 1.3f)]
    [InlineData(400f, 1.3f)]
    [InlineData(500f, 1.1f)]
    [InlineData(800f, 0.8f)]
    [InlineData(5000f, 0.8f)]
    public void TargetScaleLiesBetweenPointEightAndOnePointThree(float distance, float scale)
    {
        Carousel(1);
        Assert.Equal(scale, _snap.TargetScale(distance), 3);
    }

    /// <summary>
    /// The stored number is the highest open index, so 2 opens three panels. No value, 0 and -5 all
    /// leave the first panel open, and 9 opens all four without running past the end.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(9, 4)]
    [InlineData(-5, 1)]
    public void PanelsOpenUpToTheStoredCarouselUnlock(int? unlocked, int open)
    {
        // Stored before the carousel is built, because the panels get their locks during set-up
        // and the test makes no later call to refresh them.
        if (unlocked is int u)
        {
            Prefs.SetInt(PrefKeys.Unlocked_Levels, u);
        }

        Carousel(4);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(i >= open, _snap.instPans[i].Transform.GetChild(1).Object.ActiveSelf);
            Assert.Equal(i < open, _snap.instPans[i].GetComponent<Button>()!.Interactable);
        }
    }

    [Fact]
    public void SelectStoresTheCentredPanelAndLetsTheSceneInOnlyThreeQuartersOfASecondAfterShowingFull()
    {
        // Gives Select a Gameplay scene to arrive in.
        SceneManager.AddSource(new CodeSceneSource().Add("Gameplay", b => b.CreateObject("Arrived")));
        Carousel(3);
        // -1800 centres the panel with index 2, the number expected in Prefs after Select.
        _content.AnchoredPosition = new Vector2(-1800, 0);
        Frames(1);
        _snap.Select();
        Assert.Equal(2, Prefs.GetInt(PrefKeys.Activity));
        Assert.True(_snap.Loading_Panel!.ActiveSelf);
        Assert.True(Runtime.RunUntil(() => _snap.loading_text!.Text == "100%", 300, Frame));
        // The clock starts when the label first reads 100%. The old scene must still be active
        // then, and the new one may arrive only 0.74 to 0.8 seconds later, which leaves room for
        // whole frames around 0.75.
        float full = Time.Now;
        Assert.Equal("Carousel", SceneManager.ActiveScene!.Name);
        Assert.True(Runtime.RunUntil(() => SceneManager.ActiveScene?.Name == "Gameplay", 300, Frame));
        Assert.InRange(Time.Now - full, 0.74f, 0.8f);
    }
}

/// <summary>
/// Drives ScrollSnapRect through its drag handlers and its page methods. PagePositions are
/// positions of the container, not of the pages, and lie evenly around zero, so a lower page has a
/// higher x when scrolling sideways.
/// </summary>
public class ScrollSnapRectTests : GameTest
{
    private RectTransform _container = null!;
    private ScrollSnapRect _pages = null!;
    private Button _select = null!;
    private SceneObject _prev = null!;
    private SceneObject _next = null!;

    private void Pages(int count, bool horizontal = true, bool vertical = false, int startingPage = 0)
    {
        LoadScene("Pages", _ => { });
        var canvas = UiBuilder.CreateCanvas();
        var view = UiBuilder.CreateRect("View", canvas.Transform, new Vector2(400, 300));
        var scroll = view.Object.AddComponent<ScrollRect>();
        scroll.Horizontal = horizontal;
        scroll.Vertical = vertical;
        scroll.MovementType = ScrollMovement.Unrestricted;
        // Without inertia the container moves only by the test's drag or the component's own
        // glide.
        scroll.Inertia = false;
        _container = UiBuilder.CreateRect("Container", view.Transform, new Vector2(400, 300));
        scroll.Content = _container;
        var levels = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            var page = UiBuilder.CreateRect("Page " + i, _container.Transform, new Vector2(300, 200));
            // Pages start out looking locked: child 0, the open look, is hidden and child 1, the
            // lock, is shown. An open page has therefore been switched by the component.
            UiBuilder.CreateRect("Open", page.Transform, Vector2.Zero).Object.SetActive(false);
            UiBuilder.CreateRect("Lock", page.Transform, Vector2.Zero);
            levels[i] = page.Object;
        }

        _select = UiBuilder.CreateRect("Select", canvas.Transform, Vector2.One).Object.AddComponent<Button>();
        _prev = UiBuilder.CreateRect("Prev", canvas.Transform, Vector2.One).Object;
        _prev.AddComponent<Button>();
        _next = UiBuilder.CreateRect("Next", canvas.Transform, Vector2.One).Object;
        _next.AddComponent<Button>();
        _pages = view.Object.AddComponent<ScrollSnapRect>();
        _pages.Levels = levels;
        _pages.Select_Btn = _select.Object;
        _pages.prevButton = _prev;
        _pages.nextButton = _next;
        // Set before the first frame, in which the pages are laid out and the view is put on this
        // page.
        _pages.startingPage = startingPage;
        Frames(1);
    }

    /// <summary>Drags the container by <paramref name="dx"/> over <paramref name="seconds"/> and lets go.</summary>
    private void Drag(float dx, float seconds, float dy = 0f)
    {
        var data = Runtime.System<UiSystem>().Pointer;
        _pages.OnBeginDrag(data);
        _pages.OnDrag(data);
        // The length of the drag is turned into whole frames, so a swipe's duration is counted in
        // game time and not in real time.
        int frames = (int)MathF.Round(seconds / Frame);
        var from = _container.AnchoredPosition;
        for (int i = 1; i <= frames; i++)
        {
            // The container is moved by hand while the pointer data stays the same. Each position
            // is computed from the start, so the last frame lands on exactly the full distance.
            _container.AnchoredPosition = from + (new Vector2(dx, dy) * i / frames);
            Frames(1);
            _pages.OnDrag(data);
        }

        _pages.OnEndDrag(data);
    }

    [Fact]
    public void PagesSitOneViewWidthApartAndTheViewStartsOnTheStartingPage()
    {
        Pages(3, startingPage: 1);
        // Three views of 400 make a container 1200 wide. Page 0 sits at -400 inside it, so the
        // container has to move to +400 to show that page.
        Assert.Equal([new Vector2(400, 0), new Vector2(0, 0), new Vector2(-400, 0)], _pages.PagePositions);
        Assert.Equal(1200f, _container.SizeDelta.X);
        Assert.Equal(Vector2.Zero, _container.AnchoredPosition);
        Assert.Equal(1, _pages.CurrentPage);
        Assert.Equal(-400f, _container.Transform.GetChild(0).Object.GetComponent<RectTransform>()!.AnchoredPosition.X);
    }

    /// <summary>
    /// Five pages give positions 800, 400, 0, -400 and -800, and page 1 starts at 400. Moving -150
    /// in 0.2 seconds flips to page 2 although page 1 is still nearer; the same distance in 0.5
    /// seconds stays, and -90 is too short to flip. -620 ends at -220, which is 180 from page 3 and
    /// 220 from page 2, so the nearest page wins over a flip by one.
    /// </summary>
    [Theory]
    [InlineData(-150f, 0.2f, 2)]
    [InlineData(150f, 0.2f, 0)]
    [InlineData(-150f, 0.5f, 1)]
    [InlineData(-260f, 0.5f, 2)]
    [InlineData(-90f, 0.1f, 1)]
    [InlineData(-420f, 0.2f, 2)]
    [InlineData(-620f, 0.2f, 3)]
    public void AFastShortSwipeFlipsOnePageAndAnythingElseGlidesToTheNearest(float dx, float seconds, int page)
    {
        Pages(5, startingPage: 1);
        Drag(dx, seconds);
        Assert.Equal(page, _pages.CurrentPage);
        Assert.True(Runtime.RunUntil(() => !_pages.IsGliding, 300, Frame));
        // The comparison is exact, so the glide has to finish on the page position itself and not
        // just near it.
        Assert.Equal(_pages.PagePositions[page], _container.AnchoredPosition);
    }

    [Fact]
    public void VerticalPagesFlipTheOtherWay()
    {
        Pages(3, horizontal: false, vertical: true);
        // The signs are reversed compared with sideways paging: page 0 sits at -300, so moving the
        // container up by 150 leads to page 1.
        Assert.Equal([new Vector2(0, -300), Vector2.Zero, new Vector2(0, 300)], _pages.PagePositions);
        Drag(0, 0.2f, dy: 150f);
        Assert.Equal(1, _pages.CurrentPage);
    }

    [Fact]
    public void AViewScrollingBothWaysWarnsAndUsesHorizontal()
    {
        Pages(2, horizontal: true, vertical: true);
        Assert.Contains("warning: Confusing setting of horizontal/vertical direction. Default set to horizontal.", Lines);
        Assert.Equal([new Vector2(200, 0), new Vector2(-200, 0)], _pages.PagePositions);
    }

    [Fact]
    public void UnlockAllOpensTheFirstTenPagesAndEnablesSelect()
    {
        Pages(12);
        // Page 5 is still locked here, which gives Unlocker_Checker a reason to turn Select off.
        _pages.SetPage(5);
        _pages.Unlocker_Checker();
        Assert.False(_select.Interactable);
        _pages.Unlock_All_Levels();
        // 9 is the highest open index, so pages 0 to 9 open and the last two of the twelve stay
        // locked.
        Assert.Equal(9, Prefs.GetInt(PrefKeys.Unlocked_Levels));
        Assert.Contains("log: All level Unlocked Alll", Lines);
        for (int i = 0; i < 12; i++)
        {
            Assert.Equal(i > 9, _pages.Levels[i].Transform.GetChild(1).Object.ActiveSelf);
            Assert.Equal(i <= 9, _pages.Levels[i].Transform.GetChild(0).Object.ActiveSelf);
        }

        // Page 9 is the last open page and page 10 the first locked one. Unlocker_Checker is
        // called after each move to bring Select in line with the current page.
        _pages.LerpToPage(9);
        _pages.Unlocker_Checker();
        Assert.True(_select.Interactable);
        _pages.LerpToPage(10);
        _pages.Unlocker_Checker();
        Assert.False(_select.Interactable);
    }

    [Fact]
    public void FirstPageOpensAloneAndSelectIsOnlyForOpenPages()
    {
        Pages(3);
        Assert.True(_select.Interactable);
        // Page 1 is locked, and NextScreen updates Select without a separate call to
        // Unlocker_Checker.
        _pages.NextScreen();
        Assert.False(_select.Interactable);
        _pages.PreviousScreen();
        Assert.True(_select.Interactable);
    }

    /// <summary>
    /// The last row is the special case: a single page is treated as the last one, so the previous
    /// arrow shows although there is nowhere to go back to.
    /// </summary>
    [Theory]
    [InlineData(4, 0, false, true)]
    [InlineData(4, 1, true, true)]
    [InlineData(4, 3, true, false)]
    [InlineData(1, 0, true, false)]
    public void ArrowsShowWhereThereIsAPageToGoTo(int count, int page, bool prev, bool next)
    {
        Pages(count);
        _pages.LerpToPage(page);
        _pages.Unlocker_Checker();
        Assert.Equal(prev, _prev.ActiveSelf);
        Assert.Equal(next, _next.ActiveSelf);
    }

    [Fact]
    public void OnOnePageBothWaysStayOnIt()
    {
        Pages(1);
        _pages.NextScreen();
        Assert.Equal(0, _pages.CurrentPage);
        _pages.PreviousScreen();
        // A negative page is held at 0 and not taken as an index.
        _pages.SetPage(-4);
        Assert.Equal(0, _pages.CurrentPage);
        Assert.True(_prev.ActiveSelf);
        Assert.False(_next.ActiveSelf);
    }

    [Fact]
    public void SelectStoresTheCurrentPage()
    {
        SceneManager.AddSource(new CodeSceneSource().Add("Gameplay", b => b.CreateObject("Arrived")));
        Pages(4);
        _pages.SetPage(2);
        // A short delay so that Gameplay is reached soon after the choice is stored.
        _pages.Delay = 0.1f;
        _pages.Select_Level();
        Assert.Equal(2, Prefs.GetInt(PrefKeys.Activity));
        Assert.True(Runtime.RunUntil(() => SceneManager.ActiveScene?.Name == "Gameplay", 300, Frame));
    }
}
