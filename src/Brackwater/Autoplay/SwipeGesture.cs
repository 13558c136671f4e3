namespace Brackwater.Autoplay;

/// <summary>How the bot answers the swipe game's arrow.</summary>
public enum SwipeGesture
{
    /// <summary>Drags the mouse from the arrow a good way past the least travel of a swipe.</summary>
    MouseDrag,

    /// <summary>Taps the arrow key of the arrow's direction.</summary>
    ArrowKey,
}
