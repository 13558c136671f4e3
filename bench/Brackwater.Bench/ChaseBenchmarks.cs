using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brackwater.Engine;
using Brackwater.Engine.Navigation;
using Brackwater.Engine.Physics;
using Brackwater.Game;

namespace Brackwater.Bench;

/// <summary>
/// A crowd of navigation agents chasing one moving target across a level scattered with
/// obstacles, each asking for the target's position every frame as a plain chasing opponent
/// does. The frame is navigation alone (planning and steering); nothing else runs.
/// </summary>
[MemoryDiagnoser]
public class ChaseBenchmarks
{
    private const float Frame = 1f / 60f;

    [Params(100)]
    public int Chasers { get; set; }

    /// <summary>Longest time any chaser with a way to the target stood still while still far from it, in seconds.</summary>
    public float LongestStuck => Chaser.LongestStuck;

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        Runtime.IsHeadless = true;
        Chaser.LongestStuck = 0f;
        var ground = new SceneObject("Ground") { Layer = GameLayers.Ground };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(70, 1, 70);
        var rng = new Random(11);
        for (int i = 0; i < 120; i++)
        {
            float x = (float)(rng.NextDouble() * 60) - 30;
            float z = (float)(rng.NextDouble() * 60) - 30;
            if (MathF.Abs(x) < 13 && MathF.Abs(z) < 13 && MathF.Abs(MathF.Sqrt((x * x) + (z * z)) - 10f) < 2f)
            {
                continue;
            }

            var o = new SceneObject("Obstacle" + i);
            o.Transform.Position = new Vector3(x, 1, z);
            o.Transform.Rotation = MathX.Euler(0, (float)(rng.NextDouble() * 180), 0);
            o.AddComponent<BoxCollider>().Size = new Vector3(0.5f + (float)(rng.NextDouble() * 3), 2, 0.5f + (float)(rng.NextDouble() * 1.5));
        }

        NavSystem.Instance.Settings.AgentRadius = 0.3f;
        NavSystem.Instance.Rebake();

        var target = new SceneObject("Target");
        target.AddComponent<Runner>();
        for (int i = 0; i < Chasers; i++)
        {
            float a = i * (MathF.PI * 2f / Chasers);
            var o = new SceneObject("Chaser" + i);
            o.Transform.Position = new Vector3(MathF.Cos(a) * 28f, 0, MathF.Sin(a) * 28f);
            var agent = o.AddComponent<NavAgent>();
            agent.Speed = 3.2f;
            agent.StoppingDistance = 1.2f;
            o.AddComponent<Chaser>().Target = target.Transform;
        }

        // Every chaser has planned once; the measured frames are the long approach from the ring.
        Runtime.Run(2, Frame);
    }

    [Benchmark]
    public void ChaseFrame() => Runtime.Step(Frame);

    /// <summary>Runs round a circle of 10 m at a jog.</summary>
    private sealed class Runner : Component
    {
        protected override void OnFrame()
        {
            float a = Time.Now * 0.3f;
            Transform.Position = new Vector3(MathF.Cos(a) * 10f, 0, MathF.Sin(a) * 10f);
        }
    }

    /// <summary>Heads for the target every frame and keeps count of standing still while far from it.</summary>
    private sealed class Chaser : Component
    {
        public static float LongestStuck;

        public Transform? Target;

        private NavAgent? _agent;
        private float _still;

        protected override void OnStart() => _agent = GetComponent<NavAgent>();

        protected override void OnFrame()
        {
            if (_agent is null || Target is null)
            {
                return;
            }

            _agent.SetDestination(Target.Position);
            // A chaser walled into a pocket stands at the nearest point it can reach: that is not stuck.
            bool far = _agent.PathStatus == PathStatus.Complete && Vector3.Distance(Transform.Position, Target.Position) > _agent.StoppingDistance + 2.5f;
            _still = far && _agent.Velocity.LengthSquared() < 0.01f ? _still + Time.DeltaTime : 0f;
            LongestStuck = MathF.Max(LongestStuck, _still);
        }
    }
}
