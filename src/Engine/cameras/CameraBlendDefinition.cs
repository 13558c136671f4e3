namespace Brackwater.Engine.Cameras;

/// <summary>A blend between two shots: its style, its length in seconds and, for the custom style, its curve.</summary>
public struct CameraBlendDefinition
{
    public CameraBlendStyle Style;

    /// <summary>Length in seconds.</summary>
    public float Time;

    /// <summary>Weight over normalised time, read when <see cref="Style"/> is custom (straight line when absent).</summary>
    public BlendCurve? CustomCurve;

    public CameraBlendDefinition(CameraBlendStyle style, float time, BlendCurve? customCurve = null)
    {
        Style = style;
        Time = time;
        CustomCurve = customCurve;
    }

    public static CameraBlendDefinition Cut => new(CameraBlendStyle.Cut, 0f);

    public static CameraBlendDefinition EaseInOut(float seconds) => new(CameraBlendStyle.EaseInOut, seconds);

    /// <summary>Whether switching with this definition shows the new shot at once.</summary>
    public readonly bool IsCut => Style == CameraBlendStyle.Cut || !(Time > 0f);

    /// <summary>Weight of the incoming shot at normalised time <paramref name="t"/> (0…1).</summary>
    public readonly float Evaluate(float t)
    {
        t = MathX.Clamp01(t);
        float u = 1f - t;
        float w = Style switch
        {
            CameraBlendStyle.Cut => 1f,
            CameraBlendStyle.EaseInOut => t * t * (3f - (2f * t)),
            CameraBlendStyle.EaseIn => t * t,
            CameraBlendStyle.EaseOut => 1f - (u * u),
            CameraBlendStyle.HardIn => t * t * t,
            CameraBlendStyle.HardOut => 1f - (u * u * u),
            CameraBlendStyle.Custom => CustomCurve is null ? t : CustomCurve.Evaluate(t),
            _ => t,
        };
        return MathX.Clamp01(w);
    }
}
