using Brackwater.Engine.UI;

namespace Brackwater.Game;

/// <summary>
/// Writes the keys and gamepad button of a named control into the label on this object, so a
/// caption names the same inputs as the controls card: "{keys}" in <see cref="Template"/> becomes
/// "Space / south button".
/// </summary>
public sealed class ControlHintLabel : Component, IPreparedWhileHidden
{
    public const string KeysMark = "{keys}";

    /// <summary>The caption, with <see cref="KeysMark"/> where the inputs go.</summary>
    public string Template = KeysMark;

    /// <summary>The named input button ("Jump") whose keys and gamepad button the caption names.</summary>
    public string ButtonName = string.Empty;

    private bool _written;

    /// <summary>The caption for a control's inputs, or the template unchanged for a name no control holds.</summary>
    public static string Compose(string template, string buttonName)
    {
        var binding = ControlBindings.ForButton(buttonName);
        if (binding is null)
        {
            return template;
        }

        string pad = binding.GamepadText;
        string keys = pad.Length == 0 ? binding.KeyboardText : binding.KeyboardText + " / " + pad;
        return template.Replace(KeysMark, keys, StringComparison.Ordinal);
    }

    void IPreparedWhileHidden.PrepareWhileHidden() => Write();

    protected override void OnCreated() => Write();

    private void Write()
    {
        if (_written)
        {
            return;
        }

        var label = GetComponent<Label>();
        if (label is null)
        {
            Log.Warning($"{Object.Name}: a control hint needs a label on its object");
            return;
        }

        _written = true;
        if (ControlBindings.ForButton(ButtonName) is null)
        {
            Log.Warning($"{Object.Name}: no control holds the button '{ButtonName}'; the caption keeps its template");
        }

        label.Text = Compose(Template, ButtonName);
    }
}
