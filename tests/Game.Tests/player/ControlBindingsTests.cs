/*
 * Checks that the controls card and the input layer agree. The constructor installs the bindings
 * and puts a scripted provider in place of real devices; each test then holds keys or gamepad axes
 * on it, steps the runtime and reads the result through Controls.
 */
using Brackwater.Engine.Input;

namespace Brackwater.Game.Tests.Player;

public sealed class ControlBindingsTests : GameTest
{
    private readonly ScriptedInputProvider _script = new();

    public ControlBindingsTests()
    {
        ControlBindings.Install();
        Runtime.System<InputSystem>().Provider = _script;
    }

    private static void Step() => Runtime.Step(Frame);
    /// <summary>
    /// Makes one row for each pair of button and key, skipping bindings that have no button name.
    /// The test runner reads this static method without the constructor having run for a test, so
    /// the list of bindings must be readable before Install.
    /// </summary>
    public static TheoryData<string, Key> ButtonKeys()
    {
        var data = new TheoryData<string, Key>();
        foreach (var binding in ControlBindings.All)
        {
            if (binding.Button is { } name)
            {
                foreach (var key in binding.Keys)
                {
                    data.Add(name, key);
                }
            }
        }

        return data;
    }

    // Every key the card names for a button holds that button: the card cannot promise a key
    // the input layer does not honour.
    [Theory]
    [MemberData(nameof(ButtonKeys))]
    public void EveryKeyOnTheCardHoldsItsButton(string button, Key key)
    {
        // A step with nothing held comes first, so that holding the key afterwards registers as a
        // fresh press, which GetButtonDown requires.
        Step();
        _script.HoldKey(key);
        Step();
        Assert.True(Controls.GetButtonDown(button), $"{key} should press \"{button}\"");
    }

    [Theory]
    [InlineData(Key.W, "Vertical", 1f)]
    [InlineData(Key.Up, "Vertical", 1f)]
    [InlineData(Key.S, "Vertical", -1f)]
    [InlineData(Key.Down, "Vertical", -1f)]
    [InlineData(Key.A, "Horizontal", -1f)]
    [InlineData(Key.Left, "Horizontal", -1f)]
    [InlineData(Key.D, "Horizontal", 1f)]
    [InlineData(Key.Right, "Horizontal", 1f)]
    public void EveryMoveKeyOnTheCardMoves(Key key, string axis, float value)
    {
        // Ties the row to the card: a key that moves the character but is missing from the card's
        // list fails here.
        Assert.Contains(key, ControlBindings.Move.Keys);
        _script.HoldKey(key);
        Step();
        Assert.Equal(value, Controls.GetAxisRaw(axis));
    }

    [Fact]
    public void TheCardKeyOfTheOverlayTogglesIt()
    {
        // Fails if the card names more than one key or none, so the toggle is tested with the only
        // key there is.
        var key = Assert.Single(ControlBindings.ControlsCard.Keys);
        _script.HoldKey(key);
        Step();
        Assert.True(Controls.OverlayVisible);
    }

    [Fact]
    public void TheCardCallsTheSquirtButtonSquirtAndTheButtonKeepsItsName()
    {
        // The shown word and the internal button name differ on purpose here: the card says Squirt
        // while code still asks for "Pee". Renaming the button would break its callers; the label
        // can change freely.
        Assert.Contains("Squirt: F / right trigger", ControlBindings.CardLines);
        Assert.DoesNotContain(ControlBindings.CardLines, l => l.Contains("Pee", StringComparison.Ordinal));
        _script.SetGamepadAxis(GamepadAxis.RightTrigger, 1f);
        _script.GamepadConnected = true;
        Step();
        Assert.True(Controls.GetButton("Pee"));
    }
}
