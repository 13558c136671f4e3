namespace Brackwater.Engine.UI;

/// <summary>
/// Where a laid-out rect sits on the screen: its pivot point in pixels, the pixels per local unit
/// along each axis (canvas scale times every local scale on the way down), and its size and pivot
/// in local units. Children place themselves relative to it.
/// </summary>
public readonly struct UiFrame
{
    public readonly Vector2 PivotScreen;
    public readonly Vector2 Scale;
    public readonly Vector2 Size;
    public readonly Vector2 Pivot;

    public UiFrame(Vector2 pivotScreen, Vector2 scale, Vector2 size, Vector2 pivot)
    {
        PivotScreen = pivotScreen;
        Scale = scale;
        Size = size;
        Pivot = pivot;
    }

    /// <summary>The frame of the whole screen at a given canvas scale.</summary>
    public static UiFrame ForScreen(Vector2 screenSize, float canvasScale)
    {
        var s = canvasScale > 0 ? canvasScale : 1f;
        return new UiFrame(screenSize * 0.5f, new Vector2(s), screenSize / s, new Vector2(0.5f));
    }

    /// <summary>The rect in local units, measured from the pivot.</summary>
    public UiRect LocalRect => new(-Pivot.X * Size.X, -Pivot.Y * Size.Y, Size.X, Size.Y);

    public UiRect ScreenRect => UiRect.FromMinMax(LocalToScreen(-Pivot * Size), LocalToScreen((Vector2.One - Pivot) * Size));

    public Vector2 LocalToScreen(Vector2 local) => PivotScreen + (local * Scale);

    public Vector2 ScreenToLocal(Vector2 screen) => new(
        Scale.X != 0 ? (screen.X - PivotScreen.X) / Scale.X : 0,
        Scale.Y != 0 ? (screen.Y - PivotScreen.Y) / Scale.Y : 0);
}
