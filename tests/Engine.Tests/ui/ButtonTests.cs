/*
 * Checks how a Button answers the pointer: when a click counts, what it selects, and how pressing
 * and disabling change its tint and size. Each test builds a small canvas, steps a frame so that
 * the elements are laid out, then drives the pointer with Click or Pointer at points that At
 * measures from the canvas centre. Results are read from OnClick counters, from EventSystem, or
 * from the screen rectangles and tint of the graphics.
 */
using Brackwater.Engine.UI;

namespace Brackwater.Engine.Tests.UI;

public sealed class ButtonTests : UiTest
{
    // Button centred at (0, 0), 200 × 100; "on" is a point on it, "off" one beside it.
    [Theory]
    [InlineData(true, true, true, true, true, 1)]
    [InlineData(true, false, true, true, true, 0)]
    [InlineData(false, true, true, true, true, 0)]
    [InlineData(true, true, false, true, true, 0)]
    [InlineData(true, true, true, false, true, 0)]
    [InlineData(true, true, true, true, false, 0)]
    public void A_click_needs_press_and_release_on_an_interactable_button(bool pressOn, bool releaseOn, bool interactable, bool groupInteractable, bool buttonActive, int clicks)
    {
        // The first row meets the five conditions and clicks; the other rows each break just one
        // of them, so a failure names the condition that is not respected.
        var canvas = UiBuilder.CreateCanvas();
        var holder = Rect(canvas.Transform, new Vector2(800, 800), Vector2.Zero);
        holder.Object.AddComponent<CanvasGroup>().Interactable = groupInteractable;
        var button = UiBuilder.CreateButton("Ok", holder.Transform, "OK", Vector2.Zero, null, new Vector2(200, 100));
        button.Interactable = interactable;
        button.Enabled = buttonActive;
        int count = 0;
        button.OnClick.AddListener(() => count++);
        Frames(1);

        // The button reaches 100 units sideways and 50 up and down, so (50, 20) and (-60, -30) are
        // both on it and (300, 0) is off it. Press and release may be at different points, as long
        // as both hit the button.
        Click(pressOn ? At(50, 20) : At(300, 0), releaseOn ? At(-60, -30) : At(300, 0));
        Assert.Equal(clicks, count);
    }

    [Fact]
    public void Pressing_the_label_on_a_button_clicks_the_button_and_selects_it()
    {
        var canvas = UiBuilder.CreateCanvas();
        var button = UiBuilder.CreateButton("Play", canvas.Transform, "Play", Vector2.Zero, null, new Vector2(300, 120));
        // With the label as a target, the pointer meets the "Text" object first and not the
        // button's own image. The click must then find its way to the Button above it in the tree;
        // the Raycast below proves that the label really is in the way.
        button.GetComponentInChildren<Label>()!.RaycastTarget = true;
        int count = 0;
        button.OnClick.AddListener(() => count++);
        Frames(1);
        Assert.Equal("Text", EventSystem.Raycast(At(0, 0))?.Object.Name);

        Click(At(0, 0), At(10, 0));
        Assert.Equal(1, count);
        Assert.Same(button.Object, EventSystem.CurrentSelectedGameObject);

        // The button ends 150 units from the centre, so this click meets nothing, and a click on
        // nothing clears the selection.
        Click(At(600, 0), At(600, 0));
        Assert.Null(EventSystem.CurrentSelectedGameObject);
    }

    [Fact]
    public void A_button_on_a_lower_canvas_under_a_blocking_panel_gets_no_click()
    {
        var low = UiBuilder.CreateCanvas("Low", 0);
        var high = UiBuilder.CreateCanvas("High", 1);
        var button = UiBuilder.CreateButton("Ok", low.Transform, "OK", Vector2.Zero);
        int count = 0;
        button.OnClick.AddListener(() => count++);
        var panel = Box(high.Transform, new Vector2(1000, 1000), Vector2.Zero, "Panel");
        Frames(1);
        Click(At(0, 0), At(0, 0));
        Assert.Equal(0, count);

        // Hiding the panel shows that it alone held the click back. The frame that follows brings
        // the drawing list up to date before the pointer is routed again.
        panel.Object.SetActive(false);
        Frames(1);
        Click(At(0, 0), At(0, 0));
        Assert.Equal(1, count);
    }

    [Fact]
    public void Pressing_tints_and_shrinks_the_button_and_disabled_looks_disabled()
    {
        var canvas = UiBuilder.CreateCanvas();
        var button = UiBuilder.CreateButton("Ok", canvas.Transform, "OK", Vector2.Zero, null, new Vector2(200, 100));
        var image = button.GetComponent<Image>()!;
        Frames(1);
        Pointer(At(0, 0), true);
        // Tint and size are compared with their end values, so the frames give any transition time
        // to finish. The canvas scale is 1 here, so the width on screen is simply 200 times
        // PressedScale.
        Frames(30);
        Assert.Equal(button.PressedColor, image.StateTint);
        Assert.Equal(200 * button.PressedScale, button.GetComponent<RectTransform>()!.ScreenRect.Width, 0.01f);

        // The pointer goes up before the button is disabled, so the end state expected is the
        // disabled tint at the full width of 200.
        Pointer(At(0, 0), false);
        button.Interactable = false;
        Frames(30);
        Assert.Equal(button.DisabledColor, image.StateTint);
        Assert.Equal(200, button.GetComponent<RectTransform>()!.ScreenRect.Width, 0.01f);
    }

    [Fact]
    public void A_button_with_a_scale_target_shrinks_that_part_alone_and_lets_it_go_when_disabled()
    {
        var canvas = UiBuilder.CreateCanvas();
        var root = Rect(canvas.Transform, new Vector2(200, 100), Vector2.Zero);
        var shadow = Box(root.Transform, new Vector2(200, 100), new Vector2(0, -8), "Shadow");
        shadow.RaycastTarget = false;
        var face = Box(root.Transform, new Vector2(200, 100), Vector2.Zero, "Face");
        // The button sits on the root while the face, its child, takes the pointer. ScaleTarget
        // keeps the shrinking to the face: scaling the root would carry the shadow along with it.
        var button = root.Object.AddComponent<Button>();
        button.TargetGraphic = face;
        button.ScaleTarget = face.RectTransform;
        Frames(1);
        Pointer(At(0, 0), true);
        Frames(30);
        Assert.Equal(200 * button.PressedScale, face.RectTransform.ScreenRect.Width, 0.01f);
        Assert.Equal(200, root.ScreenRect.Width, 0.01f);
        Assert.Equal(200, shadow.RectTransform.ScreenRect.Width, 0.01f);

        Pointer(At(0, 0), false);
        button.Enabled = false;
        // No frame is stepped after disabling, so the full size must be back at once and not be
        // left to a later update.
        Assert.Equal(200, face.RectTransform.ScreenRect.Width, 0.01f);
    }
}
