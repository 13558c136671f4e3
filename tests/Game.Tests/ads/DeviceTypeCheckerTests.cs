using Brackwater.Engine.UI;

namespace Brackwater.Game.Tests.Ads;

public class DeviceTypeCheckerTests : GameTest
{
    [Theory]
    // A 6.1-inch phone: below 6.5 inches, and twice as long as it is wide.
    [InlineData(1080, 2400, 6.1f, ENUM_Device_Type.Phone)]
    [InlineData(2400, 1080, 6.1f, ENUM_Device_Type.Phone)]
    // A 10-inch tablet: the whole-number ratio is 1 and the diagonal above 6.5 inches.
    [InlineData(1600, 2560, 10f, ENUM_Device_Type.Tablet)]
    // A small square-ish screen is a phone by its size alone; a long wide one by its shape alone.
    [InlineData(1200, 1600, 5f, ENUM_Device_Type.Phone)]
    [InlineData(1080, 2400, 12f, ENUM_Device_Type.Phone)]
    public void TheTwoRulesTellPhonesFromTablets(int width, int height, float inches, ENUM_Device_Type expected)
    {
        float dpi = MathF.Sqrt((width * width) + (height * height)) / inches;

        Assert.Equal(expected, DeviceTypeChecker.Classify(width, height, dpi));
        Assert.Equal(inches, DeviceTypeChecker.DiagonalInches(width, height, dpi), 3);
    }

    [Fact]
    public void TheWindowAndTheMonitorDensityAreWhatIsMeasured()
    {
        // Without a window: the headless screen at the desktop density, a 15-inch tablet-shaped screen.
        Assert.Equal(ENUM_Device_Type.Tablet, DeviceTypeChecker.GetDeviceType());
        Assert.Equal(MathF.Sqrt((1280 * 1280) + (720 * 720)) / 96f, DeviceTypeChecker.DeviceDiagonalSizeInInches(), 3);

        Canvas.ScreenSize = new Vector2(1080, 2400);
        ScreenDensity.Dpi = 430f;
        Assert.Equal(ENUM_Device_Type.Phone, DeviceTypeChecker.GetDeviceType());

        ScreenDensity.Dpi = 0f;
        Assert.Equal(ScreenDensity.DesktopDpi, ScreenDensity.Dpi);
    }
}
