/*
 * Checks which graphics reach the UI draw list, and where their text lands, when the box around
 * them is scaled. The tests build a dialogue-like box on a fresh canvas, set its LocalScale and
 * step a frame, then find a graphic's entry through ItemOf. The frame has to come between the
 * change and the lookup, because the list read here is the one the last step left in UiSystem.
 */
using Brackwater.Engine.UI;

namespace Brackwater.Engine.Tests.UI;

public sealed class ScaledDrawingTests : UiTest
{
    private const string Sentence = "The baker gave me the first loaf of the morning, still warm.";

    /// <summary>A box like a dialogue box: an image with a wrapped sentence and a button inside.</summary>
    private static (Image Box, Label Text, Image Button) DialogueLike(Transform canvas)
    {
        var box = UiBuilder.CreateImage("Box", canvas, null, Color.White, new Vector2(1000, 300), new Vector2(0, -200));
        var text = UiBuilder.CreateLabel("Text", box.Transform, Sentence, 40, Color.Black, new Vector2(700, 200), new Vector2(-50, 0));
        text.Alignment = TextAlignment.UpperLeft;
        var button = UiBuilder.CreateImage("Next", box.Transform, null, Color.White, new Vector2(120, 80), new Vector2(400, -90));
        return (box, text, button);
    }

    /// <summary>
    /// Searches by reference, so two graphics with equal settings are not confused; null means the
    /// last step did not list this graphic.
    /// </summary>
    private static UiDrawItem? ItemOf(Graphic g)
    {
        foreach (var item in Runtime.System<UiSystem>().DrawList)
        {
            if (ReferenceEquals(item.Graphic, g))
            {
                return item;
            }
        }

        return null;
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.0001f, 0.0001f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    public void A_box_scaled_to_nothing_draws_none_of_its_images_or_texts(float sx, float sy)
    {
        var canvas = UiBuilder.CreateCanvas();
        var (box, text, button) = DialogueLike(canvas.Transform);
        // A sibling outside the box: its entry shows that the frame did fill the draw list, so the
        // nulls come from the box's scale.
        var beside = Box(canvas.Transform, new Vector2(100, 100), new Vector2(0, 300), "beside");
        box.Transform.LocalScale = new Vector3(sx, sy, 1);
        Frames(1);

        Assert.Null(ItemOf(box));
        Assert.Null(ItemOf(text));
        Assert.Null(ItemOf(button));
        Assert.NotNull(ItemOf(beside));
        // The button's unscaled place is the box's (0, −200) plus (400, −90), so a ray at (400,
        // −290) would hit it if the scale were ignored.
        Assert.Null(EventSystem.Raycast(At(400, -290)));
    }

    [Fact]
    public void A_box_growing_open_shows_its_text_again_once_it_has_a_size()
    {
        var canvas = UiBuilder.CreateCanvas();
        var (box, text, _) = DialogueLike(canvas.Transform);
        box.Transform.LocalScale = Vector3.Zero;
        Frames(1);
        Assert.Null(ItemOf(text));

        box.Transform.LocalScale = new Vector3(0.05f, 0.05f, 1);
        Frames(1);
        Assert.NotNull(ItemOf(text));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    [InlineData(1.5f)]
    public void Text_of_a_scaled_box_scales_with_it_and_keeps_its_line_breaks(float scale)
    {
        var canvas = UiBuilder.CreateCanvas();
        var (box, text, _) = DialogueLike(canvas.Transform);
        Frames(1);
        var full = text.Place(ItemOf(text)!.Value, 1080);
        // Copied before the box is scaled, so the later comparison is against the unscaled breaks
        // and not the live Lines.
        var lines = text.Lines.Select(l => (l.Start, l.Length)).ToArray();
        var starts = Enumerable.Range(0, lines.Length).Select(i => full.LineStart(text, i)).ToArray();
        Assert.True(lines.Length >= 2, "the sentence wraps in the unscaled box");

        box.Transform.LocalScale = new Vector3(scale, scale, 1);
        Frames(1);
        var item = ItemOf(text)!.Value;
        var scaled = text.Place(item, 1080);

        Assert.Equal(full.PixelSize * scale, scaled.PixelSize, 0.001f);
        Assert.Equal(lines, text.Lines.Select(l => (l.Start, l.Length)).ToArray());

        // The box scales about its own pivot, the screen point of its rect's centre: every line
        // start moves towards it by the same factor.
        var boxRect = ItemOf(box)!.Value.Rect;
        // Rects count y upwards and line starts count it downwards, hence the flip: the box centre
        // (960, 340) becomes (960, 740).
        var pivot = new Vector2(boxRect.Center.X, 1080 - boxRect.Center.Y);
        for (int i = 0; i < lines.Length; i++)
        {
            // At scale 0.5 a line that started 300 left of the pivot has to start 150 left of it.
            var expected = pivot + ((starts[i] - pivot) * scale);
            var got = scaled.LineStart(text, i);
            Assert.Equal(expected.X, got.X, 0.01f);
            Assert.Equal(expected.Y, got.Y, 0.01f);
        }

        Assert.Equal(full.Advance(10f) * scale, scaled.Advance(10f), 0.001f);
    }
}
