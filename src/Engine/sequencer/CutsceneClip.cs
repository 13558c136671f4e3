namespace Brackwater.Engine.Sequencer;

/// <summary>
/// A stretch of a track's time line. Its weight ramps up over <see cref="EaseIn"/> and down over
/// <see cref="EaseOut"/>; where two clips of one track overlap, the overlap becomes their
/// cross-fade unless the clips set longer ramps themselves.
/// </summary>
public class CutsceneClip
{
    public string Name = "";

    public float Start;

    public float Duration = 1f;

    public float EaseIn;

    public float EaseOut;

    public float End => Start + Duration;

    // Ramps from the overlap with neighbouring clips; recomputed when the cutscene is prepared.
    internal float BlendIn;
    internal float BlendOut;

    /// <summary>The clip's weight at cutscene time <paramref name="time"/>: 0 outside, 1 in its plateau.</summary>
    public float WeightAt(double time)
    {
        float t = (float)(time - Start);
        if (t < 0f || t > Duration || Duration <= 0f)
        {
            return 0f;
        }

        float w = 1f;
        float rampIn = MathF.Max(EaseIn, BlendIn);
        if (rampIn > 0f && t < rampIn)
        {
            w = t / rampIn;
        }

        float rampOut = MathF.Max(EaseOut, BlendOut);
        float left = Duration - t;
        if (rampOut > 0f && left < rampOut)
        {
            w = MathF.Min(w, left / rampOut);
        }

        return Math.Clamp(w, 0f, 1f);
    }

    /// <summary>
    /// The run-time data of this clip for one play of the cutscene (a copy of its template),
    /// handed to the track's mixer; null when the mixer reads the clip itself.
    /// </summary>
    public virtual object? CreateInstance() => this;
}
