/*
 * Checks which element EventSystem.Raycast finds under the pointer, and how clipping, groups and
 * sorting order decide it. The tests build overlapping boxes, step a frame so that the drawing
 * list from UiSystem reflects them, then ask for the name found at a point measured from the
 * canvas centre. After a change to the tree they step another frame before asking again. The
 * remaining tests read UiSystem directly, for its layout count and for the group alpha of drawn
 * items.
 */
using Brackwater.Engine.UI;

namespace Brackwater.Engine.Tests.UI;

public sealed class PointerRoutingTests : UiTest
{
    [Theory]
    [InlineData(0, 0, "top")]
    [InlineData(5, 0, "top")]
    [InlineData(-5, 0, "bottom")]
    public void The_canvas_with_the_higher_sorting_order_takes_the_pointer(int topOrder, int bottomOrder, string expected)
    {
        // The bottom canvas is created first, so the row with equal orders shows that the later
        // canvas wins a tie; the row with -5 shows that the order outweighs creation.
        var bottom = UiBuilder.CreateCanvas("Bottom", bottomOrder);
        var top = UiBuilder.CreateCanvas("Top", topOrder);
        Box(bottom.Transform, new Vector2(200, 200), Vector2.Zero, "bottom");
        Box(top.Transform, new Vector2(200, 200), Vector2.Zero, "top");
        Frames(1);
        Assert.Equal(expected, EventSystem.Raycast(At(0, 0))?.Object.Name);
    }

    [Fact]
    public void The_tree_is_laid_out_only_after_a_change_and_again_before_routing_only_after_a_resize()
    {
        var canvas = UiBuilder.CreateCanvas();
        var box = Box(canvas.Transform, new Vector2(200, 200), Vector2.Zero, "box");
        Frames(2);
        var ui = Runtime.System<UiSystem>();
        int before = ui.LayoutCount;
        Frames(5);
        Assert.Equal(before, ui.LayoutCount);

        // Moved by the frame's own work, the box is met where it was drawn at the end of that frame;
        // set to the same place every frame after, it is not laid out again.
        box.Object.AddComponent<MoveRight>();
        Frames(1);
        // The box is 200 wide and started at the centre, so it can only be met at x = 500 if the
        // move made during the frame was laid out before that frame ended.
        Assert.Equal("box", EventSystem.Raycast(At(500, 0))?.Object.Name);
        // Counted after the move has been laid out. OnFrame goes on setting (500, 0), and writing
        // an unchanged value must not bring on a layout.
        before = ui.LayoutCount;
        Frames(3);
        Assert.Equal(before, ui.LayoutCount);

        Canvas.ScreenSize = new Vector2(1280, 720);
        Frames(1);
        // Exactly one more: the layout done for the new screen size also serves the rest of the
        // frame, as nothing else has changed.
        Assert.Equal(before + 1, ui.LayoutCount);
    }

    private sealed class MoveRight : Component
    {
        protected override void OnFrame() => GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(500, 0);
    }

    [Fact]
    public void Later_siblings_are_on_top_and_children_cover_their_parent()
    {
        var canvas = UiBuilder.CreateCanvas();
        // The first box reaches 150 units from the centre, the second covers x from 50 to 150, and
        // the child covers x from -125 to -75. The points asked for below therefore fall on an
        // overlap, on the first box alone, or on nothing.
        var first = Box(canvas.Transform, new Vector2(300, 300), Vector2.Zero, "first");
        Box(canvas.Transform, new Vector2(100, 100), new Vector2(100, 0), "second");
        Box(first.Transform, new Vector2(50, 50), new Vector2(-100, 0), "child");
        Frames(1);
        Assert.Equal("second", EventSystem.Raycast(At(100, 0))?.Object.Name);
        Assert.Equal("child", EventSystem.Raycast(At(-100, 0))?.Object.Name);
        Assert.Equal("first", EventSystem.Raycast(At(0, 100))?.Object.Name);
        Assert.Null(EventSystem.Raycast(At(400, 0)));

        // Moves the first box after the second, so it now wins where they overlap, while its child
        // still lies above it.
        first.Transform.SetSiblingIndex(1);
        Frames(1);
        Assert.Equal("child", EventSystem.Raycast(At(-100, 0))?.Object.Name);
        Assert.Equal("first", EventSystem.Raycast(At(100, 0))?.Object.Name);
    }

    [Fact]
    public void Groups_that_do_not_block_and_non_targets_let_the_pointer_through()
    {
        var canvas = UiBuilder.CreateCanvas();
        Box(canvas.Transform, new Vector2(400, 400), Vector2.Zero, "back");
        var cover = Box(canvas.Transform, new Vector2(400, 400), Vector2.Zero, "cover");
        var group = cover.Object.AddComponent<CanvasGroup>();
        Frames(1);
        Assert.Equal("cover", EventSystem.Raycast(At(0, 0))?.Object.Name);

        // The cover is taken out in three ways in turn: by its group, by its own target flag and
        // by being inactive. The previous switch is set back before the next is judged, so one
        // cause is at work at a time.
        group.BlocksRaycasts = false;
        Frames(1);
        Assert.Equal("back", EventSystem.Raycast(At(0, 0))?.Object.Name);

        group.BlocksRaycasts = true;
        cover.RaycastTarget = false;
        Frames(1);
        Assert.Equal("back", EventSystem.Raycast(At(0, 0))?.Object.Name);

        cover.Object.SetActive(false);
        cover.RaycastTarget = true;
        Frames(1);
        Assert.Equal("back", EventSystem.Raycast(At(0, 0))?.Object.Name);
    }

    [Fact]
    public void Clipped_content_outside_the_viewport_neither_draws_in_it_nor_takes_the_pointer()
    {
        var canvas = UiBuilder.CreateCanvas();
        var back = Box(canvas.Transform, new Vector2(1000, 1000), Vector2.Zero, "back");
        var view = Rect(canvas.Transform, new Vector2(200, 200), Vector2.Zero);
        view.Object.AddComponent<ClipRect>();
        // The item reaches 300 units up and down but the view only 100. So (0, 50) is inside both,
        // while (0, 250) is on the item but clipped away, and the pointer goes to the box behind.
        Box(view.Transform, new Vector2(100, 600), Vector2.Zero, "item");
        Frames(1);
        Assert.Equal("item", EventSystem.Raycast(At(0, 50))?.Object.Name);
        Assert.Equal("back", EventSystem.Raycast(At(0, 250))?.Object.Name);
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_unless_a_group_ignores_its_parents()
    {
        var canvas = UiBuilder.CreateCanvas();
        var outer = Box(canvas.Transform, new Vector2(400, 400), Vector2.Zero, "outer");
        outer.Object.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = Box(outer.Transform, new Vector2(200, 200), Vector2.Zero, "inner");
        var innerGroup = inner.Object.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.4f;
        Frames(1);
        Assert.Equal(0.5f, AlphaOf("outer"), 0.0001f);
        // The product of both groups, 0.5 × 0.4 = 0.2. Once the inner group ignores its parents,
        // its own 0.4 is left.
        Assert.Equal(0.2f, AlphaOf("inner"), 0.0001f);

        innerGroup.IgnoreParentGroups = true;
        Frames(1);
        Assert.Equal(0.4f, AlphaOf("inner"), 0.0001f);
    }

    /// <summary>
    /// Gives the group alpha of the first drawn item whose object has this name, so names must be
    /// unique within a test. It throws when nothing matches, so an element that is not drawn cannot
    /// pass for one with some alpha.
    /// </summary>
    private static float AlphaOf(string name)
    {
        foreach (var item in Runtime.System<UiSystem>().DrawList)
        {
            if (item.Graphic.Object.Name == name)
            {
                return item.GroupAlpha;
            }
        }

        throw new InvalidOperationException(name + " not drawn");
    }
}
