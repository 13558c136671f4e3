namespace Brackwater.Engine.Rendering;

/// <summary>A value picked at random between two bounds (equal bounds give a constant).</summary>
public struct FloatRange
{
    public float Min;
    public float Max;

    public FloatRange(float min, float max)
    {
        Min = min;
        Max = max;
    }

    public static FloatRange Constant(float value) => new(value, value);

    public readonly float Lerp(float t) => Min + ((Max - Min) * t);
}
