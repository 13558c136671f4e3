namespace Brackwater.Engine.Input;

/// <summary>
/// An on-screen button that holds a named button (one of the game's input map or a name of the
/// scene's own) while a finger that went down on it stays down; sliding off does not let go.
/// </summary>
public sealed class TouchButton : TouchControl
{
    public string ButtonName = "";

    private int _slot = -1;

    protected override void Resolve() => _slot = Runtime.System<InputSystem>().DefineButton(ButtonName);

    protected override void Pressed(in Touch touch)
    {
    }

    protected override void Released()
    {
    }

    protected override void Write(InputSystem input) => input.HoldVirtualButton(_slot);
}
