/*
 * Checks a screen marker that follows a goal in the world: over the goal while it is in view,
 * pinned to the screen's edge with an arrow when it is not, and labelled with a distance. The
 * constructor wires one camera, goal, canvas and marker, which the tests share through fields. A
 * test moves the goal, walker or eye, steps a frame so the marker updates, and compares its rect,
 * arrow and label with positions worked out by RowOf and ColumnOf.
 */
using Brackwater.Engine.Rendering;
using Brackwater.Engine.UI;

namespace Brackwater.Engine.Tests.UI;

/// <summary>
/// A marker on a 1920×1080 canvas (one unit per pixel) under an eye at the origin looking along
/// +z with a 60° lens: a point at depth d and height h is seen tan(30°)·d from the middle to the
/// top, so its pixel row is 540 + 540·h / (d·tan 30°).
/// </summary>
public sealed class ScreenMarkerTests : UiTest
{
    private const float Margin = 20f;
    private static readonly float Tan30 = MathF.Tan(MathF.PI / 6f);

    private readonly Canvas _canvas;
    private readonly ScreenMarker _marker;
    private readonly Transform _target;

    public ScreenMarkerTests()
    {
        // Left at its default place, this is the eye at the origin; the tests that turn or disable
        // it reach it as Camera.Main.
        var eye = new SceneObject("Eye").AddComponent<Camera>();
        // Matches the 1920×1080 screen, so one world unit covers the same number of pixels across
        // as up; ColumnOf depends on that.
        eye.Aspect = 1920f / 1080f;
        _target = new SceneObject("Goal").Transform;
        _canvas = UiBuilder.CreateCanvas();
        var rect = UiBuilder.CreateRect("Marker", _canvas.Transform, new Vector2(100, 120), Vector2.Zero);
        // Bottom-centre pivot: the marker stands on its goal, so the goal's pixel is compared with
        // the rect's Center.X and its lower edge Y.
        rect.Pivot = new Vector2(0.5f, 0f);
        _marker = rect.Object.AddComponent<ScreenMarker>();
        _marker.Target = _target;
        _marker.Offset = Vector3.Zero;
        _marker.EdgeMargin = Margin;
        _marker.ArrowDistance = 70f;
        _marker.Arrow = Box(rect.Transform, new Vector2(40, 40), Vector2.Zero, "Arrow");
        _marker.DistanceLabel = UiBuilder.CreateLabel("Distance", rect.Transform, "", 30, Color.White, new Vector2(100, 40), Vector2.Zero);
    }

    private UiRect MarkerRect => _marker.GetComponent<RectTransform>()!.ScreenRect;

    private static float RowOf(float height, float depth) => 540f + (540f * height / (depth * Tan30));

    /// <summary>
    /// Uses 540 and not 960 as the factor because the lens angle is vertical and pixels are square.
    /// A goal 2 to the side at depth 12 lies at 960 + 1080 / 6.928 ≈ 1115.9.
    /// </summary>
    private static float ColumnOf(float side, float depth) => 960f + (540f * side / (depth * Tan30));

    [Theory]
    [InlineData(0f, 0f, 10f, 0f)]
    [InlineData(2f, -1f, 12f, 0f)]
    [InlineData(-3f, 0f, 20f, 1.5f)]
    public void AGoalInViewHasTheMarkerOverItWithNoArrow(float x, float y, float z, float lift)
    {
        _target.Position = new Vector3(x, y, z);
        _marker.Offset = new Vector3(0f, lift, 0f);
        Frames(1);

        Assert.True(_marker.OnScreen);
        Assert.False(_marker.Arrow!.Enabled);
        var r = MarkerRect;
        Assert.Equal(ColumnOf(x, z), r.Center.X, 0.05f);
        // The lift is in world units and so shrinks with depth: 1.5 at depth 20 raises the marker
        // about 70 pixels, to row 610.
        Assert.Equal(RowOf(y + lift, z), r.Y, 0.05f);
        Assert.Equal(new Vector2(100, 120), r.Size);
    }

    // goal position → the way on the screen (y up) the arrow points
    [Theory]
    [InlineData(100f, 0f, 10f, 1f, 0f)]
    [InlineData(-100f, 0f, 10f, -1f, 0f)]
    [InlineData(0f, 100f, 10f, 0f, 1f)]
    [InlineData(0f, -100f, 10f, 0f, -1f)]
    [InlineData(100f, 100f, 10f, 0.7071f, 0.7071f)]
    // Behind the eye: the way to turn, not the mirrored projection.
    [InlineData(-5f, 0f, -10f, -1f, 0f)]
    [InlineData(5f, 0f, -10f, 1f, 0f)]
    [InlineData(0f, 0f, -10f, 0f, -1f)]
    [InlineData(4f, -4f, -10f, 0.7071f, -0.7071f)]
    public void AGoalOutOfViewOrBehindPinsTheMarkerToTheEdgeWithTheArrowTowardsIt(float x, float y, float z, float wayX, float wayY)
    {
        _target.Position = new Vector3(x, y, z);
        Frames(1);

        Assert.False(_marker.OnScreen);
        Assert.True(_marker.Arrow!.Enabled);
        Assert.Equal(wayX, _marker.Pointing.X, 0.02f);
        Assert.Equal(wayY, _marker.Pointing.Y, 0.02f);
        float degrees = MathF.Atan2(wayY, wayX) * 180f / MathF.PI;
        // The arrow's angle is counted from +x, positive upwards: a goal to the left needs 180°,
        // one down and to the right −45°.
        Assert.Equal(degrees, _marker.Arrow.Rotation, 1.5f);
        var arrowAt = _marker.Arrow.RectTransform.AnchoredPosition;
        // The arrow sits ArrowDistance from the marker's middle along the pointing direction, so a
        // diagonal gives about 49.5 on each axis.
        Assert.Equal(new Vector2(wayX, wayY).X * 70f, arrowAt.X, 1.5f);
        Assert.Equal(new Vector2(wayX, wayY).Y * 70f, arrowAt.Y, 1.5f);

        // Inside the margin, and on the edge of it on the side the goal lies.
        var r = MarkerRect;
        // The whole rect must stay inside the margin, not just its pivot; the 0.01 only absorbs
        // float rounding.
        Assert.InRange(r.X, Margin - 0.01f, 1920f);
        Assert.InRange(r.XMax, 0f, 1920f - Margin + 0.01f);
        Assert.InRange(r.Y, Margin - 0.01f, 1080f);
        Assert.InRange(r.YMax, 0f, 1080f - Margin + 0.01f);
        // One matching edge is enough. A diagonal way passes 0.5 on both axes, yet the marker
        // meets the top first, since the screen is wider than it is high.
        bool onItsEdge = (wayX > 0.5f && r.XMax > 1920f - Margin - 0.5f) || (wayX < -0.5f && r.X < Margin + 0.5f)
            || (wayY > 0.5f && r.YMax > 1080f - Margin - 0.5f) || (wayY < -0.5f && r.Y < Margin + 0.5f);
        Assert.True(onItsEdge, $"the marker at {r.X},{r.Y} is not on the edge towards {wayX},{wayY}");
    }

    [Fact]
    public void AGoalLeavingTheViewTurnsTheArrowOnAndBackOff()
    {
        _target.Position = new Vector3(0f, 0f, 10f);
        Frames(1);
        Assert.False(_marker.Arrow!.Enabled);

        // Column 960 + 540 · 60 / 5.77 is about 6570, far beyond 1920; the later x of 1 gives
        // about 1054, back in view.
        _target.Position = new Vector3(60f, 0f, 10f);
        Frames(1);
        Assert.True(_marker.Arrow.Enabled);

        _target.Position = new Vector3(1f, 0f, 10f);
        Frames(1);
        Assert.False(_marker.Arrow.Enabled);
        Assert.Equal(Vector2.Zero, _marker.Pointing);
    }

    [Theory]
    // A card across the top middle, as a hint card lies: the marker slides along the top edge past it.
    [InlineData(0f, 100f, 0.5f, 1f, 1000f, 180f)]
    // A button in the top-right corner: the marker stays on the right edge, below it.
    [InlineData(100f, 48f, 1f, 1f, 160f, 160f)]
    public void AnEdgeMarkerNeverLiesUnderAKeptClearRect(float x, float y, float anchorX, float anchorY, float width, float height)
    {
        var card = UiBuilder.CreateRect("Card", _canvas.Transform, new Vector2(width, height), Vector2.Zero);
        // Equal anchors and pivot with a zero position put the card flush against its edge or
        // corner: the first case covers x 460 to 1460 and y 900 to 1080.
        card.AnchorMin = card.AnchorMax = card.Pivot = new Vector2(anchorX, anchorY);
        _marker.KeepClearOf = [card];
        _target.Position = new Vector3(x, y, 10f);
        Frames(1);

        var r = MarkerRect;
        Assert.False(r.Overlaps(card.ScreenRect), $"the marker at {r.X},{r.Y} lies under the card");
        Assert.InRange(r.X, Margin - 0.01f, 1920f - Margin - r.Width + 0.01f);
        Assert.InRange(r.Y, Margin - 0.01f, 1080f - Margin - r.Height + 0.01f);
        // Dodging the card may only slide the marker along the top or right edge; moving it
        // inwards would clear the card too, but fails here.
        Assert.True(r.YMax > 1080f - Margin - 0.5f || r.XMax > 1920f - Margin - 0.5f, "the marker left the edge");

        // It was the card that moved it: closed, the marker goes where the goal points, which is under it.
        card.Object.SetActive(false);
        Frames(1);
        // The inactive card no longer pushes the marker away, while its ScreenRect still tells
        // where it lay.
        Assert.True(MarkerRect.Overlaps(card.ScreenRect));
    }

    [Theory]
    [InlineData(0f, 10f, "10 m")]
    [InlineData(6.6f, 3.4f, "3 m")]
    [InlineData(9.7f, 0.3f, "0 m")]
    [InlineData(-2000f, 2010f, "> 999 m")]
    public void TheLabelShowsTheWholeMetresFromTheWalker(float walkerZ, float expectedDistance, string text)
    {
        var walker = new SceneObject("Walker").Transform;
        walker.Position = new Vector3(0f, 0f, walkerZ);
        // Distance is taken from this transform and not from the camera, which stays 10 away from
        // the goal in all the cases.
        _marker.MeasureFrom = walker;
        _target.Position = new Vector3(0f, 0f, 10f);
        Frames(1);

        Assert.Equal(text, _marker.DistanceLabel!.Text);
        // Only the text is capped: at 2010 the label reads "> 999 m" while ShownMetres still holds
        // 2010.
        Assert.Equal((int)MathF.Round(expectedDistance), _marker.ShownMetres);
    }

    [Fact]
    public void WithoutAWalkerTheLabelIsEmpty()
    {
        var walker = new SceneObject("Walker").Transform;
        _marker.MeasureFrom = walker;
        _target.Position = new Vector3(0f, 0f, 10f);
        Frames(1);
        Assert.Equal("10 m", _marker.DistanceLabel!.Text);

        _marker.MeasureFrom = null;
        Frames(1);
        // Dropping the walker has to clear the text, or the "10 m" of the earlier frame would stay
        // on screen.
        Assert.Equal("", _marker.DistanceLabel.Text);
    }

    [Fact]
    public void WalkingTowardsTheGoalWithTheViewTurningAllocatesNothing()
    {
        var walker = new SceneObject("Walker").Transform;
        _marker.MeasureFrom = walker;
        _target.Position = new Vector3(0f, 0f, 40f);
        var eye = Camera.Main!.Transform;
        // Lets first-time work, such as layout and the first label text, happen before allocations
        // are counted.
        Frames(2);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 240; i++)
        {
            walker.Position = new Vector3(0f, 0f, i * 0.15f);
            // The last turn is 239 · 0.03 = 7.17 radians, a full circle plus about 51°. The
            // half-width of the view is about 46°, so the goal ends out of view, having been in
            // and out on the way.
            eye.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.03f);
            Runtime.Step(1f / 60f);
        }

        // Read before the asserts, so nothing they allocate is counted. The walker ends at 35.85,
        // which leaves 4.15 to the goal and the label "4 m".
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal("4 m", _marker.DistanceLabel!.Text);
        Assert.False(_marker.OnScreen, "the view should have turned away from the goal");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void WithoutATargetOrACameraNothingMovesAndNothingFails()
    {
        _marker.Target = null;
        var rect = _marker.GetComponent<RectTransform>()!;
        // Taken before any frame has run, so even a single update that moved the marker would
        // show.
        var at = rect.AnchoredPosition;
        Frames(2);
        Assert.Equal(at, rect.AnchoredPosition);

        _marker.Target = _target;
        Camera.Main!.Object.SetActive(false);
        Frames(2);
        Assert.Equal(at, rect.AnchoredPosition);
    }
}
