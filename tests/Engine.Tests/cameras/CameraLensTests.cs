/*
 * Checks that Sanitized turns unusable lens values into usable ones.
 */
using Brackwater.Engine.Cameras;

namespace Brackwater.Engine.Tests.Cameras;

public class CameraLensTests
{
    /// <summary>
    /// Field of view ends within 1 to 179, with NaN becoming 60. A far plane that is infinite or
    /// before the near plane becomes near plus 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f, 400f, 1f, 0.1f, 400f)]
    [InlineData(float.NaN, 0.1f, 400f, 60f, 0.1f, 400f)]
    [InlineData(200f, -1f, 50f, 179f, 0.01f, 50f)]
    [InlineData(40f, 5f, 2f, 40f, 5f, 6f)]
    [InlineData(40f, 0.3f, float.PositiveInfinity, 40f, 0.3f, 1.3f)]
    public void LensValuesADesignerGotWrongAreBroughtIntoUsableRange(float fov, float near, float far, float eFov, float eNear, float eFar)
    {
        var lens = new CameraLens(fov, near, far).Sanitized();
        Assert.Equal(eFov, lens.FieldOfView, 4);
        Assert.Equal(eNear, lens.NearClip, 4);
        Assert.Equal(eFar, lens.FarClip, 4);
    }
}
