/*
 * Names the mouse buttons input code can hold; a default value means Left.
 */
namespace Brackwater.Engine.Input;

public enum MouseButton
{
    Left,
    Right,
    Middle,
}
