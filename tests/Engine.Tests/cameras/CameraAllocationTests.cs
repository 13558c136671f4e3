/*
 * Checks that running cameras creates no garbage on the thread that steps them. One scene combines
 * an orbit shot, a transposer shot framing a group, a dolly shot, impulses and a camera override.
 * A scripted run of 240 frames is played twice, and only the second is measured. The script has to
 * end with its priorities and override put back, so that the second run takes the same path as the
 * first.
 */
using Brackwater.Engine.Cameras;

namespace Brackwater.Engine.Tests.Cameras;

public class CameraAllocationTests : CameraTest
{
    /// <summary>
    /// Keeps the player moving every frame, so the shots that track it have new positions to work
    /// out.
    /// </summary>
    private sealed class Walker : Component
    {
        protected override void OnFrame() => Transform.Position += new Vector3(0.01f, 0, 0.02f);
    }

    /// <summary>
    /// Gives the orbit camera a steady input, telling axes apart by name length; this creates no
    /// strings that would spoil the count.
    /// </summary>
    private sealed class Steering : ICameraAxisInput
    {
        public float GetAxis(string axisName) => axisName.Length == 7 ? 0.3f : 0f;
    }

    [Fact]
    public void SteadyFramesWithEveryKindOfShotAllocateNothing()
    {
        var brain = MakeBrain(CameraBlendDefinition.EaseInOut(0.5f), CameraUpdateTiming.Smart);
        brain.Object.AddComponent<ImpulseListener>();
        Runtime.System<CameraSystem>().AxisInput = new Steering();
        var player = new SceneObject("Player").AddComponent<Walker>().Transform;
        var friend = MakeTarget("Friend", new Vector3(3, 0, 3));

        var orbit = new SceneObject("Main").AddComponent<OrbitCamera>();
        orbit.Follow = player;
        orbit.Object.AddComponent<ImpulseListener>();

        var group = new SceneObject("Group").AddComponent<TargetGroup>();
        group.AddMember(player, 1f, 1f);
        group.AddMember(friend, 1f, 1f);
        var wide = new SceneObject("Wide").AddComponent<VirtualCamera>();
        wide.Priority = 5;
        wide.Body = CameraBody.Transposer;
        wide.Follow = group.Transform;
        wide.Aim = CameraAim.Composer;
        wide.Composer.FrameGroup = true;
        wide.LookAt = group.Transform;

        var track = new SceneObject("Track").AddComponent<DollyTrack>();
        track.Waypoints.AddRange(new[] { Vector3.Zero, new Vector3(5, 1, 0), new Vector3(5, 2, 5), new Vector3(0, 1, 5) });
        track.Looped = true;
        var dolly = new SceneObject("Dolly").AddComponent<VirtualCamera>();
        dolly.Priority = 1;
        dolly.Body = CameraBody.Dolly;
        dolly.Dolly.Path = track;
        dolly.Dolly.PositionUnits = PathPositionUnits.Distance;
        dolly.Aim = CameraAim.HardLookAt;
        dolly.LookAt = player;

        var shaker = new SceneObject("Shaker").AddComponent<ImpulseSource>();
        Step(Frame, 30);

        // The first pass runs every path once (first calls may set up runtime state); the
        // second is the steady state that must not allocate.
        int cutscene = -1;
        void Scenario()
        {
            for (int i = 0; i < 240; i++)
            {
                // Adds 12 units in a run; the track is looped, so the position can keep growing
                // past its length.
                dolly.Dolly.PathPosition += 0.05f;
                if (i % 40 == 0)
                {
                    shaker.GenerateImpulse();
                }

                if (i == 60)
                {
                    // Lifts the group shot above the orbit camera, which starts a blend; lowering
                    // it at frame 120 starts the blend back.
                    wide.Priority = 20;
                }

                if (i == 120)
                {
                    wide.Priority = 0;
                }

                if (i == 150)
                {
                    // Weights the dolly shot by half with no from shot given, and holds it for 50
                    // frames.
                    cutscene = brain.SetCameraOverride(cutscene, null, dolly, 0.5f);
                }

                if (i == 200)
                {
                    brain.ReleaseCameraOverride(cutscene);
                }

                Runtime.Step(Frame);
            }
        }

        Scenario();
        // Read only after the first run, so one-time setup isn't counted. The counter covers the
        // current thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Scenario();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Same(orbit, brain.ActiveVirtualCamera);
    }
}
