using Brackwater.Autoplay;
using Brackwater.Engine.UI;

namespace Brackwater.Playthrough.Tests;

/// <summary>When the bot taps the singing bar: only from the handle's drawn travel against the marker, whichever way the bar runs.</summary>
public class MiniGameAimTests
{
    // A marker 60 px long on the handle's track, its middle at (500, 300) or, on an upright bar, at (300, 500).
    private static readonly UiRect AcrossMarker = new(470, 280, 60, 40);
    private static readonly UiRect UprightMarker = new(280, 470, 40, 60);

    [Theory]
    // Left to right at 6 px a frame: the finger comes up two frames after the tap, so 12 px short is the moment.
    [InlineData(488f, 300f, 6f, 0f, false, true)]
    [InlineData(486f, 300f, 6f, 0f, false, true)]
    [InlineData(484f, 300f, 6f, 0f, false, false)]
    [InlineData(400f, 300f, 6f, 0f, false, false)]
    // Right to left, and up an upright bar: the same moment, read along the handle's own travel.
    [InlineData(512f, 300f, -6f, 0f, false, true)]
    [InlineData(520f, 300f, -6f, 0f, false, false)]
    [InlineData(300f, 488f, 0f, 6f, false, true)]
    [InlineData(300f, 470f, 0f, 6f, false, false)]
    // A handle that stands still (paused, or back at the start) is not timed at all.
    [InlineData(500f, 300f, 0f, 0f, false, false)]
    // A sloppy singer goes two and a half marker lengths early.
    [InlineData(338f, 300f, 6f, 0f, true, true)]
    [InlineData(488f, 300f, 6f, 0f, true, true)]
    [InlineData(300f, 300f, 6f, 0f, true, false)]
    public void TheTapComesWhenTheHandleWillStandOnTheMarkersMiddle(float x, float y, float dx, float dy, bool sloppy, bool tap)
    {
        var marker = dy != 0f ? UprightMarker : AcrossMarker;
        Assert.Equal(tap, MiniGameTactics.ShouldSing(new Vector2(x, y), new Vector2(dx, dy), marker, sloppy));
    }

    [Theory]
    [InlineData(SwipeDirection.Up, 0f, 1f)]
    [InlineData(SwipeDirection.Down, 0f, -1f)]
    [InlineData(SwipeDirection.Left, -1f, 0f)]
    [InlineData(SwipeDirection.Right, 1f, 0f)]
    public void ADragGoesTheArrowsWayOnTheScreenWithYUpAndASloppyOneTheOtherWay(SwipeDirection way, float x, float y)
    {
        Assert.Equal(new Vector2(x, y) * 200f, MiniGameTactics.TravelFor(way, 200f));
        Assert.Equal(new Vector2(-x, -y) * 200f, MiniGameTactics.TravelFor(MiniGameTactics.Opposite(way), 200f));
    }
}
