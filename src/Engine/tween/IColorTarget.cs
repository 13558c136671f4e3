namespace Brackwater.Engine.Tween;

/// <summary>Something with a tint a tween can drive (an image, a label, a material).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
