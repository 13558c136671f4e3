/*
 * Checks that a looping cutscene, once warmed up, puts nothing on the managed heap while IK,
 * camera blending, animation, activation and marker tracks run together. One test builds the rig,
 * the cameras and the asset, binds them to a director by name, then runs the same stretch of
 * frames twice and measures only the second.
 */
using Brackwater.Engine.Animation;
using Brackwater.Engine.Cameras;
using Brackwater.Engine.Events;
using Brackwater.Engine.IK;
using Brackwater.Engine.Sequencer;
using Brackwater.Engine.Tests.IK;

namespace Brackwater.Engine.Tests.Sequencer;

public class SequencerAllocationTests : EngineTest
{
    [Fact]
    public void SteadyFramesOfALoopingCutsceneWithIKAllocateNothing()
    {
        var (hero, animator) = IKFixture.Humanoid();
        var look = hero.AddComponent<LookAtIK>();
        look.IKPosition = new Vector3(2, 1.6f, 2);
        look.SetLookAtWeight(0.7f);
        var body = hero.AddComponent<FullBodyIK>();
        body.RightHand.Position = new Vector3(0.4f, 1.3f, 0.3f);
        body.RightHand.PositionWeight = 1f;
        body.RightHand.RotationWeight = 0.5f;
        hero.AddComponent<HandPoser>();
        hero.AddComponent<FootGrounder>();

        var brain = new SceneObject("Brain").AddComponent<CameraBrain>();
        brain.UpdateTiming = CameraUpdateTiming.LateFrame;
        new SceneObject("Game").AddComponent<VirtualCamera>().Priority = 10;
        var close = new SceneObject("Close").AddComponent<VirtualCamera>();
        close.Priority = 0;
        var prop = new SceneObject("Prop");

        var pose = new AnimationClip("wave", 1f, true);
        pose.SetRotation(HumanBodyBones.Spine, new RotationCurve([0f, 1f], [Quaternion.Identity, MathX.Euler(10, 0, 0)], true));
        var asset = new Cutscene("loop") { FixedDuration = 2f };
        // StreamName is the key looked up among the director's bindings, so "Prop", "Hero" and
        // "Camera" must match the SetGenericBinding calls below. The shots name their camera
        // "Close" in the same way.
        asset.Add(new ActivationTrack { StreamName = "Prop" }).Range(0.5f, 1.5f);
        asset.Add(new AnimationTrack { StreamName = "Hero" }).PlayClip(0f, 2f, pose);
        asset.Add(new TransformTrack { StreamName = "Prop" }).Key(0f, Vector3.Zero, Vector3.Zero).Key(2f, Vector3.One, new Vector3(0, 90, 0));
        var shots = asset.Add(new CameraShotTrack { StreamName = "Camera" });
        shots.Shot(0.2f, 0.8f, "Close", easeIn: 0.2f);
        shots.Shot(0.8f, 0.8f, "Close");
        asset.Add(new MarkerTrack()).At(1f, "Beat");

        var o = new SceneObject("Cutscene");
        // The object stays inactive until its asset, bindings and signals are set, because
        // activating it is what starts playback; the test makes no play call.
        o.SetActive(false);
        var d = o.AddComponent<Director>();
        d.Asset = asset;
        d.WrapMode = DirectorWrapMode.Loop;
        d.SetGenericBinding("Prop", prop);
        d.SetGenericBinding("Hero", animator);
        d.SetGenericBinding("Camera", brain);
        d.SetGenericBinding("Close", close);
        int beats = 0;
        var ev = new SceneEvent();
        ev.AddListener(() => beats++);
        d.Signals.Add(new DirectorSignal { Name = "Beat", Events = ev });
        o.SetActive(true);

        // Warm-up: 240 frames at 1/60 s are 4 s, or two passes of the 2 s cutscene, so first-use
        // allocations fall outside the measured run.
        Runtime.Run(240, 1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Runtime.Run(240, 1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Both runs together last 8 s, which is four loops, and the marker at 1 s fires once in
        // each. This also shows that the signals kept working while nothing was allocated.
        Assert.Equal(4, beats);
        Assert.True(d.IsPlaying);
    }
}
