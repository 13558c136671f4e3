/*
 * Loads a camera scene from YAML text and checks that the loaded components drive the scene camera
 * together. One rig is taken through a sequence of shots: an orbit, a close shot, a dolly and then
 * a shake. Every step builds on the state left by the one before, so the order of the blocks
 * matters.
 */
using Brackwater.Engine.Cameras;
using Brackwater.Engine.Rendering;
using Brackwater.Engine.Tests.Content;

namespace Brackwater.Engine.Tests.Cameras;

public class CameraContentTests : ContentTest
{
    /// <summary>
    /// Priorities 10, 5 and 1 decide which shot is live. Main sets no lens, while Close has its
    /// own, so the field of view shows which of them reached the camera.
    /// </summary>
    private const string Rig = """
        objects:
          - name: Player
            position: [0, 0, 4]
          - name: Output
            components:
              - Camera
              - type: CameraBrain
                fields:
                  DefaultBlend: {Style: EaseInOut, Time: 1.5}
                  UpdateTiming: LateFrame
                  CustomBlends:
                    - {From: Main, To: Close, Blend: {Style: Cut}}
              - ImpulseListener
          - name: Main
            components:
              - type: OrbitCamera
                fields:
                  Follow: Player
                  Priority: 10
                  XAxis: {Value: 90, InputName: ""}
                  YAxis: {Value: 1, InputName: ""}
                  TopRig: {Height: 5, Radius: 2}
          - name: Close
            position: [0, 1.6, 2]
            components:
              - type: VirtualCamera
                fields:
                  Priority: 5
                  LookAt: Player
                  Aim: HardLookAt
                  Lens: {FieldOfView: 22}
          - name: Track
            components:
              - type: DollyTrack
                fields:
                  Smooth: false
                  Waypoints: [[0, 3, 0], [10, 3, 0]]
          - name: Dolly
            components:
              - type: VirtualCamera
                fields:
                  Priority: 1
                  Body: Dolly
                  Dolly: {Path: {ref: Track, component: DollyTrack}, PathPosition: 0.5}
          - name: Shaker
            components:
              - type: ImpulseSource
                fields:
                  Shape: Bump
                  Duration: 0.5
                  DefaultVelocity: [0, 1, 0]
        """;

    [Fact]
    public void ARigWrittenAsContentLoadsAndDrivesTheSceneCamera()
    {
        Load(Rig);
        var brain = Find<CameraBrain>("Output");
        var camera = Find<Camera>("Output");
        var close = Find<VirtualCamera>("Close");
        Frames(1);

        Assert.Equal(1.5f, brain.DefaultBlend.Time);
        Assert.Equal("Main", brain.ActiveVirtualCamera!.Object.Name);
        // The player stands at z = 4; heading 90 with radius 2 puts the eye at x = -2, and YAxis 1
        // selects the top ring at height 5.
        Assert.True(Vector3.Distance(new Vector3(-2, 5, 4), brain.OutputPosition) < 1e-3f, brain.OutputPosition.ToString());
        Assert.Equal(brain.OutputPosition, camera.Transform.Position);
        Assert.Equal(60f, camera.FieldOfView);

        // Raising Close above 10 makes it live. The Main to Close entry is a cut, so one frame
        // must finish the change despite the 1.5 second default.
        close.Priority = 20;
        Frames(1);
        Assert.False(brain.IsBlending);
        Assert.Equal(22f, camera.FieldOfView);
        Assert.Equal(new Vector3(0, 1.6f, 2), camera.Transform.Position);

        // Only Dolly remains, and no custom entry names it, so the default blend applies.
        Find<OrbitCamera>("Main").Object.SetActive(false);
        close.Object.SetActive(false);
        Frames(1);
        Assert.True(brain.IsBlending);
        Frames(120);
        // PathPosition 0.5 is the middle of the one leg from x = 0 to x = 10.
        Assert.Equal(new Vector3(5, 3, 0), camera.Transform.Position);

        Find<ImpulseSource>("Shaker").GenerateImpulse();
        // 0.25 is half of the 0.5 second Bump, its peak, which adds the full 1 unit to the track's
        // height of 3.
        Runtime.Step(0.25f);
        Assert.Equal(4f, camera.Transform.Position.Y, 4);
    }
}
