/*
 * Lays out the children of a scroll view's content as pages and moves the content to bring one of
 * them into view. OnStart measures the view, stores one content position per page and wires the
 * arrow buttons; the page methods depend on that table. Arrows and fast swipes go through
 * NextScreen and PreviousScreen, which set a glide target with LerpToPage and then refresh the
 * lock state and the arrows. A slower drag glides to the nearest page, and OnFrame does the moving
 * while _lerp is set. Open levels are read from the preference store, where selecting also writes
 * the page index before loading.
 */
using Brackwater.Engine.Audio;
using Brackwater.Engine.Tween;
using Brackwater.Engine.UI;
using Tarn;

/// <summary>
/// A level carousel of full-size pages on a scroll view: dragging or the arrows flip pages,
/// the view glides to the nearest page, a fast short swipe flips exactly one page, page icons
/// mark the current page, and a locked page disables the select button.
/// </summary>
public sealed class ScrollSnapRect : FrameworkManager<ScrollSnapRect>, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public int startingPage;

    public float fastSwipeThresholdTime = 0.3f;

    /// <summary>
    /// A swipe must be longer than this, so a distance of exactly 100 does not count as fast.
    /// </summary>
    public int fastSwipeThresholdDistance = 100;

    public float decelerationRate = 10f;

    public SceneObject? prevButton;

    public SceneObject? nextButton;

    public Sprite? unselectedPage;

    public Sprite? selectedPage;

    /// <summary>
    /// Needs exactly one child per page, in page order, or no page marks are shown.
    /// </summary>
    public Transform? pageSelectionIcons;

    /// <summary>
    /// Level objects in page order. Child 1 is the lock, hidden when the level opens; child 0 is
    /// shown at the same time.
    /// </summary>
    public SceneObject[] Levels = [];

    public AudioSource? Button_Sound;

    public AudioSource? Select_Sound;

    public SceneObject? Select_Btn;

    /// <summary>
    /// The loading settings from here to Fadeimg have no effect on the carousel itself; Look hands
    /// them to the loading routine.
    /// </summary>
    public bool UseFade;

    public bool UseSlider;

    public bool UseText;

    public float Delay = 2f;

    public SceneObject? Loading_Panel;

    public Slider? Loading_Slider;

    public Label? loading_text;

    public SceneObject? Fadeimg;

    private ScrollRect? _scrollRectComponent;
    private RectTransform? _scrollRectRect;
    private RectTransform? _container;
    private bool _horizontal = true;
    private int _pageCount;
    /// <summary>
    /// Already the target page while a glide runs, so two quick presses of an arrow move two pages
    /// on.
    /// </summary>
    private int _currentPage;
    private bool _lerp;
    private Vector2 _lerpTo;
    private readonly List<Vector2> _pagePositions = new();
    /// <summary>
    /// Page width or height in whole units, set by SetPagePositions. A drag this long or longer
    /// goes to the nearest page instead of flipping one.
    /// </summary>
    private int _fastSwipeThresholdMaxLimit;
    private bool _dragging;
    private float _timeStamp;
    private Vector2 _startPosition;
    private bool _showPageSelection;
    /// <summary>
    /// The icon marked last; -1 means none has been marked yet.
    /// </summary>
    private int _previousPageSelectionIndex = -1;
    private readonly List<Image?> _pageSelectionImages = new();

    public static ScrollSnapRect? Instance => ManagerSearch.Find<ScrollSnapRect>();

    public int CurrentPage => _currentPage;

    public int PageCount => _pageCount;

    public bool IsGliding => _lerp;

    public IReadOnlyList<Vector2> PagePositions => _pagePositions;

    protected override void OnStart()
    {
        // A good moment to give back what the previous screen left behind.
        GC.Collect();
        _scrollRectComponent = GetComponent<ScrollRect>();
        _scrollRectRect = GetComponent<RectTransform>();
        _container = _scrollRectComponent?.Content;
        // Returning here leaves _pageCount at 0, which turns SetPage and LerpToPage into no-ops.
        if (_scrollRectComponent is null || _scrollRectRect is null || _container is null)
        {
            Log.Error("ScrollSnapRect on '" + Object.Path + "' needs a scroll view with content on the same object");
            return;
        }

        _pageCount = _container.Transform.ChildCount;
        if (_scrollRectComponent.Horizontal == _scrollRectComponent.Vertical)
        {
            Log.Warning("Confusing setting of horizontal/vertical direction. Default set to horizontal.");
            _horizontal = true;
        }
        else
        {
            _horizontal = _scrollRectComponent.Horizontal;
        }

        _lerp = false;
        // The order matters: SetPage reads the positions stored by this call, and both depend on
        // _pageCount and _horizontal being set above.
        SetPagePositions();
        SetPage(startingPage);
        InitPageSelection();
        if (nextButton?.GetComponent<Button>() is { } next)
        {
            next.OnClick.AddListener(NextScreen);
        }

        if (prevButton?.GetComponent<Button>() is { } prev)
        {
            prev.OnClick.AddListener(PreviousScreen);
        }

        // Locks are hidden first, because Unlocker_Checker decides by whether the current level's
        // lock is still active.
        Unlocker();
        Unlocker_Checker();
    }

    protected override void OnFrame()
    {
        if (!_lerp || _container is null)
        {
            return;
        }

        // Each step covers a share of the distance left, so the glide slows as it arrives: a rate
        // of 10 and a frame of 0.02 s cover 20 percent. The cap at 1 keeps a frame longer than 0.1
        // s from overshooting.
        float factor = MathF.Min(decelerationRate * Time.DeltaTime, 1f);
        _container.AnchoredPosition = Vector2.Lerp(_container.AnchoredPosition, _lerpTo, factor);
        // Shares of a shrinking distance only creep closer, so within half a unit (0.25 is the
        // squared distance) the content is put exactly on the target and the glide ends.
        if (Vector2.DistanceSquared(_container.AnchoredPosition, _lerpTo) < 0.25f)
        {
            _container.AnchoredPosition = _lerpTo;
            _lerp = false;
            _scrollRectComponent?.StopMovement();
        }

        if (_showPageSelection)
        {
            SetPageSelection(GetNearestPage());
        }
    }

    /// <summary>
    /// Jumps without a glide. It leaves _lerp, the page marks and the lock state alone; OnStart
    /// takes care of those around this call.
    /// </summary>
    public void SetPage(int aPageIndex)
    {
        if (_container is null || _pageCount == 0)
        {
            return;
        }

        aPageIndex = Math.Clamp(aPageIndex, 0, _pageCount - 1);
        _container.AnchoredPosition = _pagePositions[aPageIndex];
        _currentPage = aPageIndex;
    }

    /// <summary>
    /// Only sets the target. _currentPage changes at once, before the content has moved, and an
    /// index past either end becomes the end page.
    /// </summary>
    public void LerpToPage(int aPageIndex)
    {
        if (_pageCount == 0)
        {
            return;
        }

        aPageIndex = Math.Clamp(aPageIndex, 0, _pageCount - 1);
        _lerpTo = _pagePositions[aPageIndex];
        _lerp = true;
        _currentPage = aPageIndex;
    }

    /// <summary>
    /// LerpToPage comes first because Unlocker_Checker reads the new _currentPage. On the last page
    /// the index stays put, but the check and the sound still run.
    /// </summary>
    public void NextScreen()
    {
        LerpToPage(_currentPage + 1);
        Unlocker_Checker();
        Button_Sound?.Play();
    }

    public void PreviousScreen()
    {
        LerpToPage(_currentPage - 1);
        Unlocker_Checker();
        Button_Sound?.Play();
    }

    /// <summary>
    /// Measures from where the content is now, not from _currentPage, so the result follows a drag
    /// or a glide. On a tie the lower index wins, since only a strictly smaller distance replaces
    /// the best.
    /// </summary>
    public int GetNearestPage()
    {
        if (_container is null || _pagePositions.Count == 0)
        {
            return _currentPage;
        }

        var at = _container.AnchoredPosition;
        int nearest = _currentPage;
        float best = float.MaxValue;
        for (int i = 0; i < _pagePositions.Count; i++)
        {
            float d = Vector2.DistanceSquared(at, _pagePositions[i]);
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }

        return nearest;
    }

    /// <summary>
    /// Runs on frames of a drag or glide, so an unchanged index returns early. An index out of
    /// range or an icon without an Image is skipped, but the index is still remembered.
    /// </summary>
    public void SetPageSelection(int aPageIndex)
    {
        if (!_showPageSelection || _previousPageSelectionIndex == aPageIndex)
        {
            return;
        }

        if (_previousPageSelectionIndex >= 0 && _previousPageSelectionIndex < _pageSelectionImages.Count
            && _pageSelectionImages[_previousPageSelectionIndex] is { } old)
        {
            old.Sprite = unselectedPage;
            // The two sprites may differ in size, so the icon takes the size of the one it now
            // shows.
            old.SetNativeSize();
        }

        if (aPageIndex >= 0 && aPageIndex < _pageSelectionImages.Count && _pageSelectionImages[aPageIndex] is { } now)
        {
            now.Sprite = selectedPage;
            now.SetNativeSize();
        }

        _previousPageSelectionIndex = aPageIndex;
    }

    public void Unlocker()
    {
        // The stored number is the highest open index: 3 opens levels 0 to 3, and 0 or less still
        // opens the first. The loop only opens levels and never puts a lock back.
        for (int i = 0; i < Levels.Length && i <= Math.Max(0, Prefs.GetInt(PrefKeys.Unlocked_Levels)); i++)
        {
            var t = Levels[i].Transform;
            if (t.ChildCount > 1)
            {
                t.GetChild(1).Object.SetActive(false);
            }

            if (t.ChildCount > 0)
            {
                t.GetChild(0).Object.SetActive(true);
            }
        }
    }

    public void Unlocker_Checker()
    {
        if (Levels.Length == 0)
        {
            return;
        }

        // Levels is filled separately from the pages, so the page index is clamped to its range.
        int page = Math.Clamp(_currentPage, 0, Levels.Length - 1);
        var level = Levels[page];
        // A level with fewer than two children has no lock object and counts as open.
        bool locked = level.Transform.ChildCount > 1 && level.Transform.GetChild(1).Object.ActiveInHierarchy;
        if (Select_Btn?.GetComponent<Button>() is { } select)
        {
            select.Interactable = !locked;
        }

        bool first = page == 0;
        bool last = page == Levels.Length - 1;

        // The only page is both first and last: there is nowhere to go, but the way back stays visible.
        prevButton?.SetActive(!first || last);
        nextButton?.SetActive(!last);
        RestartById(level, "Fade");
        RestartById(level, "Scale");
    }

    public void Select_Level()
    {
        // Stored before the load starts, because MenuSceneLoader.LoadCurrentLevel reads this key
        // to look up the level's scene.
        Prefs.SetInt(PrefKeys.Activity, _currentPage);
        Select_Sound?.Play();
        StartRoutine(MenuLoading.Carousel("Gameplay", Look()));
    }

    public void Back()
    {
        Select_Sound?.Play();
        StartRoutine(MenuLoading.Carousel("Main_Menu", Look()));
    }

    public void Unlock_All_Levels()
    {
        // Unlocker opens up to and including this index, so 9 covers levels 0 to 9. The locks must
        // be hidden before Unlocker_Checker looks at them.
        Prefs.SetInt(PrefKeys.Unlocked_Levels, 9);
        Unlocker();
        Unlocker_Checker();
        Log.Info("All level Unlocked Alll");
    }

    public void OnBeginDrag(PointerEventData data)
    {
        // Ends a running glide so that OnFrame does not pull the content against the pointer.
        // Clearing _dragging makes the next OnDrag record a new start.
        _lerp = false;
        _dragging = false;
    }

    public void OnDrag(PointerEventData data)
    {
        if (!_dragging)
        {
            _dragging = true;
            _timeStamp = Time.UnscaledNow;
            _startPosition = _container?.AnchoredPosition ?? Vector2.Zero;
        }
        else if (_showPageSelection)
        {
            SetPageSelection(GetNearestPage());
        }
    }

    public void OnEndDrag(PointerEventData data)
    {
        if (_container is null)
        {
            return;
        }

        var now = _container.AnchoredPosition;
        // Positive means forwards on either axis. The next page lies at a lower content X but a
        // higher Y, hence the flipped sign: X from 800 to 600 and Y from -600 to -400 both give
        // 200.
        float d = _horizontal ? _startPosition.X - now.X : -(_startPosition.Y - now.Y);
        if (IsFastSwipe(Time.UnscaledNow - _timeStamp, d))
        {
            if (d > 0)
            {
                NextScreen();
            }
            else
            {
                PreviousScreen();
            }
        }
        else
        {
            LerpToPage(GetNearestPage());
        }

        _dragging = false;
    }

    /// <summary>A drag that flips exactly one page: short in time, longer than the threshold, shorter than a page.</summary>
    public bool IsFastSwipe(float seconds, float distance) =>
        seconds < fastSwipeThresholdTime
        && MathF.Abs(distance) > fastSwipeThresholdDistance
        && MathF.Abs(distance) < _fastSwipeThresholdMaxLimit;

    /// <summary>
    /// Places the pages side by side around the content's middle. Three pages in a view 800 wide
    /// sit at X -800, 0 and 800, and the stored content positions are 800, 0 and -800.
    /// </summary>
    private void SetPagePositions()
    {
        _pagePositions.Clear();
        var view = _scrollRectRect!.Size;
        int w = (int)view.X;
        int h = (int)view.Y;
        var container = _container!;
        if (_horizontal)
        {
            _fastSwipeThresholdMaxLimit = w;
            int cw = _pageCount * w;
            container.SizeDelta = new Vector2(cw, 0);
            container.AnchoredPosition = new Vector2(cw / 2, 0);
            for (int i = 0; i < _pageCount; i++)
            {
                var page = container.Transform.GetChild(i).Object.GetComponent<RectTransform>();
                var pos = new Vector2((i * w) - (cw / 2) + (w / 2), 0);
                if (page is not null)
                {
                    page.AnchoredPosition = pos;
                }

                // Shifting the content by the opposite of a page's offset brings that page to the
                // middle. It is added even for a child without a RectTransform, so list and child
                // indices stay equal.
                _pagePositions.Add(-pos);
            }
        }
        else
        {
            _fastSwipeThresholdMaxLimit = h;
            int ch = _pageCount * h;
            container.SizeDelta = new Vector2(0, ch);
            container.AnchoredPosition = new Vector2(0, ch / 2);
            for (int i = 0; i < _pageCount; i++)
            {
                var page = container.Transform.GetChild(i).Object.GetComponent<RectTransform>();
                // Y grows upwards, so the offset is negated to put the first page on top: three
                // pages 600 high sit at 600, 0 and -600.
                var pos = new Vector2(0, -((i * h) - (ch / 2) + (h / 2)));
                if (page is not null)
                {
                    page.AnchoredPosition = pos;
                }

                _pagePositions.Add(-pos);
            }
        }
    }

    private void InitPageSelection()
    {
        _showPageSelection = unselectedPage is not null && selectedPage is not null;
        if (!_showPageSelection)
        {
            return;
        }

        if (pageSelectionIcons is null || pageSelectionIcons.ChildCount != _pageCount)
        {
            Log.Info("Different count of pages and selection icons - will not show page selection");
            _showPageSelection = false;
            return;
        }

        _previousPageSelectionIndex = -1;
        _pageSelectionImages.Clear();
        for (int i = 0; i < pageSelectionIcons.ChildCount; i++)
        {
            var image = pageSelectionIcons.GetChild(i).Object.GetComponent<Image>();
            if (image is null)
            {
                Log.Info("Page selection icon at position " + i + " is missing Image component");
            }

            // A missing Image is kept as null, so that an icon's index still equals its page's
            // index.
            _pageSelectionImages.Add(image);
        }

        SetPageSelection(startingPage);
    }

    /// <summary>
    /// Restarts the level's own animations whose Id matches exactly, including several with the
    /// same Id; without a match nothing happens.
    /// </summary>
    private static void RestartById(SceneObject level, string id)
    {
        var anims = level.GetComponents<PanelAnimation>();
        for (int i = 0; i < anims.Length; i++)
        {
            if (anims[i].Id == id)
            {
                anims[i].Restart();
            }
        }
    }

    /// <summary>
    /// Built anew for each load, so it carries the field values as they stand at that moment.
    /// </summary>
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
