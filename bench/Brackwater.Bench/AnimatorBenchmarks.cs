using BenchmarkDotNet.Attributes;
using Brackwater.Engine;
using Brackwater.Engine.Animation;
using Tarn;

namespace Brackwater.Bench;

/// <summary>
/// One evaluation of the heroine's animator mid-run on the motion test ground: her layers'
/// state machines, clip sampling and blending, the pose written to her bones and the root-motion
/// callback to her controller. The crowd benchmark's frame holds one of these per walker.
/// </summary>
[MemoryDiagnoser]
public class AnimatorBenchmarks
{
    private const float Frame = 1f / 60f;

    private Animator _heroine = null!;

    [GlobalSetup]
    public void Setup()
    {
        MotionGround.Load(Frame);
        var rehearsal = Objects.FindFirst<MotionRehearsal>() ?? throw new InvalidOperationException("the motion scene has no scripted driver");
        rehearsal.CirclesOnly = true;
        rehearsal.LapSeconds = 4f;
        Runtime.Run(600, Frame);
        _heroine = Objects.FindWithTag("Player")?.GetComponent<Animator>() ?? throw new InvalidOperationException("the motion scene has no heroine");
    }

    [Benchmark]
    public void HeroineEvaluate() => _heroine.Evaluate(Frame);
}
