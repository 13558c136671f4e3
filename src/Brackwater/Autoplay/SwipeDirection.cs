namespace Brackwater.Autoplay;

/// <summary>The four ways an arrow of the swipe game points, and so the four ways to swipe.</summary>
public enum SwipeDirection
{
    Up,
    Down,
    Left,
    Right,
}
