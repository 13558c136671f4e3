using System.Collections;

namespace Tarn;

/// <summary>
/// Plays cover, hold, uncover through the scene's <see cref="Fading"/>. The hold is this
/// component's own wait, so a full fade that cancels the overlay's routines does not stop
/// the uncovering that follows it.
/// </summary>
public sealed class FadeCall : Component
{
    public const float HoldSeconds = 3f;

    /// <summary>Alpha units per second for both halves.</summary>
    public float Speed = 1f;

    /// <summary>Starts the sequence; the argument is there for event lists and does not change it.</summary>
    public void Fade(float t) => StartRoutine(Sequence());

    private IEnumerator Sequence()
    {
        Fading.Instance?.DoFadeIn(Speed);
        yield return new WaitSeconds(HoldSeconds);
        Fading.Instance?.DoFadeOut(Speed);
    }
}
