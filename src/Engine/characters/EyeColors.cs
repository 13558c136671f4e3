namespace Brackwater.Engine.Characters;

/// <summary>The iris colour each eye style stands for, shared by the 3D eyes and anything painted from a look.</summary>
public static class EyeColors
{
    public static Color Iris(EyeStyle style) => style switch
    {
        EyeStyle.Blue => Color.FromHex("#3C7FD9"),
        EyeStyle.Green => Color.FromHex("#3FA65A"),
        EyeStyle.Violet => Color.FromHex("#8A55D0"),
        _ => Color.FromHex("#6B3E1F"),
    };
}
