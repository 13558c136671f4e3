using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brackwater.Engine;
using Brackwater.Engine.Navigation;
using Brackwater.Engine.Physics;
using Brackwater.Game;

namespace Brackwater.Bench;

/// <summary>
/// Navigation and physics under a level-sized load: a path query corner to corner across a
/// 100 x 100 map scattered with obstacles, baking that map, and one physics step with 50 moving
/// capsule bodies among 500 static colliders, plus a ground probe ray and a sphere overlap in
/// that level, and the contact of a capsule with a turned box. Steps and queries should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private readonly NavPath _path = new();
    private Vector3 _from;
    private Vector3 _to;

    [GlobalSetup(Targets = new[] { nameof(PathAcrossLargeMap), nameof(BakeLargeMap), nameof(BakeLargeMapRayPerCell) })]
    public void SetupMap()
    {
        Runtime.Reset();
        BuildLevel(obstacles: 300, bodies: 0);
        _from = new Vector3(-48, 0, -48);
        _to = new Vector3(48, 0, 48);
        var status = NavSystem.CalculatePath(_from, _to, _path);
        if (status != PathStatus.Complete)
        {
            throw new InvalidOperationException("benchmark level must be crossable, got " + status);
        }
    }

    [GlobalSetup(Targets = new[] { nameof(PhysicsStep), nameof(GroundProbeRay), nameof(OverlapSphereQuery) })]
    public void SetupBodies()
    {
        Runtime.Reset();
        BuildLevel(obstacles: 499, bodies: 50);
        Runtime.Run(50, 0.02f);
    }

    [Benchmark]
    public PathStatus PathAcrossLargeMap() => NavSystem.CalculatePath(_from, _to, _path);

    [Benchmark]
    public int BakeLargeMap()
    {
        NavSystem.Instance.Map.CastEveryColumn = false;
        NavSystem.Instance.Rebake();
        return NavSystem.Instance.Map.WalkableCellCount;
    }

    /// <summary>The same bake with one full physics ray per cell, the way the map was first sampled.</summary>
    [Benchmark]
    public int BakeLargeMapRayPerCell()
    {
        NavSystem.Instance.Map.CastEveryColumn = true;
        NavSystem.Instance.Rebake();
        return NavSystem.Instance.Map.WalkableCellCount;
    }

    [Benchmark]
    public void PhysicsStep() => Runtime.Step(0.02f);

    [Benchmark]
    public bool GroundProbeRay() => Physics.Raycast(new Vector3(3.3f, 1.2f, 7.1f), -Vector3.UnitY, out _, 0.3f, 1 << GameLayers.Ground, QueryTriggerInteraction.Ignore);

    private readonly Collider[] _overlaps = new Collider[16];

    [Benchmark]
    public int OverlapSphereQuery() => Physics.OverlapSphere(new Vector3(3.3f, 1f, 7.1f), 1.5f, _overlaps);

    // The heroine's capsule against a rim stone of a basin turned a third of the way round, the
    // contact the solver works out while she walks along a fountain's edge.
    private static readonly WorldShape HeroineCapsule = new() { Kind = ShapeKind.Capsule, A = new Vector3(0.64f, 0.35f, -0.21f), B = new Vector3(0.9f, 1.45f, -0.05f), Radius = 0.3f, Rotation = Quaternion.Identity };
    private static readonly WorldShape TurnedRim = WorldShape.Box(new Vector3(0f, 0.3f, 0f), new Vector3(1f, 0.3f, 0.25f), Quaternion.CreateFromYawPitchRoll(1.05f, 0f, 0f));

    [Benchmark]
    public float CapsuleAgainstTurnedBox() => Geometry.Collide(HeroineCapsule, TurnedRim, out _, out float depth) ? depth : 0f;

    private static void BuildLevel(int obstacles, int bodies)
    {
        var ground = new SceneObject("Ground") { Layer = GameLayers.Ground };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        var rng = new Random(7);
        for (int i = 0; i < obstacles; i++)
        {
            var o = new SceneObject("Obstacle" + i);
            float x = (float)(rng.NextDouble() * 90) - 45;
            float z = (float)(rng.NextDouble() * 90) - 45;
            if (MathF.Abs(x) > 44 && MathF.Abs(z) > 44)
            {
                continue;
            }

            o.Transform.Position = new Vector3(x, 1, z);
            o.Transform.Rotation = MathX.Euler(0, (float)(rng.NextDouble() * 180), 0);
            if (i % 3 == 0)
            {
                var c = o.AddComponent<CapsuleCollider>();
                c.Radius = 0.4f;
            }
            else
            {
                o.AddComponent<BoxCollider>().Size = new Vector3(0.5f + (float)(rng.NextDouble() * 3), 2, 0.5f + (float)(rng.NextDouble() * 1.5));
            }
        }

        for (int i = 0; i < bodies; i++)
        {
            var o = new SceneObject("Body" + i);
            o.Transform.Position = new Vector3(((i % 10) * 8) - 36, 1, ((i / 10) * 8) - 16);
            var cap = o.AddComponent<CapsuleCollider>();
            cap.Radius = 0.3f;
            cap.Height = 1.8f;
            var rb = o.AddComponent<Rigidbody>();
            rb.Constraints = RigidbodyConstraints.FreezeRotation;
            o.AddComponent<Wanderer>().Phase = i;
        }
    }

    /// <summary>Keeps a body walking in a slowly turning direction, so contacts never settle.</summary>
    private sealed class Wanderer : Component
    {
        public float Phase;

        protected override void OnFixedStep()
        {
            var rb = GetComponent<Rigidbody>()!;
            float a = (Time.Now * 0.7f) + Phase;
            rb.Velocity = new Vector3(MathF.Cos(a) * 3f, rb.Velocity.Y, MathF.Sin(a) * 3f);
        }
    }
}
