namespace Brackwater.Engine.UI;

/// <summary>
/// Root of a screen-space overlay. Its rect always covers the screen; its children are laid out
/// in canvas units, which are screen pixels divided by the scale that maps the reference
/// resolution onto the screen. Canvases draw and take the pointer in sorting order (higher on
/// top); equal orders keep the order in which they were enabled.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultScreenSize = new(1280, 720);

    private static readonly WorldLocal<Screen> Local = new();

    public int SortingOrder;

    public CanvasScaleMode ScaleMode = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution = new(1920, 1080);

    /// <summary>0 scales by width only, 1 by height only; between them blends the two in log space.</summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>The scale used in constant pixel size mode.</summary>
    public float ScaleFactor = 1f;

    internal int _enableSeq;

    /// <summary>Whether root canvas <paramref name="a"/> is drawn before, so under, <paramref name="b"/>.</summary>
    internal static bool DrawsBefore(Canvas a, Canvas b) => a.SortingOrder < b.SortingOrder || (a.SortingOrder == b.SortingOrder && a._enableSeq < b._enableSeq);

    /// <summary>Window size in pixels; the host sets it every frame, headless runs keep 1280×720.</summary>
    public static Vector2 ScreenSize
    {
        get => Local.Get(static () => new Screen()).Size;
        set => Local.Get(static () => new Screen()).Size = new Vector2(MathF.Max(1, value.X), MathF.Max(1, value.Y));
    }

    /// <summary>Screen pixels per canvas unit at the current screen size.</summary>
    public float Scale
    {
        get
        {
            if (ScaleMode == CanvasScaleMode.ConstantPixelSize)
            {
                return ScaleFactor > 0 ? ScaleFactor : 1f;
            }

            if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0)
            {
                return 1f;
            }

            // Every element's placement asks for it; the logarithms are worked out again only
            // when the screen or the canvas's own settings moved since the last time.
            var screen = ScreenSize;
            if (screen != _scaledFor || ReferenceResolution != _scaledReference || MatchWidthOrHeight != _scaledMatch || !_scaleKnown)
            {
                float logW = MathF.Log2(screen.X / ReferenceResolution.X);
                float logH = MathF.Log2(screen.Y / ReferenceResolution.Y);
                float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
                _scale = MathF.Pow(2f, logW + ((logH - logW) * match));
                _scaledFor = screen;
                _scaledReference = ReferenceResolution;
                _scaledMatch = MatchWidthOrHeight;
                _scaleKnown = true;
            }

            return _scale;
        }
    }

    private float _scale;
    private Vector2 _scaledFor;
    private Vector2 _scaledReference;
    private float _scaledMatch;
    private bool _scaleKnown;

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 Size => ScreenSize / Scale;

    /// <summary>Whether no ancestor carries a canvas; only root canvases sort and scale.</summary>
    public bool IsRoot
    {
        get
        {
            var p = Transform.Parent;
            while (p is not null)
            {
                if (p.Object.GetComponent<Canvas>() is not null)
                {
                    return false;
                }

                p = p.Parent;
            }

            return true;
        }
    }

    public RectTransform RectTransform => Object.GetComponent<RectTransform>() ?? Object.AddComponent<RectTransform>();

    protected override void OnCreated()
    {
        if (Object.GetComponent<RectTransform>() is null)
        {
            Object.AddComponent<RectTransform>();
        }
    }

    protected override void OnEnabled() => Runtime.System<UiSystem>().Register(this);

    protected override void OnDisabled() => Runtime.System<UiSystem>().Unregister(this);

    /// <summary>Converts a screen pixel position to canvas units measured from the canvas' bottom-left corner.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / Scale;

    // One world's window size.
    private sealed class Screen
    {
        public Vector2 Size = DefaultScreenSize;
    }
}
