namespace Brackwater.Engine.Characters;

/// <summary>Colours of a face's small parts, shared by the 3D head and anything painted from a look.</summary>
public static class FaceColors
{
    /// <summary>The thin dark rims and arms of glasses.</summary>
    public static readonly Color GlassesRim = Color.FromHex("#2A2A35");

    /// <summary>Glasses' lenses: nearly clear, with a cool tint.</summary>
    public static readonly Color GlassesLens = new(0.86f, 0.93f, 1f, 0.22f);

    /// <summary>Brows are the hair's colour a third of the way to black.</summary>
    public static Color Brows(Color hair) => Color.Lerp(hair, Color.Black, 0.35f);
}
