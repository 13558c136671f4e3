namespace Brackwater.Engine.UI;

public enum UiIcon
{
    ArrowLeft,
    ArrowRight,
    ArrowUp,
    ArrowDown,
    Lock,
    Star,
    Pause,
    Play,
    Restart,
    Home,
    Next,
    Skip,
    Gear,
    Speaker,
    Check,
    Cross,
    Dots,
    Hand,
    Coin,
}
