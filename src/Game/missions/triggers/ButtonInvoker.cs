using Brackwater.Engine.UI;

/// <summary>Presses a UI button from a scene event: its click list runs as if it had been clicked.</summary>
public sealed class ButtonInvoker : Component
{
    public Button? Button;

    public void OnClickInvokeButtton()
    {
        if (Button.IsAlive())
        {
            Button.OnClick.Invoke();
        }
    }
}
