using Brackwater.Engine.Input;

namespace Brackwater.Engine.UI;

/// <summary>
/// Lets a named input button (its keys and gamepad buttons) press the button on this object.
/// The press lands as a finger on the button's middle would: only while the button can be
/// pressed and nothing that takes touches lies over its middle, as the screen was laid out at
/// the start of the frame. So one key can serve a button and the button that replaces it (a
/// pause button and the resume button of the panel it opens) without both firing at once.
/// </summary>
public sealed class ButtonShortcut : Component
{
    private const int Unresolved = -2;

    /// <summary>The named input button ("Pause", "Action") that presses this button.</summary>
    public string ButtonName = string.Empty;

    private int _slot = Unresolved;
    private Button? _button;

    /// <summary>Whether a tap on the middle of <paramref name="button"/> would reach it now.</summary>
    public static bool CanReach(Button button)
    {
        if (!button.IsInteractable())
        {
            return false;
        }

        var rect = button.GetComponent<RectTransform>();
        if (rect is null)
        {
            return false;
        }

        var r = rect.ScreenRect;
        var middle = new Vector2(r.X + (r.Width * 0.5f), r.Y + (r.Height * 0.5f));
        var hit = Runtime.System<UiSystem>().Raycast(middle);
        return hit is not null && hit.Transform.IsChildOf(button.Transform);
    }

    protected override void OnFrame()
    {
        if (_slot == Unresolved)
        {
            _slot = Runtime.System<InputSystem>().ButtonSlot(ButtonName);
        }

        if (_slot < 0 || !Controls.GetButtonDown(_slot))
        {
            return;
        }

        _button ??= GetComponent<Button>();
        if (_button is not null && CanReach(_button))
        {
            _button.Click();
        }
    }
}
