using Brackwater.Engine.UI;

/// <summary>
/// Tells a phone from a tablet by the screen's shape and size: a long side at least twice the
/// short one, or a diagonal of at most 6.5 inches, is a phone. The window's pixel size and the
/// monitor's density come from the host; without a window both are the desktop's usual figures.
/// </summary>
public static class DeviceTypeChecker
{
    public const float PhoneDiagonalInches = 6.5f;

    public static ENUM_Device_Type GetDeviceType()
    {
        var size = Canvas.ScreenSize;
        return Classify((int)size.X, (int)size.Y, ScreenDensity.Dpi);
    }

    public static float DeviceDiagonalSizeInInches()
    {
        var size = Canvas.ScreenSize;
        return DiagonalInches((int)size.X, (int)size.Y, ScreenDensity.Dpi);
    }

    public static ENUM_Device_Type Classify(int width, int height, float dpi)
    {
        int longSide = Math.Max(width, height);
        int shortSide = Math.Max(1, Math.Min(width, height));

        // Whole-number division, so only a long side of twice the short one or more counts.
        int ratio = longSide / shortSide;
        return DiagonalInches(width, height, dpi) <= PhoneDiagonalInches || ratio > 1 ? ENUM_Device_Type.Phone : ENUM_Device_Type.Tablet;
    }

    public static float DiagonalInches(int width, int height, float dpi)
    {
        if (!(dpi > 0))
        {
            dpi = ScreenDensity.DesktopDpi;
        }

        float w = width / dpi;
        float h = height / dpi;
        return MathF.Sqrt((w * w) + (h * h));
    }
}
