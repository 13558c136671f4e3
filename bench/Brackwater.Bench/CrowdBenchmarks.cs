using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brackwater.Engine;
using Brackwater.Engine.Content;
using Brackwater.Game;
using Tarn;

namespace Brackwater.Bench;

/// <summary>
/// A crowd on the motion test ground: copies of the heroine, each walking its own circle
/// through the same locomotion the player uses (ground probes, forward ray, root motion,
/// animation, foot placement, physics), without the camera rig's share of the player.
/// The frame figure divided by the crowd's size is the cost of one walking humanoid.
/// </summary>
[MemoryDiagnoser]
public class CrowdBenchmarks
{
    private const float Frame = 1f / 60f;

    [Params(1, 100)]
    public int Walkers { get; set; }

    /// <summary>The walkers wear the one-piece skinned body instead of the rigid body pieces.</summary>
    [Params(false, true)]
    public bool Skinned { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Brackwater.Game.Cast.SkinnedBody.Enabled = Skinned;
        var source = MotionGround.Load(Frame);

        // The scene's own heroine and its scripted driver stand still out of the way.
        Objects.FindFirst<MotionRehearsal>()!.Object.SetActive(false);
        var template = source.BuildTemplate("Player");
        for (int i = 0; i < Walkers; i++)
        {
            var spot = new Vector3(-20f + (4f * (i % 10)), 0f, -20f + (4f * (i / 10)));
            var walker = Objects.Instantiate(template, spot, Quaternion.Identity);
            walker.Tag = "Untagged";
            Objects.Destroy(walker.GetComponent<ControllerInputManager>()!);
            walker.AddComponent<CircleWalk>().Phase = i * 0.37f;
        }

        Objects.Destroy(template);

        // Settle: clips, blends and foot placement reach their steady state.
        Runtime.Run(600, Frame);
    }

    [Benchmark]
    public void CrowdFrame() => Runtime.Step(Frame);

    /// <summary>Asks the character controller to walk a slow circle, as a person holding the stick round would.</summary>
    private sealed class CircleWalk : Component
    {
        public float Phase;

        private CharacterController? _controller;

        protected override void OnStart() => _controller = GetComponent<CharacterController>();

        protected override void OnFrame()
        {
            float a = Phase + (Time.Now * 0.8f);
            _controller?.Move(new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 0.5f, false);
        }
    }
}
