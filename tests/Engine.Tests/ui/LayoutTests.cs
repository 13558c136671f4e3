/*
 * Checks the arithmetic that turns anchors, pivots, sizes and scales into rectangles on the
 * screen. Tests set Canvas.ScreenSize and the canvas match, build RectTransforms with the Rect and
 * Box helpers, and read ScreenRect, in most cases without stepping a frame. Screen coordinates
 * grow upwards from the lower left corner, and a rectangle's X and Y are its lower left corner.
 * The last theory compares this direct reading with what the layout pass puts in the drawing list.
 */
using Brackwater.Engine.UI;

namespace Brackwater.Engine.Tests.UI;

public sealed class LayoutTests : UiTest
{
    // screen w, h, match, anchor x, y, pivot x, y, position x, y, size w, h → expected rect x, y, w, h
    [Theory]
    [InlineData(1920, 1080, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 50, -20, 200, 100, 910, 470, 200, 100)]
    [InlineData(1280, 720, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 50, -20, 200, 100, 606.667f, 313.333f, 133.333f, 66.667f)]
    [InlineData(3840, 1080, 0f, 0f, 0f, 0f, 0f, 10, 10, 100, 50, 20, 20, 200, 100)]
    [InlineData(3840, 1080, 1f, 0f, 0f, 0f, 0f, 10, 10, 100, 50, 10, 10, 100, 50)]
    [InlineData(1920, 1080, 0.5f, 1f, 1f, 1f, 1f, -10, -10, 100, 50, 1810, 1020, 100, 50)]
    [InlineData(1920, 1080, 0.5f, 0f, 1f, 0f, 1f, 0, 0, 300, 40, 0, 1040, 300, 40)]
    [InlineData(960, 540, 0.5f, 1f, 0f, 0.5f, 0.5f, -100, 100, 200, 200, 860, 0, 100, 100)]
    public void Anchored_rects_land_on_the_screen_scaled_by_the_canvas(
        float sw, float sh, float match, float ax, float ay, float px, float py, float x, float y, float w, float h,
        float ex, float ey, float ew, float eh)
    {
        // The corner is anchor × screen + position × scale − pivot × size × scale. In the second
        // row the scale is 1280 / 1920 = 2/3, so x = 640 + 33.333 − 66.667 = 606.667. The two rows
        // 3840 wide differ only in match: 0 follows the width and gives scale 2, 1 follows the
        // height and gives scale 1.
        Canvas.ScreenSize = new Vector2(sw, sh);
        var canvas = UiBuilder.CreateCanvas();
        canvas.MatchWidthOrHeight = match;
        var rt = Rect(canvas.Transform, new Vector2(w, h), new Vector2(x, y));
        rt.AnchorMin = rt.AnchorMax = new Vector2(ax, ay);
        rt.Pivot = new Vector2(px, py);

        var r = rt.ScreenRect;
        Assert.Equal(ex, r.X, 0.01f);
        Assert.Equal(ey, r.Y, 0.01f);
        Assert.Equal(ew, r.Width, 0.01f);
        Assert.Equal(eh, r.Height, 0.01f);
    }

    [Fact]
    public void Matching_halfway_blends_width_and_height_in_log_space()
    {
        Canvas.ScreenSize = new Vector2(3840, 1080);
        var canvas = UiBuilder.CreateCanvas();
        // Width asks for scale 2 and height for 1. Halfway in log space is √(2 × 1) ≈ 1.414, where
        // a plain average would give 1.5. The canvas size is the screen divided by that scale,
        // about 2715 units wide.
        Assert.Equal(MathF.Sqrt(2), canvas.Scale, 0.0001f);
        Assert.Equal(3840 / MathF.Sqrt(2), canvas.Size.X, 0.01f);
    }

    [Fact]
    public void Stretched_rects_keep_their_insets_whatever_the_pivot()
    {
        var canvas = UiBuilder.CreateCanvas();
        foreach (var pivot in new[] { Vector2.Zero, new Vector2(0.5f), new Vector2(1, 0.25f) })
        {
            var rt = Rect(canvas.Transform, Vector2.Zero, Vector2.Zero);
            rt.Pivot = pivot;
            // The insets run left, bottom, right, top: 1920 − 10 − 30 = 1880 wide and 1080 − 20 −
            // 40 = 1020 high. The pivot is set first, and Stretch has to make up for it so that
            // the three rectangles come out the same.
            rt.Stretch(10, 20, 30, 40);
            Assert.Equal(new UiRect(10, 20, 1880, 1020), rt.ScreenRect);
        }
    }

    [Fact]
    public void Scaling_a_parent_scales_its_children_about_the_parent_pivot()
    {
        var canvas = UiBuilder.CreateCanvas();
        var parent = Rect(canvas.Transform, new Vector2(400, 400), Vector2.Zero);
        var child = Rect(parent.Transform, new Vector2(100, 50), new Vector2(100, 0));
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);

        var r = child.ScreenRect;
        // The parent's half scale turns the offset of 100 into 50 and the size into 50 × 25, so
        // the corner is at (985, 527.5). The local position stays at 100, as it is measured in the
        // parent's own units.
        Assert.Equal(new UiRect(960 + 50 - 25, 540 - 12.5f, 50, 25), r);
        Assert.Equal(new Vector2(100, 0), child.LocalPosition);
    }

    [Fact]
    public void Setting_a_local_position_moves_the_anchored_position_by_the_anchor_offset()
    {
        var canvas = UiBuilder.CreateCanvas();
        var parent = Rect(canvas.Transform, new Vector2(400, 200), Vector2.Zero);
        var child = Rect(parent.Transform, new Vector2(50, 50), Vector2.Zero);
        // The anchor moves to the parent's lower left corner, which lies at (-200, -100) from its
        // centre. A local position of (30, 10) is therefore 230 and 110 units away from the
        // anchor.
        child.AnchorMin = child.AnchorMax = new Vector2(0, 0);
        child.LocalPosition = new Vector2(30, 10);
        Assert.Equal(new Vector2(230, 110), child.AnchoredPosition);
        Assert.Equal(At(30, 10), child.ScreenRect.Center);
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void An_element_placed_on_its_own_lands_where_the_layout_pass_draws_it(float width, float height)
    {
        // A scaled root canvas, a nested canvas (laid out as a plain element), scaled and
        // stretched boxes several levels deep, and a box under a plain object outside any rect.
        Canvas.ScreenSize = new Vector2(width, height);
        var canvas = UiBuilder.CreateCanvas();
        // The match matters only at 2560 × 1080, where width asks for 4/3 and height for 1, giving
        // about 1.22. At the other two sizes both ratios agree.
        canvas.MatchWidthOrHeight = 0.3f;
        var panel = Box(canvas.Transform, new Vector2(600, 400), new Vector2(-120, 60), "Panel");
        panel.RectTransform.Pivot = new Vector2(0.2f, 0.8f);
        panel.Transform.LocalScale = new Vector3(0.75f, 1.25f, 1f);
        var nested = new SceneObject("Nested").AddComponent<Canvas>();
        nested.Transform.SetParent(panel.Transform, false);
        nested.RectTransform.SizeDelta = new Vector2(300, 200);
        nested.RectTransform.AnchoredPosition = new Vector2(40, -30);
        var deep = Box(nested.Transform, Vector2.Zero, Vector2.Zero, "Deep");
        deep.RectTransform.Stretch(10, 20, 30, 5);
        var deeper = Box(deep.Transform, new Vector2(50, 40), new Vector2(8, 8), "Deeper");
        deeper.RectTransform.AnchorMin = deeper.RectTransform.AnchorMax = new Vector2(1, 0);
        var loose = new SceneObject("Loose");
        loose.Transform.SetParent(canvas.Transform, false);
        var stray = Box(loose.Transform, new Vector2(70, 30), new Vector2(100, 100), "Stray");

        // The step runs the layout pass that fills the drawing list; ScreenRect, read below, is
        // the second answer it is compared with.
        Runtime.Step(1f / 60f);
        var ui = Runtime.System<UiSystem>();
        foreach (var image in new[] { panel, deep, deeper, stray })
        {
            // Stays null if the layout pass left the image out, so a missing element fails at
            // NotNull and not on a misleading number.
            UiDrawItem? drawn = null;
            foreach (var item in ui.DrawList)
            {
                if (item.Graphic == image)
                {
                    drawn = item;
                }
            }

            Assert.NotNull(drawn);
            var placed = image.RectTransform.ScreenRect;
            Assert.Equal(drawn.Value.Rect.X, placed.X, 0.01f);
            Assert.Equal(drawn.Value.Rect.Y, placed.Y, 0.01f);
            Assert.Equal(drawn.Value.Rect.Width, placed.Width, 0.01f);
            Assert.Equal(drawn.Value.Rect.Height, placed.Height, 0.01f);
        }

        // The nested canvas does not rescale what lies in it; the root canvas does.
        Assert.Equal(canvas.Scale * 0.75f, deeper.RectTransform.ComputeFrame().Scale.X, 0.0001f);
    }
}
