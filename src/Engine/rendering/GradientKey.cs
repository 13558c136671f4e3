namespace Brackwater.Engine.Rendering;

/// <summary>One stop of a <see cref="Gradient"/>: a colour (with alpha) at a position 0…1.</summary>
public struct GradientKey
{
    public float Time;
    public Color Color;

    public GradientKey(float time, Color color)
    {
        Time = time;
        Color = color;
    }
}
