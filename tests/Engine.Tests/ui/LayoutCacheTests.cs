/*
 * Checks that UiSystem keeps its drawing list until something the layout reads changes, and that
 * the kept list equals a freshly built one. Build makes a tree on two canvases, Apply makes one
 * named change to it, and LayoutCount and PlacedLayoutCount tell how much work a frame did. The
 * first counts layouts of the whole tree, the second those of a subtree moved by an
 * IUiLayoutPlacer. AssertListIsFresh forces a layout of its own, so the counters are read anew
 * after it.
 */
using Brackwater.Engine.UI;

namespace Brackwater.Engine.Tests.UI;

/// <summary>
/// The drawing list is kept from one frame to the next while nothing the layout reads has
/// changed, and laid out afresh once in the frame anything has: what is drawn is always what a
/// fresh layout would give.
/// </summary>
public sealed class LayoutCacheTests : UiTest
{
    private Canvas _back = null!;
    private Canvas _front = null!;
    private CanvasGroup _group = null!;
    private Image _panel = null!;
    private Image _box = null!;
    private Image _other = null!;
    private Image _hidden = null!;

    private UiSystem Ui => Runtime.System<UiSystem>();

    [Fact]
    public void Nothing_changing_lays_nothing_out_and_the_kept_list_is_a_fresh_layouts()
    {
        Build();
        // The frames let the new tree be laid out and settle, so that the count taken next belongs
        // to a tree at rest.
        Frames(2);
        int before = Ui.LayoutCount;
        Frames(10);
        Assert.Equal(before, Ui.LayoutCount);
        AssertListIsFresh();
    }

    [Theory]
    [InlineData("position")]
    [InlineData("size")]
    [InlineData("anchors")]
    [InlineData("pivot")]
    [InlineData("scale")]
    [InlineData("parent moved")]
    [InlineData("show")]
    [InlineData("hide")]
    [InlineData("graphic disabled")]
    [InlineData("graphic added")]
    [InlineData("destroyed")]
    [InlineData("reparented")]
    [InlineData("reordered")]
    [InlineData("group alpha")]
    [InlineData("group stops blocking")]
    [InlineData("group disabled")]
    [InlineData("canvas order")]
    [InlineData("canvas scale")]
    [InlineData("screen size")]
    public void A_change_lays_the_tree_out_once_in_its_frame_and_shows_in_the_list(string change)
    {
        Build();
        Frames(2);
        // A copy is needed, since the list is compared with its state after the change.
        var old = Ui.DrawList.ToArray();
        int before = Ui.LayoutCount;

        Apply(change);
        Frames(1);

        Assert.Equal(before + 1, Ui.LayoutCount);
        // The change must show in the list, so a new case in Apply needs a visible effect on the
        // tree from Build: a group at alpha 1, for instance, would draw the same once disabled.
        Assert.NotEqual(old, Ui.DrawList.ToArray());
        AssertListIsFresh();

        // Settled again: the frames after the change lay nothing out.
        before = Ui.LayoutCount;
        Frames(3);
        Assert.Equal(before, Ui.LayoutCount);
    }

    [Fact]
    public void A_placer_that_follows_something_moving_lays_out_only_its_own_subtree_every_frame()
    {
        Build();
        // The placer sits on _box and the child added below lies inside it, so the subtree laid
        // out each frame holds more than the moving element itself.
        var follower = _box.Object.AddComponent<FollowClock>();
        Box(_box.Transform, new Vector2(20, 20), new Vector2(30, 0), "inside");
        Frames(2);
        for (int i = 0; i < 3; i++)
        {
            int whole = Ui.LayoutCount;
            int placed = Ui.PlacedLayoutCount;
            var was = _box.RectTransform.AnchoredPosition;
            Frames(1);
            // The clock moves the box by 3 units a frame. That must cost one layout of its subtree
            // and none of the whole tree, and the list must still match a full rebuild.
            Assert.Equal(whole, Ui.LayoutCount);
            Assert.Equal(placed + 1, Ui.PlacedLayoutCount);
            Assert.NotEqual(was, _box.RectTransform.AnchoredPosition);
            AssertListIsFresh();
        }

        // Something outside it changing in the same frame lays the whole tree out.
        int before = Ui.LayoutCount;
        // The size goes from 60 to 90 on a sibling of the follower, which a layout of the
        // follower's subtree alone would miss.
        _other.RectTransform.SizeDelta = new Vector2(90, 90);
        Frames(1);
        Assert.Equal(before + 1, Ui.LayoutCount);
        AssertListIsFresh();

        // Come to rest, it is still asked where it goes, but nothing is laid out again.
        follower.Still = true;
        // This frame carries the box from its clock position to (10, 10) and may still lay it out;
        // the counts are taken after it. From then on PlaceIn writes the same position again,
        // which must not count as a change.
        Frames(1);
        int settled = Ui.LayoutCount;
        int settledPlaced = Ui.PlacedLayoutCount;
        Frames(3);
        Assert.Equal(settled, Ui.LayoutCount);
        Assert.Equal(settledPlaced, Ui.PlacedLayoutCount);
    }

    [Fact]
    public void A_canvas_scale_read_once_follows_the_screen_and_the_canvas_settings_after()
    {
        var canvas = UiBuilder.CreateCanvas();
        // The first read gives the scale a chance to be kept. No frame is stepped in this test, so
        // the later reads must notice the new settings by themselves.
        Assert.Equal(1f, canvas.Scale, 4);
        Canvas.ScreenSize = new Vector2(960, 540);
        Assert.Equal(0.5f, canvas.Scale, 4);
        canvas.ReferenceResolution = new Vector2(480, 270);
        Assert.Equal(2f, canvas.Scale, 4);
        // Width now asks for 960 / 480 = 2 and height for 1080 / 270 = 4, so the match setting
        // decides: 1 takes the height's 4 and 0 takes the width's 2.
        Canvas.ScreenSize = new Vector2(960, 1080);
        canvas.MatchWidthOrHeight = 1f;
        Assert.Equal(4f, canvas.Scale, 4);
        canvas.MatchWidthOrHeight = 0f;
        Assert.Equal(2f, canvas.Scale, 4);
    }

    /// <summary>
    /// Sets up a tree in which the changes in Apply can be seen: a group with an alpha below 1, a
    /// box with later siblings, an inactive element to show, and a second canvas to be drawn above
    /// or below.
    /// </summary>
    private void Build()
    {
        _back = UiBuilder.CreateCanvas("Back", 0);
        _front = UiBuilder.CreateCanvas("Front", 1);
        _panel = UiBuilder.CreatePanel("Panel", _back.Transform, new Vector2(600, 400), new Vector2(-100, 0));
        _group = _panel.Object.AddComponent<CanvasGroup>();
        _group.Alpha = 0.8f;
        _box = Box(_panel.Transform, new Vector2(100, 80), new Vector2(50, 20), "box");
        _other = Box(_panel.Transform, new Vector2(60, 60), new Vector2(-150, -50), "other");
        _hidden = Box(_panel.Transform, new Vector2(40, 40), new Vector2(200, 100), "hidden");
        _hidden.Object.SetActive(false);
        Box(_front.Transform, new Vector2(300, 300), Vector2.Zero, "front");
    }

    private void Apply(string change)
    {
        var rect = _box.RectTransform;
        switch (change)
        {
            case "position": rect.AnchoredPosition = new Vector2(70, 20); break;
            case "size": rect.SizeDelta = new Vector2(120, 80); break;
            case "anchors": rect.SetAnchors(new Vector2(0f, 0f), new Vector2(0.5f, 0.5f)); break;
            case "pivot": rect.Pivot = new Vector2(0f, 1f); break;
            case "scale": _box.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f); break;
            case "parent moved": _panel.RectTransform.AnchoredPosition = new Vector2(0, 40); break;
            case "show": _hidden.Object.SetActive(true); break;
            case "hide": _box.Object.SetActive(false); break;
            case "graphic disabled": _box.Enabled = false; break;
            case "graphic added": Box(_panel.Transform, new Vector2(30, 30), new Vector2(0, -120), "added"); break;
            case "destroyed": Objects.Destroy(_other.Object); break;
            case "reparented": _other.Transform.SetParent(_front.Transform, false); break;
            case "reordered": _box.Transform.SetAsLastSibling(); break;
            case "group alpha": _group.Alpha = 0.5f; break;
            case "group stops blocking": _group.BlocksRaycasts = false; break;
            case "group disabled": _group.Enabled = false; break;
            case "canvas order": _back.SortingOrder = 5; break;
            case "canvas scale":
                _back.ScaleMode = CanvasScaleMode.ConstantPixelSize;
                _back.ScaleFactor = 1.25f;
                break;
            case "screen size": Canvas.ScreenSize = new Vector2(1280, 800); break;
            // A name in the test data without a case here fails the test, where otherwise it would
            // pass through and change nothing.
            default: throw new ArgumentException(change);
        }
    }

    private void AssertListIsFresh()
    {
        // The kept list must be copied before Rebuild replaces its contents, or the comparison
        // would be of the fresh list with itself.
        var kept = Ui.DrawList.ToArray();
        Ui.Rebuild();
        Assert.Equal(Ui.DrawList.ToArray(), kept);
    }

    /// <summary>Places its element where the clock says, as a marker follows a point of the world.</summary>
    private sealed class FollowClock : Component, IUiLayoutPlacer
    {
        public bool Still;

        public void PlaceIn(in UiFrame parent)
        {
            var rect = GetComponent<RectTransform>()!;
            rect.AnchoredPosition = Still ? new Vector2(10, 10) : new Vector2(Time.FrameCount * 3f, 0f);
        }
    }
}
