using System.Collections;
using Brackwater.Engine.Events;
using Brackwater.Engine.Rendering;
using Brackwater.Engine.Tween;
using Brackwater.Engine.UI;
using Tarn;

/// <summary>
/// The singing bar: a handle runs from 0 to 100 along the bar and the sing button must be tapped
/// while it is over a marker drawn at random for the turn. A tap on the marker is a hit, a tap
/// elsewhere or none before the end a miss; two seconds later the next turn begins. The game runs
/// while its object is active and leaves nothing behind when it is switched off.
/// </summary>
public sealed class SingingManager : Component
{
    public const string HitAnimationId = "Awesome";
    public const float BarEnd = 100f;
    public const int LowestMarker = 40;
    public const int MarkerLimit = 90;

    public SceneObject? MovingButton;

    public SceneObject? Handle;

    /// <summary>The handle's picture; the marker of a turn is placed where it stands at the drawn value.</summary>
    public Transform? Handle_img;

    public PanelAnimation? Effect_Img;

    /// <summary>The marker; on a canvas it is a sibling of the bar's handle, so it takes the handle's anchors.</summary>
    public SceneObject? Target_Handle;

    public Slider? Dance_Slider;

    public float Move_Speed = 30f;

    [RuntimeOnly]
    public bool canTouch;

    public Button? Dance_Btn;

    [RuntimeOnly]
    public float Random_Pos;

    public ParticleEffect? inParticle;

    public ParticleEffect? OutParticle;

    public SceneEvent? InButtonEvents;

    public SceneEvent? OutButtonEvents;

    /// <summary>
    /// Bar units either side of the marker within which the handle counts as over it. Zero leaves the
    /// overlap to scene content calling <see cref="inRaduis"/>.
    /// </summary>
    public float HitWindow = 6f;

    private readonly WaitSeconds _preparationWait = new(1f);
    private bool _running;
    private bool _overMarker;

    /// <summary>Whether the handle is on its way along the bar (the sing button counts now).</summary>
    public bool IsRunning => _running;

    public void Start_Gameplay()
    {
        // A turn called for after the game was switched off starts nothing.
        if (Object.ActiveInHierarchy && Enabled)
        {
            StartRoutine(Preparation());
        }
    }

    public void Touch()
    {
        StopAllRoutines();
        _running = false;
        Shake();
        if (canTouch)
        {
            if (Effect_Img.IsAlive())
            {
                Effect_Img.Object.SetActive(true);
                Effect_Img.RestartById(HitAnimationId);
            }

            if (inParticle.IsAlive())
            {
                inParticle.Play();
            }

            InButtonEvents?.Invoke();
            CallLater(nameof(Start_Gameplay), 1f);
        }
        else
        {
            ShowEffect(false);
            if (OutParticle.IsAlive())
            {
                OutParticle.Play();
            }

            CallLater(nameof(Start_Gameplay), 1f);
            OutButtonEvents?.Invoke();
        }

        canTouch = false;
        _overMarker = false;
        SetActive(Target_Handle, false);
        if (Dance_Slider.IsAlive())
        {
            Dance_Slider.Value = 0f;
        }

        if (Dance_Btn.IsAlive())
        {
            Dance_Btn.Interactable = false;
        }
    }

    public void inRaduis(bool value) => canTouch = value;

    public void Shake() => CameraManager.Instance?.Shake();

    protected override void OnEnabled()
    {
        if (Dance_Btn.IsAlive())
        {
            Dance_Btn.Interactable = false;
        }

        SetActive(MovingButton, true);
        StartRoutine(Preparation());
    }

    protected override void OnDisabled()
    {
        StopAllRoutines();
        CancelCalls(nameof(Start_Gameplay));
        _running = false;
        canTouch = false;
        _overMarker = false;
        ShowEffect(false);
        SetActive(MovingButton, false);
    }

    private IEnumerator Preparation()
    {
        yield return _preparationWait;
        ShowEffect(false);
        SetActive(Handle, false);
        SetActive(Target_Handle, false);
        Random_Pos = GameRandom.Range(LowestMarker, MarkerLimit);
        if (Dance_Slider.IsAlive())
        {
            Dance_Slider.Value = Random_Pos;
            PlaceMarker();
            Dance_Slider.Value = 0f;
        }

        SetActive(Handle, true);
        SetActive(Target_Handle, true);
        if (Dance_Slider.IsAlive())
        {
            Dance_Slider.Value = 0f;
        }

        if (Dance_Btn.IsAlive())
        {
            Dance_Btn.Interactable = true;
        }

        _running = true;
        while (Dance_Slider.IsAlive() && Dance_Slider.Value < BarEnd)
        {
            Dance_Slider.Value += Move_Speed * Time.DeltaTime;
            FollowHandle(Dance_Slider.Value);
            yield return null;
        }

        Touch();
    }

    // The built-in overlap test calls inRaduis only on entering and leaving, as a trigger volume would.
    private void FollowHandle(float value)
    {
        if (HitWindow <= 0f)
        {
            return;
        }

        bool over = MathF.Abs(value - Random_Pos) <= HitWindow;
        if (over != _overMarker)
        {
            _overMarker = over;
            inRaduis(over);
        }
    }

    private void PlaceMarker()
    {
        if (!Target_Handle.IsAlive())
        {
            return;
        }

        var handleRect = Dance_Slider?.HandleRect;
        var markerRect = Target_Handle.GetComponent<RectTransform>();
        if (handleRect is not null && markerRect is not null)
        {
            markerRect.AnchorMin = handleRect.AnchorMin;
            markerRect.AnchorMax = handleRect.AnchorMax;
            markerRect.AnchoredPosition = handleRect.AnchoredPosition;
        }
        else if (Handle_img.IsAlive())
        {
            Target_Handle.Transform.Position = Handle_img.Position;
        }
    }

    private void ShowEffect(bool shown)
    {
        if (Effect_Img.IsAlive())
        {
            Effect_Img.Object.SetActive(shown);
        }
    }

    private static void SetActive(SceneObject? obj, bool active)
    {
        if (obj.IsAlive())
        {
            obj.SetActive(active);
        }
    }
}
