/*
 * Runs the swipe game as a loop of turns. Enabling the component calls Generate, which draws an
 * arrow, enables the detector and sets Generating so that OnFrame counts the wait. A turn ends in
 * Swiping or in OnFrame's timeout, and both raise a result list, hide the arrow and schedule
 * Generate again. Disabling cancels the scheduled call and resets the turn.
 */
using Brackwater.Engine.Events;
using Brackwater.Engine.UI;
using Tarn;

/// <summary>
/// The swipe game: one of four arrows shows, and a swipe its way within <see cref="WaitTime"/>
/// seconds is a hit; another way, or none in time, a miss. A new arrow follows a second later.
/// The detector's four lists call <see cref="Swiping"/> with the index of their arrow.
/// </summary>
public sealed class SwipeManager : Component
{
    public const int ArrowCount = 4;

    public SceneObject? SwipeUI;

    public List<Image> SwipeImages = new();

    [RuntimeOnly]
    public int currentIndex;

    public Swipe? Swipe;

    public SceneEvent? OnCorrectSwap;

    public SceneEvent? OnWrongSwap;

    public float WaitTime = 3f;

    /// <summary>
    /// Seconds the arrow has waited. Generate does not reset it, so whatever ends a turn must set
    /// it to zero.
    /// </summary>
    [RuntimeOnly]
    public float timer;

    [RuntimeOnly]
    public bool Generating;

    private bool _warnedArrows;

    public void Generate()
    {
        // An arrow called for after the game was switched off shows nothing.
        if (!Object.ActiveInHierarchy || !Enabled)
        {
            return;
        }

        currentIndex = GameRandom.Range(0, ArrowCount);
        if (Swipe.IsAlive())
        {
            Swipe.Enabled = true;
        }

        HideArrows();
        // With three pictures, a drawn index of 3 shows nothing and warns, yet the turn still runs
        // and can time out as a miss.
        if (currentIndex < SwipeImages.Count && SwipeImages[currentIndex].IsAlive())
        {
            SwipeImages[currentIndex].Object.SetActive(true);
        }
        else
        {
            WarnArrows();
        }

        Generating = true;
    }

    public void Swiping(int index)
    {
        HideCurrent();
        if (Swipe.IsAlive())
        {
            // A held key raises its list on every frame, so a detector left on would have the same
            // hold judged again.
            Swipe.Enabled = false;
        }

        if (index == currentIndex)
        {
            OnCorrectSwap?.Invoke();
        }
        else
        {
            OnWrongSwap?.Invoke();
        }

        timer = 0f;
        Generating = false;
        // A result list may have switched the game off, cancelling calls before this one is made;
        // Generate's opening check covers that.
        CallLater(nameof(Generate), 1f);
    }

    protected override void OnEnabled()
    {
        if (SwipeUI.IsAlive())
        {
            SwipeUI.SetActive(true);
        }

        Generate();
    }

    protected override void OnDisabled()
    {
        // Without this, a quick return to the game could let the old call replace the new arrow
        // early.
        CancelCalls(nameof(Generate));
        Generating = false;
        timer = 0f;
        if (Swipe.IsAlive())
        {
            Swipe.Enabled = false;
        }

        HideArrows();
        if (SwipeUI.IsAlive())
        {
            SwipeUI.SetActive(false);
        }
    }

    protected override void OnFrame()
    {
        if (!Generating)
        {
            return;
        }

        timer += Time.DeltaTime;
        // With WaitTime 3 and frames of 0.5 seconds, the sixth frame is the miss.
        if (timer >= WaitTime)
        {
            OnWrongSwap?.Invoke();
            timer = 0f;
            Generating = false;
            HideCurrent();
            CallLater(nameof(Generate), 1f);
        }
    }

    private void HideArrows()
    {
        for (int i = 0; i < SwipeImages.Count; i++)
        {
            if (SwipeImages[i].IsAlive())
            {
                SwipeImages[i].Object.SetActive(false);
            }
        }
    }

    private void HideCurrent()
    {
        if (currentIndex < SwipeImages.Count && SwipeImages[currentIndex].IsAlive())
        {
            SwipeImages[currentIndex].Object.SetActive(false);
        }
    }

    private void WarnArrows()
    {
        if (!_warnedArrows)
        {
            _warnedArrows = true;
            Log.Warning($"{Object.Name}: the swipe game needs {ArrowCount} arrow pictures and has {SwipeImages.Count}");
        }
    }
}
