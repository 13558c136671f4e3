namespace Brackwater.Engine.Tween;

/// <summary>Something with an opacity that fades can drive (a UI group, an image, a touch-control group).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}
