using Brackwater.Engine.Physics;

namespace Brackwater.Engine.Navigation;

/// <summary>
/// Owns the world's walkable map. Activating or unloading a scene marks the map stale; it is
/// rebuilt from the static colliders the next time anyone asks for it.
/// </summary>
public sealed class NavSystem : EngineSystem
{
    private NavMap? _map;
    private bool _dirty = true;
    private readonly Queue<NavAgent> _waiting = new(64);
    private int _plansThisFrame;

    /// <summary>
    /// Paths the agents may plan in one frame; asks beyond it wait in line for the next frames.
    /// A crowd then costs a bounded share of each frame, and the line is served in order.
    /// </summary>
    public int MaxPlansPerFrame { get; set; } = 8;

    /// <summary>Agents waiting for their plan.</summary>
    public int Waiting => _waiting.Count;

    /// <summary>Plans the agents made since the world began.</summary>
    public int PlanCount { get; private set; }

    public NavSystem()
    {
        SceneManager.SceneUnloading += OnSceneUnloading;
    }

    public NavBakeSettings Settings { get; } = new();

    /// <summary>How many times the map was built.</summary>
    public int BakeCount { get; private set; }

    /// <summary>The walkable map, rebuilt first when a scene was activated since the last build.</summary>
    public NavMap Map
    {
        get
        {
            EnsureBuilt();
            return _map!;
        }
    }

    public static NavSystem Instance => Runtime.System<NavSystem>();

    /// <summary>Builds the map now from the colliders registered at this moment.</summary>
    public void Rebake()
    {
        _dirty = false;
        using var measured = AllocationProfile.Measure(typeof(NavMap));
        _map ??= new NavMap(Settings);
        _map.Bake(Runtime.System<PhysicsWorld>());
        BakeCount++;
    }

    /// <summary>Builds the map now if it is stale, so the first path query of a level does not pay for it.</summary>
    public void EnsureBuilt()
    {
        if (_dirty || _map is null)
        {
            Rebake();
        }
    }

    /// <summary>Marks the map stale; the next use rebuilds it (for level changes made by code).</summary>
    public void Invalidate() => _dirty = true;

    public override void SceneActivated(Scene scene) => _dirty = true;

    /// <summary>The line is served first in the frame, before the agents walk.</summary>
    public override void BeginFrame()
    {
        _plansThisFrame = 0;
        while (_waiting.Count > 0 && _plansThisFrame < MaxPlansPerFrame)
        {
            var agent = _waiting.Dequeue();
            if (agent._queued)
            {
                _plansThisFrame++;
                PlanCount++;
                agent.PlanQueued();
            }
        }
    }

    /// <summary>Whether an agent may plan now: the frame's share is not spent and nobody waits before it.</summary>
    internal bool TakePlanTurn()
    {
        if (_waiting.Count > 0 || _plansThisFrame >= MaxPlansPerFrame)
        {
            return false;
        }

        _plansThisFrame++;
        PlanCount++;
        return true;
    }

    internal void Enqueue(NavAgent agent)
    {
        if (!agent._queued)
        {
            agent._queued = true;
            _waiting.Enqueue(agent);
        }
    }

    private void OnSceneUnloading(Scene scene) => _dirty = true;

    public override void Shutdown()
    {
        SceneManager.SceneUnloading -= OnSceneUnloading;
        _waiting.Clear();
        _map = null;
        _dirty = true;
    }

    /// <summary>A path between two points on the map.</summary>
    public static PathStatus CalculatePath(Vector3 from, Vector3 to, NavPath path) => Instance.Map.CalculatePath(from, to, path);

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 position, out Vector3 result, float maxDistance) => Instance.Map.SamplePosition(position, out result, maxDistance);
}
