namespace Brackwater.Engine.UI;

/// <summary>
/// How many pixels of the screen make an inch. A windowed host sets it from the monitor it opens
/// on; a run without a window, or a monitor that does not say its physical size, keeps the usual
/// desktop figure, so questions such as "how large is this screen" still get a steady answer.
/// </summary>
public static class ScreenDensity
{
    public const float DesktopDpi = 96f;

    private static readonly WorldLocal<Holder> Local = new();

    public static float Dpi
    {
        get => Local.Value?.Dpi ?? DesktopDpi;
        set => Local.Get(static () => new Holder()).Dpi = float.IsFinite(value) && value > 0 ? value : DesktopDpi;
    }

    private sealed class Holder
    {
        public float Dpi = DesktopDpi;
    }
}
