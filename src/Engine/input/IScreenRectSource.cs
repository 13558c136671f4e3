namespace Brackwater.Engine.Input;

/// <summary>
/// Tells a touch control where it sits on the screen. A UI element (its laid-out rect) is the
/// usual source; a control without one uses its own designer-set area.
/// </summary>
public interface IScreenRectSource
{
    ScreenRect ScreenRect { get; }
}
