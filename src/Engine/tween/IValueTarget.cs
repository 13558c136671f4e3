namespace Brackwater.Engine.Tween;

/// <summary>Something with one numeric value that a tween can drive (a slider, a gauge).</summary>
public interface IValueTarget
{
    float Value { get; set; }
}
