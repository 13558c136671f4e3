using System.Collections;
using Brackwater.Engine.Events;
using Brackwater.Engine.Input;
using Brackwater.Engine.UI;
using Tarn;

/// <summary>
/// The falling buttons: every <see cref="waitTime"/> seconds a copy of the button template starts
/// at the top of a lane and glides to its bottom at a jittering speed. A tap on it is a hit; one
/// that comes down to a height of <see cref="MissHeight"/> or less is a miss and is removed.
/// Switching the game off removes every live button and effect and stops every fall. The tap
/// button's keys and gamepad button tap the lowest button still falling, as a finger on it would.
/// </summary>
public sealed class LerpButtonsManager : Component, IPreparedWhileHidden
{
    /// <summary>The named input button whose keys and gamepad button tap the lowest falling button.</summary>
    public const string TapInputButton = "Jump";

    /// <summary>
    /// Buttons made from the template while the level loads: a copy costs kilobytes, and a button
    /// every second or two would otherwise make one each time. Two or three fall at once.
    /// </summary>
    public const int PreparedButtons = 6;

    /// <summary>Tap effects made while the level loads, for the same reason; one lasts <see cref="EffectLifetime"/>.</summary>
    public const int PreparedEffects = 4;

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
    private readonly List<SceneObject> _effectTemplates = new(8);
    private readonly List<SceneObject> _spareEffects = new(PreparedEffects);
    private readonly List<SceneObject> _spareEffectTemplates = new(PreparedEffects);
    private readonly List<Button> _live = new(8);
    private readonly Stack<Button> _spare = new(PreparedButtons);
    private int _tapSlot = UnresolvedSlot;
    private const int UnresolvedSlot = -2;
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

    /// <summary>
    /// Takes a button of this game off the screen and keeps it for a later fall; false for a
    /// button the game did not make, which its caller removes itself.
    /// </summary>
    public bool PutAway(Button button)
    {
        if (!button.IsAlive() || !button.Object.TryGetComponent<AssignFallingButton>(out var part) || part.Owner != this)
        {
            return false;
        }

        _live.Remove(button);
        button.Object.SetActive(false);
        button.Transform.SetParent(fallingButton.IsAlive() ? fallingButton.Transform.Parent : null, keepWorldPlacement: false);
        if (!_spare.Contains(button))
        {
            _spare.Push(button);
        }

        return true;
    }

    /// <summary>The falling button nearest the bottom, or null when none is falling.</summary>
    public Button? LowestButton()
    {
        ForgetRemovedButtons();
        Button? lowest = null;
        float lowestHeight = float.MaxValue;
        for (int i = 0; i < _live.Count; i++)
        {
            float height = HeightOf(_live[i].Transform);
            if (height < lowestHeight)
            {
                lowestHeight = height;
                lowest = _live[i];
            }
        }

        return lowest;
    }

    /// <summary>Taps the lowest falling button where a finger would land on it; false when none could be reached.</summary>
    public bool TapLowestButton()
    {
        var button = LowestButton();
        if (button is null || !ButtonShortcut.CanReach(button))
        {
            return false;
        }

        button.Click();
        return true;
    }

    void IPreparedWhileHidden.PrepareWhileHidden()
    {
        while (_spare.Count < PreparedButtons && MakeButton() is { } made)
        {
            _spare.Push(made);
        }

        if (fallingButton.IsAlive() && fallingButton.Object.GetComponent<AssignFallingButton>()?.Particle is { } particle && particle.IsAlive())
        {
            while (_spareEffects.Count < PreparedEffects)
            {
                PutAwayEffect(Objects.Instantiate(particle, particle.Transform.Parent), particle);
            }
        }
    }

    /// <summary>Leaves a copy of an effect template under the panel where <paramref name="at"/> stands; it is removed after a while.</summary>
    public void LeaveEffect(SceneObject template, Transform at)
    {
        var parent = Panel.IsAlive() ? Panel.Transform : null;
        var copy = TakeEffect(template);
        copy.Transform.SetParent(parent, keepWorldPlacement: false);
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
        _effectTemplates.Add(template);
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
                var child = lane.GetChild(c).Object;
                if (!(child.TryGetComponent<Button>(out var button) && PutAway(button)))
                {
                    Objects.Destroy(child);
                }
            }
        }

        _live.Clear();
        for (int i = 0; i < _effects.Count; i++)
        {
            PutAwayEffect(_effects[i], _effectTemplates[i]);
        }

        _effects.Clear();
        _effectEnds.Clear();
        _effectTemplates.Clear();
        if (FallingButtonUI.IsAlive())
        {
            FallingButtonUI.SetActive(false);
        }
    }

    protected override void OnFrame()
    {
        ForgetRemovedButtons();
        if (_tapSlot == UnresolvedSlot)
        {
            _tapSlot = Runtime.System<InputSystem>().ButtonSlot(TapInputButton);
        }

        if (_tapSlot >= 0 && Controls.GetButtonDown(_tapSlot))
        {
            TapLowestButton();
        }

        for (int i = _effects.Count - 1; i >= 0; i--)
        {
            if (Time.Now >= _effectEnds[i] || !_effects[i].IsAlive())
            {
                PutAwayEffect(_effects[i], _effectTemplates[i]);
                _effects.RemoveAt(i);
                _effectEnds.RemoveAt(i);
                _effectTemplates.RemoveAt(i);
            }
        }
    }

    private void ForgetRemovedButtons()
    {
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            if (!_live[i].IsAlive() || !_live[i].Object.ActiveSelf)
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
            var copy = TakeButton();
            if (copy is not null)
            {
                var home = initPos[GameRandom.Range(0, LaneCount)];
                copy.Transform.SetParent(home, keepWorldPlacement: false);
                copy.Object.SetActive(true);
                _live.Add(copy);
                var part = copy.Object.GetComponent<AssignFallingButton>();
                int fall = part is null ? 0 : ++part.FallNumber;
                StartRoutine(Fall(copy.Transform, part, fall));
            }

            _spawnWait.Seconds = waitTime;
            yield return _spawnWait;
        }
    }

    // A fall ends when its button is tapped away; a kept button falling again is a new fall, so
    // the old one must not move it or count its landing.
    private IEnumerator Fall(Transform button, AssignFallingButton? part, int fall)
    {
        float progress = 0f;
        int lane = GameRandom.Range(0, LaneCount);
        while (progress <= 1f && button.IsAlive() && button.Object.ActiveSelf && (part is null || part.FallNumber == fall))
        {
            Place(button, initPos[lane], finalPos[lane], progress);
            progress += Time.DeltaTime * GameRandom.Range(SlowestFall, FastestFall);
            if (HeightOf(button) <= MissHeight)
            {
                OnButtonMiss?.Invoke();
                if (!(button.Object.TryGetComponent<Button>(out var landed) && PutAway(landed)))
                {
                    Objects.Destroy(button.Object);
                }

                yield break;
            }

            yield return null;
        }
    }

    private Button? TakeButton()
    {
        while (_spare.Count > 0)
        {
            var kept = _spare.Pop();
            if (kept.IsAlive())
            {
                return kept;
            }
        }

        return MakeButton();
    }

    // Copies stay hidden beside the template until they fall.
    private Button? MakeButton()
    {
        if (!fallingButton.IsAlive())
        {
            return null;
        }

        var copy = Objects.Instantiate(fallingButton.Object, fallingButton.Transform.Parent);
        copy.SetActive(false);
        var button = copy.GetComponent<Button>();
        if (button is null)
        {
            Objects.Destroy(copy);
            return null;
        }

        if (copy.TryGetComponent<AssignFallingButton>(out var part))
        {
            part.Owner = this;
        }

        return button;
    }

    private SceneObject TakeEffect(SceneObject template)
    {
        for (int i = _spareEffects.Count - 1; i >= 0; i--)
        {
            var kept = _spareEffects[i];
            if (!kept.IsAlive())
            {
                _spareEffects.RemoveAt(i);
                _spareEffectTemplates.RemoveAt(i);
            }
            else if (_spareEffectTemplates[i] == template)
            {
                _spareEffects.RemoveAt(i);
                _spareEffectTemplates.RemoveAt(i);
                return kept;
            }
        }

        return Objects.Instantiate(template);
    }

    // An effect ends hidden beside its template, so it can play again from the start.
    private void PutAwayEffect(SceneObject effect, SceneObject template)
    {
        if (!effect.IsAlive())
        {
            return;
        }

        if (!template.IsAlive())
        {
            Objects.Destroy(effect);
            return;
        }

        effect.SetActive(false);
        effect.Transform.SetParent(template.Transform.Parent, keepWorldPlacement: false);
        _spareEffects.Add(effect);
        _spareEffectTemplates.Add(template);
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
