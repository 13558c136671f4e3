/*
 * Tests LookAtIKHandler, which turns the head toward the camera by moving the weight of LookAtIK.
 * The weight climbs while the camera is outside the player's view cone and the player is not
 * running, and falls otherwise. Level loads the humanoid with a camera at a chosen point; the
 * tests then step frames and compare the handler's weight with that of the IK component.
 */
using Brackwater.Engine.Rendering;
using Tarn;

namespace Brackwater.Game.Tests.Humanoid;

public class LookAtIKHandlerTests : GameTest
{
    private static (HumanoidLevel Level, LookAtIKHandler Handler, Camera Camera) Level(Vector3 cameraAt)
    {
        var level = new HumanoidLevel();
        Camera? camera = null;
        LookAtIKHandler? handler = null;
        LoadScene("Level", b =>
        {
            level.Build(b);
            camera = b.CreateObject("Camera").AddComponent<Camera>();
            camera.Transform.Position = cameraAt;
            handler = level.Player.AddComponent<LookAtIKHandler>();
            // Assigned while the scene is built, because the handler already ticks in the frame
            // that loads it.
            handler.camera = camera;
        });
        return (level, handler!, camera!);
    }

    [Fact]
    public void WithTheCameraBehindAStandingPlayerTheWeightRisesToOneInHalfASecondAndRunningTakesItAway()
    {
        var (level, handler, _) = Level(new Vector3(0, 2, -4));

        // The frame that woke the level already ticked once.
        float first = handler.Weight;
        // The weight moves by 2 a second, about 0.033 a frame: 15 ticks give 0.5, 29 give 0.967
        // and the 30th reaches 1.
        Assert.Equal(2f * GameTest.Frame, first, 4);
        Frames(14);
        Assert.Equal(0.5f, handler.Weight, 4);
        Assert.Equal(handler.Weight, level.Look.Weight);
        Frames(14);
        Assert.True(handler.Weight < 1f);
        Frames(1);
        Assert.Equal(1f, handler.Weight, 4);
        Assert.True(handler.IsLooking);

        level.Rigidbody.Velocity = new Vector3(0, 0, 3f);
        Frames(1);
        Assert.False(handler.IsLooking);
        // With the frame above this makes 30, the same half second on the way down.
        Frames(29);
        Assert.Equal(0f, handler.Weight, 4);
        Assert.Equal(0f, level.Look.Weight);
    }

    [Theory]
    [InlineData(0f, 4f, false)]
    [InlineData(4f, 0.5f, true)]
    [InlineData(-4f, -0.5f, true)]
    [InlineData(2f, 4f, false)]
    public void TheHeadTurnsOnlyWhenTheCameraIsOutsideTheViewCone(float x, float z, bool looks)
    {
        var (level, handler, _) = Level(new Vector3(x, 1f, z));
        // More than the 30 frames a full change takes. A camera at (2, 4) is about 27 degrees off
        // forward and inside the cone, while (4, 0.5) is about 83 degrees off and outside.
        Frames(40);
        Assert.Equal(looks, handler.IsLooking);
        Assert.Equal(looks ? 1f : 0f, level.Look.Weight, 4);
    }

    [Fact]
    public void SlowMovementKeepsTheLook()
    {
        var (level, handler, _) = Level(new Vector3(0, 2, -4));
        // The speed is about 0.71, which still allows the look, whereas 3 in the first test ends
        // it.
        level.Rigidbody.Velocity = new Vector3(0.5f, 0, 0.5f);
        Frames(40);
        Assert.Equal(1f, handler.Weight, 4);
    }
}
