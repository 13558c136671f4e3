using System.Collections;
using Brackwater.Engine.Events;
using Brackwater.Engine.UI;

namespace Tarn;

/// <summary>
/// The scene's one full-screen overlay controller. Speeds are alpha units per second of game
/// time, so a pause holds every fade where it is. Only <see cref="DoFading"/> cancels running
/// fades; the simple fades may overlap and then pull the same alpha towards their own ends.
/// </summary>
public sealed class Fading : InitChainManager<Fading>
{
    /// <summary>The overlay; its alpha covers the screen and it blocks touches while a full fade runs.</summary>
    public CanvasGroup? Fader;

    /// <summary>Open the level fully covered and uncover it.</summary>
    public bool FadeOutOnLoad;

    /// <summary>Invoked when a full fade reaches its end.</summary>
    public SceneEvent? OnFadeEnd;

    /// <summary>The scene's overlay controller; searched for when the stored one is gone.</summary>
    public static Fading? Instance => ManagerSearch.Find<Fading>();

    protected override void OnStart()
    {
        // With the init chain in charge the opening fade comes from there instead.
        if (!InitFromGameManager && FadeOutOnLoad)
        {
            DoFadingDo();
        }
    }

    public override void Init()
    {
        if (FadeOutOnLoad)
        {
            DoFadingDo();
        }
    }

    /// <summary>Cover at once, hold one second, uncover in one second.</summary>
    public void DoFadingDo() => DoFading(FadingMode.FadeOut, 1f, 1f);

    /// <summary>Replaces every running fade with a full one: block touches, start value, wait, move to the end, release.</summary>
    public void DoFading(FadingMode Mode, float Speed, float wait)
    {
        StopAllRoutines();
        if (HasFader())
        {
            StartRoutine(FullFade(Mode, Speed, wait));
        }
    }

    /// <summary>From clear to covered at <paramref name="speed"/>; leaves touch blocking alone.</summary>
    public void DoFadeIn(float speed)
    {
        if (HasFader())
        {
            StartRoutine(SimpleFade(0f, 1f, speed));
        }
    }

    /// <summary>From covered to clear at <paramref name="speed"/>; leaves touch blocking alone.</summary>
    public void DoFadeOut(float speed)
    {
        if (HasFader())
        {
            StartRoutine(SimpleFade(1f, 0f, speed));
        }
    }

    private bool HasFader()
    {
        if (Fader.IsAlive())
        {
            return true;
        }

        // A scene without its overlay is a content mistake; say so instead of failing inside a routine.
        Log.Error("Fading on '" + Object.Path + "' has no Fader overlay to fade");
        return false;
    }

    private IEnumerator FullFade(FadingMode mode, float speed, float wait)
    {
        var fader = Fader!;
        float target = (int)mode;
        fader.BlocksRaycasts = true;
        fader.Alpha = 1f - target;
        fader.Object.SetActive(true);
        yield return new WaitSeconds(wait);
        while (!MathX.Approximately(fader.Alpha, target))
        {
            fader.Alpha = MathX.MoveTowards(fader.Alpha, target, Time.DeltaTime * speed);
            yield return null;
        }

        fader.Alpha = target;
        fader.BlocksRaycasts = false;
        OnFadeEnd?.Invoke();
    }

    private IEnumerator SimpleFade(float from, float to, float speed)
    {
        var fader = Fader!;
        fader.Alpha = from;
        fader.Object.SetActive(true);

        // The start value shows for the frame of the call; the steps begin with the next one.
        while (!MathX.Approximately(fader.Alpha, to))
        {
            yield return null;
            fader.Alpha = MathX.MoveTowards(fader.Alpha, to, Time.DeltaTime * speed);
        }
    }
}
