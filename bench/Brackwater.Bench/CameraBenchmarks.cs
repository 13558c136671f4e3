using BenchmarkDotNet.Attributes;
using Brackwater.Engine;
using Brackwater.Engine.Cameras;
using Tarn;

namespace Brackwater.Bench;

/// <summary>
/// One camera brain update on the motion test ground with the game's camera rig and its orbit
/// shot live behind the running heroine: choosing the live shot, the orbit's placement with its
/// collision probe against the level, and the output. It should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class CameraBenchmarks
{
    private const float Frame = 1f / 60f;

    private CameraBrain _brain = null!;

    [GlobalSetup]
    public void Setup()
    {
        MotionGround.Load(Frame);
        var rehearsal = Objects.FindFirst<MotionRehearsal>() ?? throw new InvalidOperationException("the motion scene has no scripted driver");
        rehearsal.CirclesOnly = true;
        Runtime.Run(600, Frame);

        _brain = Objects.FindFirst<CameraBrain>() ?? throw new InvalidOperationException("the motion scene has no camera brain");
        if (_brain.ActiveVirtualCamera is not OrbitCamera)
        {
            throw new InvalidOperationException("the orbit shot should be live, not " + _brain.ActiveVirtualCamera?.Name);
        }

        // From here on only the benchmark moves the output.
        _brain.UpdateTiming = CameraUpdateTiming.Manual;
    }

    [Benchmark]
    public void BrainUpdate() => _brain.ManualUpdate(Frame);
}
