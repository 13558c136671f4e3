/*
 * Checks how a blend definition turns progress from 0 to 1 into a weight, for the built-in styles
 * and for custom curves. The blend time plays no part, since Evaluate takes progress directly.
 */
using Brackwater.Engine.Cameras;

namespace Brackwater.Engine.Tests.Cameras;

public class CameraBlendDefinitionTests
{
    /// <summary>
    /// EaseInOut matches 3t² - 2t³, so 0.25 gives 0.1875 - 0.03125 = 0.15625. The ease styles are
    /// squares and the hard ones cubes. Progress outside 0 to 1 is clamped, and a cut has full
    /// weight even at 0.
    /// </summary>
    [Theory]
    [InlineData(CameraBlendStyle.EaseInOut, 0f, 0f)]
    [InlineData(CameraBlendStyle.EaseInOut, 0.25f, 0.15625f)]
    [InlineData(CameraBlendStyle.EaseInOut, 0.5f, 0.5f)]
    [InlineData(CameraBlendStyle.EaseInOut, 1f, 1f)]
    [InlineData(CameraBlendStyle.Linear, 0.3f, 0.3f)]
    [InlineData(CameraBlendStyle.EaseIn, 0.5f, 0.25f)]
    [InlineData(CameraBlendStyle.EaseOut, 0.5f, 0.75f)]
    [InlineData(CameraBlendStyle.HardIn, 0.5f, 0.125f)]
    [InlineData(CameraBlendStyle.HardOut, 0.5f, 0.875f)]
    [InlineData(CameraBlendStyle.EaseInOut, 1.5f, 1f)]
    [InlineData(CameraBlendStyle.EaseInOut, -0.5f, 0f)]
    [InlineData(CameraBlendStyle.Cut, 0f, 1f)]
    public void StylesShapeTheWeight(CameraBlendStyle style, float t, float expected) =>
        Assert.Equal(expected, new CameraBlendDefinition(style, 1f).Evaluate(t), 5);

    /// <summary>
    /// Keys are joined by straight lines: 0.75 lies midway between 0.8 and 1, which gives 0.9.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.4f)]
    [InlineData(0.5f, 0.8f)]
    [InlineData(0.75f, 0.9f)]
    [InlineData(1f, 1f)]
    public void CustomCurveIsFollowedBetweenItsKeys(float t, float expected)
    {
        var curve = new BlendCurve(new Vector2(0f, 0f), new Vector2(0.5f, 0.8f), new Vector2(1f, 1f));
        Assert.Equal(expected, new CameraBlendDefinition(CameraBlendStyle.Custom, 1f, curve).Evaluate(t), 5);
    }

    [Fact]
    public void CustomStyleWithoutACurveIsAStraightLineAndOutOfRangeCurvesAreClamped()
    {
        Assert.Equal(0.3f, new CameraBlendDefinition(CameraBlendStyle.Custom, 1f).Evaluate(0.3f), 5);
        // The line runs from -2 to 3, so it reads -1.5 at 0.1 and 2.5 at 0.9; both are pulled back
        // into 0 to 1.
        var wild = new BlendCurve(new Vector2(0f, -2f), new Vector2(1f, 3f));
        var def = new CameraBlendDefinition(CameraBlendStyle.Custom, 1f, wild);
        Assert.Equal(0f, def.Evaluate(0.1f));
        Assert.Equal(1f, def.Evaluate(0.9f));
    }
}
