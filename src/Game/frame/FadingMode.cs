namespace Tarn;

/// <summary>
/// Direction of a screen fade, named from the overlay's side: fading in covers the screen,
/// fading out uncovers it. The value, taken as a float, is the overlay alpha the fade ends on.
/// </summary>
public enum FadingMode
{
    FadeOut = 0,
    FadeIn = 1,
}
