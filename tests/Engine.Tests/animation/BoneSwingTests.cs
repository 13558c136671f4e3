using Brackwater.Engine.Animation;

namespace Brackwater.Engine.Tests.Animation;

public class BoneSwingTests : EngineTest
{
    // Period 2 s, amplitude 30°: a quarter period (0.5 s) in, the swing is at its far side;
    // half a period in, back at rest; a phase of a quarter starts it at the far side.
    [Theory]
    [InlineData(0f, 30, 30f)]
    [InlineData(0f, 60, 0f)]
    [InlineData(0f, 90, -30f)]
    [InlineData(0.25f, 0, 30f)]
    [InlineData(0.25f, 30, 0f)]
    public void SwingsAboutItsAxisAroundTheRotationItStartedWith(float phase, int frames, float expectDegrees)
    {
        var o = new SceneObject("Bone");
        var rest = MathX.Euler(0f, 40f, 0f);
        o.Transform.LocalRotation = rest;
        var swing = o.AddComponent<BoneSwing>();
        swing.Axis = Vector3.UnitZ;
        swing.Amplitude = 30f;
        swing.Period = 2f;
        swing.Phase = phase;
        Runtime.Step(0f);

        Runtime.Run(frames, 1f / 60f);

        var expected = rest * MathX.AngleAxis(expectDegrees, Vector3.UnitZ);
        Assert.True(MathX.Angle(expected, o.Transform.LocalRotation) < 0.5f, $"{MathX.Angle(rest, o.Transform.LocalRotation)}° from rest");
    }
}
