/*
 * Spaces level panels along the content and, frame by frame, eases the content towards the panel
 * nearest its current position. OnStart places the panels and fills pansPos, which OnFrame needs
 * to find the nearest one. OnFrame also scales panels and dots by distance and repaints the dots
 * when the selection changes. Scrolling sets isScrolling, which holds the snap back, and switches
 * inertia on; OnFrame switches inertia off again once the content is slow or at an end. Select
 * stores the panel OnFrame last found.
 */
using Brackwater.Engine.UI;
using Tarn;

/// <summary>
/// A horizontal carousel of level panels on the scroll view's content: it snaps to the panel
/// nearest the centre, grows that panel and shrinks the others, and marks it with a dot.
/// Panels open up to "Unlocked_Levels"; selecting stores the centred panel under "Activity"
/// and loads "Gameplay".
/// </summary>
public sealed class SnapScrolling : Component
{
    /// <summary>Above this speed (canvas units per second) the carousel is left to glide.</summary>
    public const float SnapSpeedLimit = 400f;

    [RuntimeOnly]
    public int panCount;

    public int panOffset = 500;

    public float snapSpeed = 12f;

    public float scaleOffset = 0.8f;

    public float scaleSpeed = 10f;

    public SceneObject? panPrefab;

    public ScrollRect? scrollRect;

    public SceneObject[] instPans = [];

    public Image[] dots = [];

    /// <summary>
    /// Index 0 is the look of an ordinary dot and 1 that of the selected one; dot_Colors uses the
    /// same order.
    /// </summary>
    public Sprite?[] dot_imgs = new Sprite?[2];

    public Color[] dot_Colors = [Color.White, Color.White];

    public bool UseFade;

    public bool UseSlider;

    public bool UseText;

    public float Delay = 2f;

    public SceneObject? Loading_Panel;

    public Slider? Loading_Slider;

    public Label? loading_text;

    public SceneObject? Fadeimg;

    /// <summary>
    /// The content position that centres each panel, which is the panel's negated position. Entry 0
    /// stays at zero, as OnStart leaves the first panel where it is.
    /// </summary>
    [RuntimeOnly]
    public Vector2[] pansPos = [];

    [RuntimeOnly]
    public Vector2[] pansScale = [];

    [RuntimeOnly]
    public RectTransform? contentRect;

    [RuntimeOnly]
    public Vector2 contentVector;

    [RuntimeOnly]
    public int selectedPanID;

    [RuntimeOnly]
    public bool isScrolling;

    /// <summary>
    /// The selection the dots were last painted for, so OnFrame repaints them only on a change.
    /// </summary>
    private int _paintedDot = -1;

    protected override void OnStart()
    {
        panCount = instPans.Length;
        Set_Dot_Image();
        contentRect = GetComponent<RectTransform>();
        pansPos = new Vector2[panCount];
        pansScale = new Vector2[panCount];
        float width = panPrefab?.GetComponent<RectTransform>()?.SizeDelta.X ?? 0f;
        // Each panel is placed from the one before it, so the order matters. With a width of 600,
        // an offset of 500 and the first panel at 0, they sit at 0, 1100 and 2200, and pansPos
        // holds 0, -1100 and -2200.
        for (int k = 1; k < panCount; k++)
        {
            var prev = instPans[k - 1].GetComponent<RectTransform>()!;
            var rt = instPans[k].GetComponent<RectTransform>()!;
            rt.AnchoredPosition = new Vector2(prev.AnchoredPosition.X + width + panOffset, rt.AnchoredPosition.Y);
            pansPos[k] = -rt.AnchoredPosition;
        }

        Set_Dot_Image();
        Unlock_Levels();
    }

    protected override void OnFrame()
    {
        if (contentRect is null || panCount == 0)
        {
            return;
        }

        float x = contentRect.AnchoredPosition.X;
        // At or beyond either end panel inertia goes off, so the content does not coast further
        // out.
        if (!isScrolling && (x >= pansPos[0].X || x <= pansPos[panCount - 1].X) && scrollRect is not null)
        {
            scrollRect.Inertia = false;
        }

        float nearest = float.MaxValue;
        float step = Time.FixedDeltaTime;
        for (int j = 0; j < panCount; j++)
        {
            float d = MathF.Abs(x - pansPos[j].X);
            if (d < nearest)
            {
                nearest = d;
                selectedPanID = j;
            }

            // With the default fields the ratio is 400 / d: up to 400 units away gives 1.3, 500
            // gives 1.1, and 800 or more gives 0.8. A distance of 0 divides to infinity, which the
            // clamp turns into 1.
            float s = TargetScale(d);
            var t = instPans[j].Transform;
            var current = t.LocalScale;
            // Eases from the current scale, so the panel closes part of the gap per frame. With a
            // fixed step of 0.02 s, t is 0.2 and SmoothStep covers about 10 percent.
            pansScale[j] = new Vector2(
                MenuMath.SmoothStep(current.X, s, scaleSpeed * step),
                MenuMath.SmoothStep(current.Y, s, scaleSpeed * step));
            // Depth stays 1: a flat scale would make the panel's transform impossible to invert.
            var scale = new Vector3(pansScale[j].X, pansScale[j].Y, 1f);
            t.LocalScale = scale;
            // There may be fewer dots than panels; the panels beyond them simply have none to
            // scale.
            if (j < dots.Length && dots[j] is not null)
            {
                dots[j].Transform.LocalScale = scale;
            }
        }

        if (selectedPanID != _paintedDot)
        {
            Set_Dot_Image();
        }

        float v = scrollRect is null ? 0f : MathF.Abs(scrollRect.Velocity.X);
        if (v < SnapSpeedLimit && !isScrolling && scrollRect is not null)
        {
            scrollRect.Inertia = false;
        }

        // While the content is held or still fast, it is left to the scroll view; snapping now
        // would pull against that movement.
        if (v > SnapSpeedLimit || isScrolling)
        {
            return;
        }

        // Starts from the position read at the top of the frame and covers about 15 percent of the
        // gap with a snapSpeed of 12 and a step of 0.02 s. Y is pinned to 0.
        contentVector.X = MenuMath.SmoothStep(x, pansPos[selectedPanID].X, snapSpeed * step);
        contentVector.Y = 0f;
        contentRect.AnchoredPosition = contentVector;
    }

    /// <summary>The scale a panel grows towards at distance <paramref name="d"/> from the centre: 0.8 far away, 1.3 centred.</summary>
    public float TargetScale(float d) => Math.Clamp(scaleOffset * panOffset / d, 0.5f, 1f) + 0.3f;

    /// <summary>
    /// Passing false only clears the flag; inertia stays on so that a fast release can glide until
    /// OnFrame ends it.
    /// </summary>
    public void Scrolling(bool scroll)
    {
        isScrolling = scroll;
        if (scroll && scrollRect is not null)
        {
            scrollRect.Inertia = true;
        }
    }

    public void Select()
    {
        Prefs.SetInt(PrefKeys.Activity, selectedPanID);
        StartRoutine(MenuLoading.Carousel("Gameplay", Look()));
    }

    public void Back() => StartRoutine(MenuLoading.Carousel("Main_Menu", Look()));

    public void Set_Dot_Image()
    {
        // Resets all dots before marking the selected one, so that a single dot stands out. A
        // selection beyond the dots marks none.
        for (int i = 0; i < dots.Length; i++)
        {
            Paint(dots[i], 0);
        }

        if (selectedPanID >= 0 && selectedPanID < dots.Length)
        {
            Paint(dots[selectedPanID], 1);
        }

        _paintedDot = selectedPanID;
    }

    public void Unlock_Levels()
    {
        // The stored number is the highest open index: 2 opens panels 0, 1 and 2. Panels beyond it
        // are not touched, so they keep the lock and button state they came with.
        for (int i = 0; i < instPans.Length && i <= Math.Max(0, Prefs.GetInt(PrefKeys.Unlocked_Levels)); i++)
        {
            var t = instPans[i].Transform;
            if (t.ChildCount > 1)
            {
                t.GetChild(1).Object.SetActive(false);
            }

            var button = instPans[i].GetComponentInChildren<Button>(includeInactive: true);
            if (button is not null)
            {
                button.Interactable = true;
            }
        }
    }

    private void Paint(Image? dot, int look)
    {
        if (dot is null)
        {
            return;
        }

        // A missing sprite or colour entry leaves that property of the dot as it was.
        if (look < dot_imgs.Length && dot_imgs[look] is { } sprite)
        {
            dot.Sprite = sprite;
        }

        if (look < dot_Colors.Length)
        {
            dot.Color = dot_Colors[look];
        }
    }

    private CarouselLoadingLook Look() => new()
    {
        UseFade = UseFade,
        UseSlider = UseSlider,
        UseText = UseText,
        Delay = Delay,
        Loading_Panel = Loading_Panel,
        Loading_Slider = Loading_Slider,
        loading_text = loading_text,
        Fadeimg = Fadeimg,
    };
}
