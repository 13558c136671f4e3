using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brackwater.Engine;
using Brackwater.Engine.Navigation;
using Brackwater.Engine.Physics;
using Brackwater.Engine.Rendering;
using Brackwater.Game;

namespace Brackwater.Bench;

/// <summary>
/// The guidance line on a 30 x 30 ground with a 12 m wall between the player and the goal, so
/// the route bends round the wall's end: the per-frame redraw from the player's position (a path
/// query and the line's points, which should allocate nothing) and a hint's full rebuild (a new
/// line object, the query and the fade restarted); the path query alone, for the share of the
/// redraw that is navigation.
/// </summary>
[MemoryDiagnoser]
public class GuidanceBenchmarks
{
    private const float Frame = 1f / 60f;

    private PathManager _manager = null!;
    private Transform _player = null!;
    private Transform _goal = null!;
    private readonly NavPath _path = new();
    private int _round;

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        Block("Ground", 0, 0, 30, 30, height: 1f, y: -1f, layer: GameLayers.Ground);
        Block("Wall", 0, 0, 12, 1, height: 2f, y: 0f, layer: Layers.Default);
        _player = new SceneObject("Player") { Tag = PathManager.PlayerTag }.Transform;
        _player.Position = new Vector3(0, 0, -5);
        var goal = new SceneObject("Goal").AddComponent<PathTarget>();
        goal.Transform.Position = new Vector3(0, 0, 5);
        _goal = goal.Transform;

        var host = new SceneObject("Path");
        host.SetActive(false);
        _manager = host.AddComponent<PathManager>();
        _manager.pathMaterial = new Material("guide") { Transparent = true };
        _manager.pathOffset = 0.1f;
        _manager.GradientColor = new Gradient(Color.White, Color.FromHex("#ffcc00"));
        host.SetActive(true);
        Runtime.Run(2, Frame);
        _manager.FindPath();
        if (_manager.pathLine is not { Positions.Count: >= 3 })
        {
            throw new InvalidOperationException("the route should bend round the wall");
        }
    }

    [Benchmark]
    public bool RedrawFromThePlayer()
    {
        _player.Position = new Vector3((_round++ % 7) * 0.1f, 0, -5);
        return _manager.RebuildFromPlayer();
    }

    [Benchmark]
    public PathStatus PathQueryAlone() => NavSystem.CalculatePath(new Vector3((_round++ % 7) * 0.1f, 0, -5), _goal.Position, _path);

    [Benchmark]
    public int RebuildForANewHint()
    {
        _manager.AssignPath(_player, _goal);
        return _manager.pathLine!.Positions.Count;
    }

    private static void Block(string name, float x, float z, float sizeX, float sizeZ, float height, float y, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = new Vector3(x, y + (height * 0.5f), z);
        o.AddComponent<BoxCollider>().Size = new Vector3(sizeX, height, sizeZ);
    }
}
