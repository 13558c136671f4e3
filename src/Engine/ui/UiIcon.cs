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

    /// <summary>A falling drop of water.</summary>
    Drop,

    /// <summary>A solid wedge pointing right, to be turned towards what it points at.</summary>
    Pointer,
}
