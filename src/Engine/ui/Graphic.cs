namespace Brackwater.Engine.UI;

/// <summary>
/// Something drawn in a rect: an image or a label. The pointer can hit it when it is a raycast
/// target. Buttons tint it through <see cref="StateTint"/>, which multiplies <see cref="Color"/>
/// when drawn, so a designer's colour survives hover and press feedback.
/// </summary>
public abstract class Graphic : Component, Brackwater.Engine.Tween.IAlphaTarget, Brackwater.Engine.Tween.IColorTarget
{
    Color Brackwater.Engine.Tween.IColorTarget.Color
    {
        get => Color;
        set => Color = value;
    }

    public Color Color = Color.White;

    public bool RaycastTarget = true;

    /// <summary>Feedback tint (hover, press, disabled) multiplied into the colour when drawn.</summary>
    [RuntimeOnly]
    public Color StateTint = Color.White;

    public RectTransform RectTransform => Object.GetComponent<RectTransform>() ?? Object.AddComponent<RectTransform>();

    /// <summary>The colour the painter uses before canvas-group alpha.</summary>
    public Color DrawColor => Color * StateTint;

    public float Alpha
    {
        get => Color.a;
        set => Color = new Color(Color.r, Color.g, Color.b, value);
    }

    protected override void OnCreated()
    {
        if (Object.GetComponent<RectTransform>() is null)
        {
            Object.AddComponent<RectTransform>();
        }
    }
}
