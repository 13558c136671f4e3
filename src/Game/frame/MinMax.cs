using Tarn;

/// <summary>A designer-set range of two floats (speed ranges, windows of normalised time, random amounts).</summary>
public struct MinMax
{
    public float min;
    public float max;

    /// <summary>Keeps both ends as given; a range written backwards is the designer's to fix.</summary>
    public MinMax(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public float Min
    {
        readonly get => min;
        set => min = value;
    }

    public float Max
    {
        readonly get => max;
        set => max = value;
    }

    /// <summary>A uniform random value between the two ends.</summary>
    public readonly float RandomValue => GameRandom.Range(min, max);

    /// <summary>
    /// The value limited to the range. The lower end is tested first, so a backwards range
    /// gives its lower end rather than throwing.
    /// </summary>
    public readonly float Clamp(float value)
    {
        if (value < min)
        {
            return min;
        }

        return value > max ? max : value;
    }

    public override readonly string ToString() => "(" + min + ", " + max + ")";
}
