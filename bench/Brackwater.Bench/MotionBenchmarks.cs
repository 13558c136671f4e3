using BenchmarkDotNet.Attributes;
using Brackwater.Engine;
using Brackwater.Engine.Content;
using Brackwater.Game;
using Tarn;

namespace Brackwater.Bench;

/// <summary>
/// One headless frame of the motion test ground with the heroine running in circles under
/// scripted input: input step, locomotion with its ground probes and forward ray, animation,
/// physics and the orbit camera. The frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class MotionBenchmarks
{
    private const float Frame = 1f / 60f;

    [GlobalSetup]
    public void Setup()
    {
        MotionGround.Load(Frame);

        var rehearsal = Objects.FindFirst<MotionRehearsal>() ?? throw new InvalidOperationException("the motion scene has no scripted driver");
        rehearsal.CirclesOnly = true;
        rehearsal.LapSeconds = 4f;

        // Settle into the circle: clips, blends and the camera reach their steady state.
        Runtime.Run(600, Frame);
    }

    [Benchmark]
    public void RunningInCirclesFrame() => Runtime.Step(Frame);
}
