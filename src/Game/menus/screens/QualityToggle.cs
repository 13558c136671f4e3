using Brackwater.Engine.UI;

/// <summary>
/// One quality level's toggle on the graphics panel: a slot holding the button's shadow and the
/// button, whose child 1 is the "chosen" mark the settings manager shows and hides.
/// </summary>
public sealed class QualityToggle : Component
{
    [Required]
    public Button? Button;

    [Required]
    public Label? Caption;
}
