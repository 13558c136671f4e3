namespace Brackwater.Engine.Tween;

public enum PanelAnimationKind
{
    /// <summary>Local scale from <c>From</c> × the rest scale to <c>To</c> × the rest scale.</summary>
    Scale,

    /// <summary>Alpha of the object's alpha holder from <c>From</c> to <c>To</c>.</summary>
    Fade,

    /// <summary>Slides in to the rest position from the given distance to the left.</summary>
    SlideFromLeft,
    SlideFromRight,
    SlideFromTop,
    SlideFromBottom,
}
