/*
 * Checks how ButtonEventsAssign arms a shared button for a single click. The button carries a
 * fixed call to the designer probe, added with AddCall, while AssignEvents adds a run-time
 * listener that leads to the clicked probe. The tests arm, click or cancel, then compare the two
 * hit counts, the button's visibility and the number of listeners. This separates what an
 * assignment may remove, the run-time listener, from what it must leave, the fixed call.
 */
using Brackwater.Engine.UI;
using Tarn;

namespace Brackwater.Game.Tests.Triggers;

public class ButtonEventsAssignTests : GameTest
{
    private readonly Button _button;
    private readonly ButtonEventsAssign _assign;
    private readonly EventProbe _clicked;
    private readonly EventProbe _designer;

    public ButtonEventsAssignTests()
    {
        var canvas = UiBuilder.CreateCanvas();
        _button = UiBuilder.CreateButton("ActionButton", canvas.Transform, "Act");
        _designer = new SceneObject("Designer").AddComponent<EventProbe>();
        _button.OnClick.AddCall(_designer, nameof(EventProbe.Hit));
        // The button starts hidden, so a later visible state can be put down to AssignEvents.
        _button.Object.SetActive(false);
        _clicked = new SceneObject("Clicked").AddComponent<EventProbe>();
        _assign = new SceneObject("Zone").AddComponent<ButtonEventsAssign>();
        _assign.Button = _button;
        _assign.OnButtonClick = CallOf(_clicked, nameof(EventProbe.Hit));
    }

    [Fact]
    public void OneAssignmentServesExactlyOneClick()
    {
        _assign.AssignEvents();
        Assert.True(_button.Object.ActiveSelf);

        _button.Click();
        // The first click removed the listener and hid the button. The designer's call is still
        // attached, yet its count stays at 1, because a click on the hidden button does not reach
        // OnClick.
        _button.Click();

        Assert.Equal(1, _clicked.Hits);
        Assert.Equal(1, _designer.Hits);
        Assert.False(_button.Object.ActiveSelf);
        Assert.Equal(0, _button.OnClick.ListenerCount);
    }

    [Fact]
    public void ReassigningKeepsOneRunTimeListenerAndTheDesignersCalls()
    {
        // This older run-time listener must be cleared by AssignEvents. If it survived, the click
        // below would hit the designer probe twice, once through it and once through the fixed
        // call.
        _button.OnClick.AddListener(() => _designer.Hit());
        _assign.AssignEvents();
        _assign.AssignEvents();
        _assign.AssignEvents();

        Assert.Equal(1, _button.OnClick.ListenerCount);
        Assert.Equal(1, _button.OnClick.CallCount);
        _button.Click();
        Assert.Equal(1, _clicked.Hits);
        Assert.Equal(1, _designer.Hits);

        _assign.AssignEvents();
        _button.Click();
        Assert.Equal(2, _clicked.Hits);
    }

    [Fact]
    public void CancelHidesTheButtonAndDisarmsIt()
    {
        _assign.AssignEvents();
        _assign.CancelEvents();

        Assert.False(_button.Object.ActiveSelf);
        // Invoke goes round the button's hidden state, so it shows that the listener itself is
        // gone: the designer's call still runs, the assigned list does not.
        _button.OnClick.Invoke();
        Assert.Equal(0, _clicked.Hits);
        Assert.Equal(1, _designer.Hits);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void ConditionalHandlerRunsOnTheClickOnlyWhileAttached(bool attached, int expected)
    {
        var stepProbe = new SceneObject("Step").AddComponent<EventProbe>();
        var handler = new SceneObject("Handler").AddComponent<ConditionalTriggerEvents>();
        handler.OnTriggerEvent = CallOf(stepProbe, nameof(EventProbe.Hit));
        _assign.AddConditionalEvent(handler);
        if (!attached)
        {
            // Detaching before the button is armed must leave the assigned list working, so the
            // clicked probe is expected to be hit in both rows.
            _assign.RemoveConditionalEvent();
        }

        _assign.AssignEvents();
        _button.Click();

        Assert.Equal(1, _clicked.Hits);
        Assert.Equal(expected, stepProbe.Hits);
    }

    [Fact]
    public void WithoutAButtonTheHudsActionButtonIsTakenAndKept()
    {
        var hud = new SceneObject("HUD").AddComponent<UIManager>();
        hud.ActionButton = _button;
        // With no button of its own, AssignEvents takes the ActionButton of the UIManager and
        // stores it in Button.
        _assign.Button = null;

        _assign.AssignEvents();

        Assert.Same(_button, _assign.Button);
        Assert.True(_button.Object.ActiveSelf);
        _button.Click();
        Assert.Equal(1, _clicked.Hits);
    }

    [Fact]
    public void WithNoButtonAnywhereArmingReportsAndDoesNothing()
    {
        _assign.Button = null;

        _assign.AssignEvents();

        Assert.Null(_assign.Button);
        Assert.Single(Errors);
    }
}
