using Brackwater.Engine.Content;
using Tarn;

namespace Brackwater.Game.Tests.Player;

/// <summary>Per-frame paths allocate nothing: the input step, locomotion and the camera feed included.</summary>
public sealed class MotionAllocationTests : GameTest
{
    [Fact]
    public void A_steady_frame_of_running_in_circles_allocates_nothing()
    {
        SceneManager.AddSource(new ContentSceneSource(ContentPaths.Locate()!, [typeof(Runtime).Assembly, typeof(GameSetup).Assembly]));
        var op = SceneManager.LoadScene("MotionTest");
        Runtime.Step(Frame);
        Assert.Null(op.Error);
        var rehearsal = Objects.FindFirst<MotionRehearsal>()!;
        rehearsal.CirclesOnly = true;
        rehearsal.LapSeconds = 4f;
        var player = Objects.FindByName("Player")!.Transform;
        Frames(600);

        var start = player.Position;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(240);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Still running round: over a lap she came back near where she was, having covered ground.
        Assert.True(Vector3.Distance(start, player.Position) < 1.5f, $"from {start} to {player.Position}");
        Assert.True(Objects.FindByName("Player")!.GetComponent<Tarn.CharacterController>()!.ForwardAmount > 0.9f);
        Assert.Equal(0L, allocated);
    }
}
