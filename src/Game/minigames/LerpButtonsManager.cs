using System.Collections;
using Brackwater.Engine.Events;
using Brackwater.Engine.UI;
using Tarn;

/// <summary>
/// The falling buttons: every <see cref="waitTime"/> seconds a copy of the button template starts
/// at the top of a lane and glides to its bottom at a jittering speed. A tap on it is a hit; one
/// that comes down to a height of <see cref="MissHeight"/> or less is a miss and is removed.
/// Switching the game off removes every live button and effect and stops every fall.
/// </summary>
public sealed class LerpButtonsManager : Component
{
    /// <summary>A button placed at this height or lower has landed (canvas units from the bottom on a canvas).</summary>
    public const float MissHeight = 100f;

    public const float SlowestFall = 0.25f;
    public const float FastestFall = 0.35f;

    /// <summary>How long a tap effect stays before the game removes it.</summary>
    public const float EffectLifetime = 1.5f;

    public SceneObject? FallingButtonUI;

    public Button? fallingButton;

    public List<Transform> initPos = new();

    public List<Transform> finalPos = new();

    public float waitTime = 2f;

    public Image? Panel;

    public SceneEvent? OnButtonTap;

    public SceneEvent? OnButtonMiss;

    private readonly List<SceneObject> _effects = new(8);
    private readonly List<float> _effectEnds = new(8);
    private readonly List<Button> _live = new(8);
    private WaitSeconds? _spawnWait;
    private bool _warnedLanes;

    public static LerpButtonsManager? Instance => ManagerSearch.Find<LerpButtonsManager>();

    /// <summary>The lanes in use: the pairs of a top and a bottom end.</summary>
    public int LaneCount => Math.Min(initPos.Count, finalPos.Count);

    /// <summary>The buttons on screen now, oldest first.</summary>
    public IReadOnlyList<Button> LiveButtons
    {
        get
        {
            ForgetRemovedButtons();
            return _live;
        }
    }

    public void ButtonTap() => OnButtonTap?.Invoke();

    /// <summary>Leaves a copy of an effect template under the panel where <paramref name="at"/> stands; it is removed after a while.</summary>
    public void LeaveEffect(SceneObject template, Transform at)
    {
        var parent = Panel.IsAlive() ? Panel.Transform : null;
        var copy = Objects.Instantiate(template, parent);
        copy.SetActive(true);
        var from = at.Object.GetComponent<RectTransform>();
        var rect = copy.GetComponent<RectTransform>();
        if (from is not null && rect is not null && rect.ParentRect is { } frame)
        {
            rect.LocalPosition = frame.ScreenToLocal(from.ComputeFrame().PivotScreen);
        }
        else
        {
            copy.Transform.Position = at.Position;
            copy.Transform.Rotation = at.Rotation;
        }

        _effects.Add(copy);
        _effectEnds.Add(Time.Now + EffectLifetime);
    }

    /// <summary>The height that decides a miss: canvas units above the bottom for a button on a canvas, else world y.</summary>
    public static float HeightOf(Transform button)
    {
        var rect = button.Object.GetComponent<RectTransform>();
        if (rect is null)
        {
            return button.Position.Y;
        }

        float y = rect.ComputeFrame().PivotScreen.Y;
        var canvas = rect.RootCanvas;
        return canvas is null ? y : y / canvas.Scale;
    }

    protected override void OnCreated() => Singleton<LerpButtonsManager>.Claim(this);

    protected override void OnEnabled()
    {
        if (FallingButtonUI.IsAlive())
        {
            FallingButtonUI.SetActive(true);
        }

        if (CheckLanes())
        {
            StartRoutine(Spawner());
        }
    }

    protected override void OnDisabled()
    {
        StopAllRoutines();
        for (int i = 0; i < initPos.Count; i++)
        {
            var lane = initPos[i];
            if (!lane.IsAlive())
            {
                continue;
            }

            for (int c = lane.ChildCount - 1; c >= 0; c--)
            {
                Objects.Destroy(lane.GetChild(c).Object);
            }
        }

        _live.Clear();
        for (int i = 0; i < _effects.Count; i++)
        {
            Objects.Destroy(_effects[i]);
        }

        _effects.Clear();
        _effectEnds.Clear();
        if (FallingButtonUI.IsAlive())
        {
            FallingButtonUI.SetActive(false);
        }
    }

    protected override void OnFrame()
    {
        ForgetRemovedButtons();

        for (int i = _effects.Count - 1; i >= 0; i--)
        {
            if (Time.Now >= _effectEnds[i] || !_effects[i].IsAlive())
            {
                Objects.Destroy(_effects[i]);
                _effects.RemoveAt(i);
                _effectEnds.RemoveAt(i);
            }
        }
    }

    private void ForgetRemovedButtons()
    {
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            if (!_live[i].IsAlive())
            {
                _live.RemoveAt(i);
            }
        }
    }

    private IEnumerator Spawner()
    {
        _spawnWait ??= new WaitSeconds(waitTime);
        while (true)
        {
            if (fallingButton.IsAlive())
            {
                var home = initPos[GameRandom.Range(0, LaneCount)];
                var copy = Objects.Instantiate(fallingButton.Object, home);
                copy.SetActive(true);
                _live.Add(copy.GetComponent<Button>()!);
                StartRoutine(Fall(copy.Transform));
            }

            _spawnWait.Seconds = waitTime;
            yield return _spawnWait;
        }
    }

    private IEnumerator Fall(Transform button)
    {
        float progress = 0f;
        int lane = GameRandom.Range(0, LaneCount);
        while (progress <= 1f && button.IsAlive())
        {
            Place(button, initPos[lane], finalPos[lane], progress);
            progress += Time.DeltaTime * GameRandom.Range(SlowestFall, FastestFall);
            if (HeightOf(button) <= MissHeight)
            {
                OnButtonMiss?.Invoke();
                Objects.Destroy(button.Object);
                yield break;
            }

            yield return null;
        }
    }

    private static void Place(Transform button, Transform top, Transform bottom, float progress)
    {
        if (!top.IsAlive() || !bottom.IsAlive())
        {
            return;
        }

        var rect = button.Object.GetComponent<RectTransform>();
        var topRect = top.Object.GetComponent<RectTransform>();
        var bottomRect = bottom.Object.GetComponent<RectTransform>();
        if (rect is not null && topRect is not null && bottomRect is not null && rect.ParentRect is { } frame)
        {
            var at = Vector2.Lerp(topRect.ComputeFrame().PivotScreen, bottomRect.ComputeFrame().PivotScreen, progress);
            rect.LocalPosition = frame.ScreenToLocal(at);
        }
        else
        {
            button.Position = Vector3.Lerp(top.Position, bottom.Position, progress);
        }
    }

    private bool CheckLanes()
    {
        int lanes = LaneCount;
        if (lanes > 0 && initPos.Count == finalPos.Count)
        {
            return true;
        }

        if (!_warnedLanes)
        {
            _warnedLanes = true;
            Log.Warning(lanes == 0
                ? $"{Object.Name}: the falling buttons have no lanes; none will fall"
                : $"{Object.Name}: {initPos.Count} lane tops but {finalPos.Count} lane bottoms; only the first {lanes} lanes are used");
        }

        return lanes > 0;
    }
}
