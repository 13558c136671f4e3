/*
 * Checks the interactive and drawing parts of the UI widgets: sliders, scrolling lists, image
 * fills, rect triggers, text layout and sprites painted on first read. The widget tests build a
 * canvas, then drive it with Pointer, which feeds one pointer state and steps one frame, or with
 * Frames to let time pass. The fill, layout and sprite tests call the calculation directly and
 * need neither canvas nor frames. Two small logging components record trigger calls in order, so a
 * test can compare the whole sequence.
 */
using Brackwater.Engine.UI;

namespace Brackwater.Engine.Tests.UI;

public sealed class WidgetTests : UiTest
{
    // Slider track 400 wide centred at (0, 0): pointer x from −200 to 200.
    [Theory]
    [InlineData(SliderDirection.LeftToRight, false, -100, 2.5f)]
    [InlineData(SliderDirection.LeftToRight, true, -100, 2f)]
    [InlineData(SliderDirection.RightToLeft, false, -100, 7.5f)]
    [InlineData(SliderDirection.LeftToRight, false, 900, 10f)]
    [InlineData(SliderDirection.LeftToRight, false, -900, 0f)]
    public void Dragging_a_slider_sets_its_value_along_the_track(SliderDirection direction, bool whole, float x, float expected)
    {
        var canvas = UiBuilder.CreateCanvas();
        var slider = UiBuilder.CreateSlider("S", canvas.Transform, new Vector2(400, 40), Vector2.Zero);
        slider.MaxValue = 10;
        slider.Direction = direction;
        slider.WholeNumbers = whole;
        // Starts at the value under the first press and is set before the listener is added, so
        // the reports in seen come from the drag.
        slider.SetValueWithoutNotify(5);
        var seen = new List<float>();
        slider.ValueChanged += seen.Add;
        Frames(1);

        Pointer(At(0, 0), true);
        // A halfway move makes this a drag with several steps. For x = −100 the end lies (−100 +
        // 200) / 400 = 0.25 along the track: 2.5 of 10, 2 in whole numbers, or 7.5 when counted
        // from the right.
        Pointer(At(x / 2, 0), true);
        Pointer(At(x, 0), true);
        Pointer(At(x, 0), false);

        Assert.Equal(expected, slider.Value, 0.001f);
        // Only the last report is compared, as the moves before it may report values of their own.
        Assert.Equal(expected, seen[^1], 0.001f);
        var fill = slider.FillRect!;
        float covered = fill.AnchorMax.X - fill.AnchorMin.X;
        Assert.Equal(slider.NormalizedValue, covered, 0.001f);
        // The fill is sized by its anchors. Right to left it keeps its right anchor at 1 and grows
        // leftwards; otherwise the left anchor stays at 0 and the right one equals the covered
        // share.
        Assert.Equal(direction == SliderDirection.RightToLeft ? 1f : covered, fill.AnchorMax.X, 0.001f);
    }

    [Fact]
    public void Setting_a_value_clamps_it_and_reports_only_changes()
    {
        var canvas = UiBuilder.CreateCanvas();
        var slider = UiBuilder.CreateSlider("S", canvas.Transform, new Vector2(400, 40), Vector2.Zero);
        int calls = 0;
        slider.OnValueChanged.AddListener(() => calls++);
        slider.Value = 3;
        // The range is left at its default here, whose upper end is 1.
        Assert.Equal(1, slider.Value);
        slider.Value = 1;
        // NaN compares false with any bound, so plain clamping could let it through; it has to end
        // as 0. That is the second change, as setting 1 again was not reported.
        slider.Value = float.NaN;
        Assert.Equal(0, slider.Value);
        Assert.Equal(2, calls);
    }

    /// <summary>
    /// Makes a list 2000 high in a view that shows 400 of it, leaving 1600 to scroll. The frame at
    /// the end lays it out before a test drags it or reads positions.
    /// </summary>
    private static ScrollRect List(out RectTransform content)
    {
        var canvas = UiBuilder.CreateCanvas();
        var scroll = UiBuilder.CreateScrollView("List", canvas.Transform, new Vector2(424, 424), Vector2.Zero, 2000);
        content = scroll.Content!;
        Frames(1);
        return scroll;
    }

    [Fact]
    public void A_flung_list_keeps_moving_with_decaying_speed_and_then_stops()
    {
        var scroll = List(out var content);
        var begun = 0;
        scroll.OnBeginDrag.AddListener(() => begun++);
        Pointer(At(0, -100), true);
        for (int i = 1; i <= 6; i++)
        {
            // Each frame moves the pointer 30 up, which at 60 frames a second is 1800 units a
            // second, well above the 500 asked for below.
            Pointer(At(0, -100 + (i * 30)), true);
        }

        // Released where the last move ended (−100 + 180 = 80), so the release adds no movement of
        // its own and the speed comes from the drag.
        Pointer(At(0, 80), false);
        Assert.Equal(1, begun);
        float speed = scroll.Velocity.Y;
        Assert.True(speed > 500, $"fling speed {speed}");
        float afterRelease = content.AnchoredPosition.Y;

        Frames(30);
        Assert.True(scroll.Velocity.Y < speed * 0.5f && scroll.Velocity.Y > 0, $"half a second later {scroll.Velocity.Y}");
        Assert.True(content.AnchoredPosition.Y > afterRelease);

        Frames(600);
        // Exactly zero, without tolerance: the speed must be cut off at some point and not just
        // decay for ever, or the list would keep creeping.
        Assert.Equal(0, scroll.Velocity.Y);
        float rest = content.AnchoredPosition.Y;
        Frames(10);
        Assert.Equal(rest, content.AnchoredPosition.Y);
        Assert.Equal(0, content.AnchoredPosition.X);
    }

    [Fact]
    public void Pulling_past_the_top_stretches_less_than_the_drag_and_springs_back()
    {
        var scroll = List(out var content);
        Pointer(At(0, 0), true);
        Pointer(At(0, -100), true);
        Pointer(At(0, -200), true);
        float pulled = content.AnchoredPosition.Y;
        // Negative means the content hangs below its top position. The pointer went 200 down, so
        // anything short of −200 shows the pull being resisted.
        Assert.True(pulled < 0 && pulled > -200, $"pulled to {pulled}");

        Pointer(At(0, -200), false);
        // The spring acts only after the release; two seconds bring the content back to its top,
        // which is normalized position 1.
        Frames(120);
        Assert.Equal(0, content.AnchoredPosition.Y, 0.5f);
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 0.01f);
    }

    [Fact]
    public void Normalized_position_runs_from_the_bottom_to_the_top_of_the_content()
    {
        var scroll = List(out var content);
        scroll.VerticalNormalizedPosition = 0;
        // Position 0 shows the bottom, so the content has moved up by all it can: 2000 less the
        // 400 in view.
        Assert.Equal(2000 - 400, content.AnchoredPosition.Y, 0.01f);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(800, content.AnchoredPosition.Y, 0.01f);
    }

    // Fill of a 200 × 100 rect at the origin.
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 0, 0, 50, 100, 0, 0, 0.25f, 1)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 150, 0, 50, 100, 0.75f, 0, 1, 1)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.6f, 0, 0, 200, 60, 0, 0, 1, 0.6f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.6f, 0, 40, 200, 60, 0, 0.4f, 1, 1)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 1.7f, 0, 0, 200, 100, 0, 0, 1, 1)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, -1f, 0, 0, 0, 100, 0, 0, 0, 1)]
    public void Linear_fills_cut_the_rect_and_the_sprite_alike(FillMethod method, FillOrigin origin, float amount,
        float x, float y, float w, float h, float u0, float v0, float u1, float v1)
    {
        var image = new SceneObject("I").AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        // The uv is (left, bottom, right, top) and has to be cut by the same share as the rect, or
        // the picture would be squeezed. Filling 0.6 from the top leaves y from 40 and v from 0.4;
        // amounts outside 0 to 1 are clamped.
        var (rect, uv) = image.LinearFill(new UiRect(0, 0, 200, 100));
        Assert.Equal(x, rect.X, 0.001f);
        Assert.Equal(y, rect.Y, 0.001f);
        Assert.Equal(w, rect.Width, 0.001f);
        Assert.Equal(h, rect.Height, 0.001f);
        Assert.True(Vector4.Distance(new Vector4(u0, v0, u1, v1), uv) < 0.001f, $"uv {uv}");
    }

    // A 200 × 20 rounded track whose end caps take 20 along the fill: small fills keep a cap's
    // length and slide in from outside the track, large ones start at the track's end.
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.05f, -10, 0, 20, 20)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.6f, 0, 0, 120, 20)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 1f, 0, 0, 200, 20)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.05f, 190, 0, 20, 20)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.6f, 80, 0, 120, 20)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f, 0, -10, 200, 20)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0f, 0, 0, 0, 0)]
    public void Rounded_fills_keep_their_end_caps_at_any_amount(FillMethod method, FillOrigin origin, float amount,
        float x, float y, float w, float h)
    {
        var image = new SceneObject("I").AddComponent<Image>();
        image.Sprite = SpriteFactory.RoundedPanel(8);
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        Assert.True(image.ClipsRoundedFill);
        // The second argument is the caps' length along the fill. At 0.05 the fill ends at 10,
        // shorter than 20, so the piece keeps its 20 and starts at 10 − 20 = −10. From the right
        // it starts at 190 and reaches past the track to 210. At 0 the result is an empty rect,
        // with no cap left showing.
        var place = image.RoundedFillPlacement(new UiRect(0, 0, 200, 20), 20);
        Assert.Equal(x, place.X, 0.001f);
        Assert.Equal(y, place.Y, 0.001f);
        Assert.Equal(w, place.Width, 0.001f);
        Assert.Equal(h, place.Height, 0.001f);
    }

    [Fact]
    public void Only_linear_fills_of_sliced_sprites_clip_to_rounded_ends()
    {
        // Changes one condition at a time: first the sprite, then the fill method, then the image
        // type. The test above covers the setups where all three hold.
        var image = new SceneObject("I").AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.Sprite = SpriteFactory.Standard("white");
        Assert.False(image.ClipsRoundedFill);
        image.Sprite = SpriteFactory.RoundedPanel(8);
        image.FillMethod = FillMethod.Radial360;
        Assert.False(image.ClipsRoundedFill);
        image.FillMethod = FillMethod.Horizontal;
        image.Type = ImageType.Sliced;
        Assert.False(image.ClipsRoundedFill);
    }

    // Caps of 10 sprite pixels a side in a 22-pixel sprite, drawn 12 high: they shrink together to fit.
    [Fact]
    public void Slice_borders_shrink_together_when_they_do_not_fit()
    {
        var image = new SceneObject("I").AddComponent<Image>();
        image.Sprite = SpriteFactory.RoundedPanel(8);
        // Each axis is fitted by itself. The width of 300 holds both caps, so X and Z stay 10; the
        // height of 12 is short of 20, so Y and W shrink by 12 / 20 to 6.
        var b = image.SliceBorders(new UiRect(0, 0, 300, 12), Vector2.One);
        Assert.Equal(10f, b.X, 0.001f);
        Assert.Equal(10f, b.Z, 0.001f);
        Assert.Equal(6f, b.Y, 0.001f);
        Assert.Equal(6f, b.W, 0.001f);
    }

    // Radial fill from the top, over a 100 × 100 rect centred on (50, 50); points just inside each quarter.
    [Theory]
    [InlineData(0.25f, true, 60, 90, true)]
    [InlineData(0.25f, true, 40, 90, false)]
    [InlineData(0.25f, false, 40, 90, true)]
    [InlineData(0.5f, true, 60, 10, true)]
    [InlineData(0.5f, true, 40, 10, false)]
    [InlineData(0f, true, 60, 90, false)]
    [InlineData(1f, true, 40, 90, true)]
    public void Radial_fills_sweep_from_the_origin_in_the_chosen_direction(float amount, bool clockwise, float px, float py, bool inside)
    {
        var image = new SceneObject("I").AddComponent<Image>();
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = FillOrigin.Top;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;
        // Y points up, so (60, 90) lies just right of the top. A clockwise quarter covers it but
        // not (40, 90), which the other direction reaches first; a clockwise half covers the right
        // side down to (60, 10).
        Assert.Equal(inside, image.RadialContains(new UiRect(0, 0, 100, 100), new Vector2(px, py)));
    }

    private sealed class TriggerLog : Component, IRectTriggerHandler
    {
        /// <summary>
        /// Enters and exits share one list, so their order relative to each other is checked as
        /// well.
        /// </summary>
        public readonly List<string> Events = new();

        public void OnRectTriggerEntered(RectCollider2D other) => Events.Add("enter " + other.Object.Name);

        public void OnRectTriggerExited(RectCollider2D other) => Events.Add("exit " + other.Object.Name);
    }

    [Fact]
    public void Rect_triggers_report_one_enter_and_one_exit_per_overlap()
    {
        var canvas = UiBuilder.CreateCanvas();
        var zone = Rect(canvas.Transform, new Vector2(200, 200), Vector2.Zero);
        zone.Object.Name = "Zone";
        zone.Object.AddComponent<RectCollider2D>();
        var log = zone.Object.AddComponent<TriggerLog>();
        var mover = Rect(canvas.Transform, new Vector2(50, 50), new Vector2(-400, 0));
        mover.Object.Name = "Arrow";
        mover.Object.AddComponent<RectCollider2D>();
        Frames(5);
        Assert.Empty(log.Events);

        // The mover now spans −125 to −75 across the zone's left edge at −100: partial overlap is
        // already an enter.
        mover.AnchoredPosition = new Vector2(-100, 0);
        Frames(5);
        // Still overlapping, so neither this move nor the frames spent here may add a second
        // enter.
        mover.AnchoredPosition = new Vector2(0, 0);
        Frames(5);
        mover.AnchoredPosition = new Vector2(400, 0);
        Frames(5);
        mover.AnchoredPosition = new Vector2(0, 0);
        Frames(5);
        // Switching the mover off inside the zone has to end the overlap with an exit, just as
        // moving away does.
        mover.Object.SetActive(false);
        Frames(2);
        Assert.Equal<string>(["enter Arrow", "exit Arrow", "enter Arrow", "exit Arrow"], log.Events);
    }

    /// <summary>Logs like <see cref="TriggerLog"/> and, on entering the named rect, hides an object.</summary>
    private sealed class HideOnRectEnter : Component, IRectTriggerHandler
    {
        public readonly List<string> Events = new();
        public string When = "";
        /// <summary>
        /// Has to be set before the rect named in When is entered, because the handler uses it
        /// without a null check.
        /// </summary>
        public SceneObject? Hide;

        public void OnRectTriggerEntered(RectCollider2D other)
        {
            // Logged before anything is hidden, so an exit caused by the hiding can only come
            // after this enter.
            Events.Add("enter " + other.Object.Name);
            if (other.Object.Name == When)
            {
                Hide!.SetActive(false);
            }
        }

        public void OnRectTriggerExited(RectCollider2D other) => Events.Add("exit " + other.Object.Name);
    }

    // Three rects on one spot meet in one step: Zone-A, Zone-B, A-B are entered in that order.
    // Zone, on entering one of them, hides one. The hidden one hears nothing more; the others
    // hear it leave only from pairs whose enter had been told (or was being told) by then.
    [Theory]
    [InlineData("A", "B", "enter A", "enter Zone", "")]
    [InlineData("B", "B", "enter A|enter B|exit B", "enter Zone", "")]
    [InlineData("B", "A", "enter A|enter B|exit A", "enter Zone", "enter Zone")]
    public void A_rect_hidden_while_enters_are_told_gets_exits_only_for_pairs_already_entered(string when, string hide, string zoneHears, string aHears, string bHears)
    {
        // In the first case B goes while Zone hears of A, before any pair with B is told, so
        // nobody hears of B. In the second B goes while Zone hears of B: Zone gets the exit, B
        // hears nothing. In the third A goes at that same moment: Zone gets A's exit, and B still
        // hears of Zone but never of A.
        var canvas = UiBuilder.CreateCanvas();
        RectTransform Member(string name)
        {
            var r = Rect(canvas.Transform, new Vector2(100, 100), Vector2.Zero);
            r.Object.Name = name;
            r.Object.AddComponent<RectCollider2D>();
            return r;
        }

        var zone = Member("Zone");
        var a = Member("A");
        var b = Member("B");
        var hider = zone.Object.AddComponent<HideOnRectEnter>();
        hider.When = when;
        hider.Hide = hide == "A" ? a.Object : b.Object;
        var aLog = a.Object.AddComponent<TriggerLog>();
        var bLog = b.Object.AddComponent<TriggerLog>();
        // The first step comes only after the logs are attached, so the enters of that step reach
        // them.
        Frames(5);

        // Dropping empty entries turns "" into no events; a plain split would give one empty
        // string and never match an empty log.
        string[] Said(string heard) => heard.Split('|', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(Said(zoneHears), hider.Events);
        Assert.Equal(Said(aHears), aLog.Events);
        Assert.Equal(Said(bHears), bLog.Events);
    }

    [Theory]
    [InlineData("Hello world", 1000, true, 1)]
    [InlineData("Hello world", 150, true, 2)]
    [InlineData("Hello world", 150, false, 1)]
    [InlineData("one\ntwo\n\nfour", 1000, true, 4)]
    public void Text_wraps_at_spaces_and_breaks_long_words(string text, float width, bool wrap, int lines)
    {
        var list = new List<TextLine>();
        TextLayout.Layout(text, 40, false, width, wrap, list);
        // An empty line between two newlines counts, which makes four lines of the last text.
        // Without wrapping only newlines break, so the line may be wider than the box and its
        // width is not checked.
        Assert.Equal(lines, list.Count);
        if (wrap)
        {
            foreach (var line in list)
            {
                // A single character wider than the box cannot be split further, so it alone may
                // stick out.
                Assert.True(line.Width <= width + 0.01f || line.Length == 1, $"line '{text.Substring(line.Start, line.Length)}' is {line.Width} wide");
            }
        }
    }

    [Fact]
    public void A_word_wider_than_the_box_breaks_between_characters_and_loses_none()
    {
        const string word = "Supercalifragilistic";
        var list = new List<TextLine>();
        TextLayout.Layout(word, 40, false, 100, true, list);
        Assert.True(list.Count > 1);
        var joined = "";
        foreach (var line in list)
        {
            // The lower bound rules out empty lines, which a break placed before the first
            // character would produce.
            Assert.InRange(line.Width, 0.01f, 100f);
            joined += word.Substring(line.Start, line.Length);
        }

        Assert.Equal(word, joined);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits_the_box()
    {
        var scratch = new List<TextLine>();
        int size = TextLayout.BestFitSize("Mission Complete", false, 300, 100, false, 1, 10, 80, scratch);
        Assert.True(TextLayout.Fits("Mission Complete", size, false, 300, 100, false, 1, scratch));
        // Fitting at the found size but not one above it is what makes it the largest. When even
        // the minimum of 10 is too big, as in the 5 × 5 box below, the minimum is returned all the
        // same.
        Assert.False(TextLayout.Fits("Mission Complete", size + 1, false, 300, 100, false, 1, scratch));
        Assert.Equal(10, TextLayout.BestFitSize("Mission Complete", false, 5, 5, false, 1, 10, 80, scratch));
    }

    [Fact]
    public void A_sprite_painted_on_first_read_knows_its_size_at_once_and_paints_once()
    {
        int painted = 0;
        var sprite = new Sprite("late", 4, 2, () =>
        {
            painted++;
            // Four bytes a pixel: 4 × 2 × 4 = 32, the length expected from Pixels.
            return new byte[4 * 2 * 4];
        });
        Assert.Equal(new Vector2(4, 2), sprite.NativeSize);
        Assert.False(sprite.IsPainted);
        Assert.Equal(0, painted);
        Assert.Equal(32, sprite.Pixels.Length);
        // The second read has to reuse the first picture, which the count of one painting below
        // confirms.
        Assert.Equal(32, sprite.Pixels.Length);
        Assert.Equal(1, painted);
        // The size given up front is binding: a painter that returns 3 bytes where 32 are due
        // raises an exception instead of yielding a short picture.
        Assert.Throws<InvalidOperationException>(() => new Sprite("short", 4, 2, () => new byte[3]).Pixels);
    }
}
