using Brackwater.Engine.Events;
using Brackwater.Engine.UI;

namespace Tarn;

/// <summary>
/// Arms a button (by default the HUD's context action button) for exactly one click: the click
/// runs this component's events, then disarms and hides the button until the next assignment.
/// </summary>
public sealed class ButtonEventsAssign : Component
{
    public Button? Button;

    public SceneEvent? OnButtonClick;

    public ConditionalTriggerEvents? ConditionalEvents;

    private Action? _clickHandler;

    public void AssignEvents()
    {
        if (!Button.IsAlive())
        {
            Button = UIManager.Instance?.ActionButton;
            if (!Button.IsAlive())
            {
                Log.Error("ButtonEventsAssign on " + Object.Name + ": there is no button to assign");
                return;
            }
        }

        Button.Object.SetActive(true);
        Button.OnClick.RemoveAllListeners();
        _clickHandler ??= Events;
        Button.OnClick.AddListener(_clickHandler);
    }

    public void Events()
    {
        OnButtonClick?.Invoke();
        if (ConditionalEvents.IsAlive())
        {
            ConditionalEvents.OnEvent();
        }

        if (Button.IsAlive())
        {
            Button.OnClick.RemoveAllListeners();
            Button.Object.SetActive(false);
        }
    }

    public void CancelEvents()
    {
        if (!Button.IsAlive())
        {
            return;
        }

        Button.Object.SetActive(false);
        Button.OnClick.RemoveAllListeners();
    }

    public void AddConditionalEvent(ConditionalTriggerEvents events) => ConditionalEvents = events;

    public void RemoveConditionalEvent() => ConditionalEvents = null;
}
