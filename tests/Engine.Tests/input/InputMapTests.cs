/*
 * Checks what a swapped InputMap does to live input. Each test hands a map to Input.Use, holds
 * keys and buttons through Script, steps with Frame and reads the outcome from Controls, so the
 * assertions see only what the new map binds.
 */
using Brackwater.Engine.Input;

namespace Brackwater.Engine.Tests.Input;

public class InputMapTests : InputTestBase
{
    [Fact]
    public void WithoutAMapTheKeyboardAndMouseDriveNothingButThePointer()
    {
        Input.Use(InputMap.Empty);
        Script.HoldKey(Key.Space);
        Script.HoldKey(Key.W);
        Script.HoldKey(Key.F1);
        Script.HoldMouse(MouseButton.Right);
        // The first frame gives the mouse a starting point; the 40 pixels moved before the second
        // would turn Mouse X if a look button were bound.
        Script.MousePosition = new Vector2(400, 300);
        Frame();
        Script.MousePosition = new Vector2(440, 300);
        Frame();
        Assert.False(Controls.GetButton("Jump"));
        Assert.Equal(0f, Controls.GetAxisRaw("Vertical"));
        Assert.Equal(0f, Controls.GetAxisRaw("Mouse X"));
        Assert.False(Controls.OverlayVisible);
        Assert.True(Controls.GetMouseButton(MouseButton.Right));
    }

    [Fact]
    public void AMapHandedOverLaterRebindsTheButtonsItNamesAndAddsNewOnes()
    {
        // The slot is taken before the swap and read after it, so a rebound button must keep its
        // slot number.
        int jump = Input.ButtonSlot("Jump");
        Input.Use(new InputMap
        {
            Buttons = [new("Jump", [Key.K], []), new("Wave", [Key.Q], [GamepadButton.East])],
            LeftKeys = [Key.Z],
        });
        Script.HoldKey(Key.Space);
        Script.HoldKey(Key.Z);
        Frame();
        Assert.False(Controls.GetButton("Jump"));
        Assert.Equal(-1f, Controls.GetAxisRaw("Horizontal"));

        Script.HoldKey(Key.K);
        Script.GamepadConnected = true;
        Script.HoldGamepadButton(GamepadButton.East);
        Frame();
        Assert.True(Controls.GetButton(jump));
        Assert.True(Controls.GetButton("Wave"));
    }
}
