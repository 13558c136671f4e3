/*
 * Checks how hint captions are filled in: Compose replaces {keys} in a template with a control's
 * keys and gamepad button, and the component writes the result into the label beside it.
 */
using Brackwater.Engine.UI;

namespace Brackwater.Game.Tests.Player;

public sealed class ControlHintLabelTests : GameTest
{
    /// <summary>
    /// Alternative keys are joined with "or", and a slash sets off the gamepad button. An unknown
    /// button leaves the placeholder as it is.
    /// </summary>
    [Theory]
    [InlineData("Sing! ({keys})", "Jump", "Sing! (Space / south button)")]
    [InlineData("{keys} to talk", "Action", "E / north button to talk")]
    [InlineData("Next ({keys})", "Submit", "Next (Enter or E / south button)")]
    [InlineData("Sing! ({keys})", "NoSuchButton", "Sing! ({keys})")]
    public void TheCaptionNamesTheControlsKeysAndGamepadButton(string template, string button, string expected) =>
        Assert.Equal(expected, ControlHintLabel.Compose(template, button));

    [Fact]
    public void AHiddenCaptionIsWrittenBeforeItIsFirstShown()
    {
        Label label = null!;
        LoadScene("Stage", b =>
        {
            var obj = b.CreateObject("Caption");
            obj.SetActive(false);
            label = obj.AddComponent<Label>();
            label.Text = "Cheer!";
            var hint = obj.AddComponent<ControlHintLabel>();
            hint.Template = "Cheer! ({keys})";
            hint.ButtonName = "Jump";
        });

        // The object was built inactive, so the caption must be composed by the end of its first
        // active frame.
        label.Object.SetActive(true);
        Frames(1);

        Assert.Equal("Cheer! (Space / south button)", label.Text);
    }
}
