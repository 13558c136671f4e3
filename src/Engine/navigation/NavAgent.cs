namespace Brackwater.Engine.Navigation;

/// <summary>
/// Walks its object over the walkable map towards a destination: plans a path, follows its
/// corners at <see cref="Speed"/> (speeding up and braking at <see cref="Acceleration"/>), stops
/// <see cref="StoppingDistance"/> short of the end and turns to face where it goes. With
/// <see cref="UpdatePosition"/> off it only advances <see cref="NextPosition"/>, for characters
/// whose animation moves the body.
/// A crowd shares the planner: a destination that moved only a little keeps the path it has,
/// an agent plans again at most every <see cref="ReplanInterval"/> seconds, and when more
/// agents ask in a frame than <see cref="NavSystem.MaxPlansPerFrame"/> allows, the rest wait
/// in line (<see cref="PathPending"/>) while they follow the path they had.
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>Shortest time between two plans of one agent while its destination keeps moving.</summary>
    public const float ReplanInterval = 0.3f;

    public float Speed = 3.5f;

    /// <summary>Turn rate in degrees per second.</summary>
    public float AngularSpeed = 120f;

    public float Acceleration = 8f;

    public float StoppingDistance;

    /// <summary>Slow down ahead of the end so the agent arrives without overshooting.</summary>
    public bool AutoBraking = true;

    /// <summary>Height of the transform above the walked surface.</summary>
    public float BaseOffset;

    public bool UpdatePosition = true;

    public bool UpdateRotation = true;

    private readonly NavPath _path = new();
    private Vector3 _position;
    private Vector3 _lastWritten;
    private bool _placed;
    private bool _hasPath;
    private int _corner;
    private int _bakeSeen = -1;
    private float _speed;
    private bool _arrived;

    private Vector3 _destination;

    // Where the current path was planned to, and when.
    private Vector3 _planGoal;
    private float _plannedAt = float.NegativeInfinity;

    // The destination moved on since the plan; plan again once the interval has passed.
    private bool _replanDue;

    // Waiting in the planner's line.
    internal bool _queued;

    /// <summary>Where the agent is heading; setting it plans a path there.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>Stops following the path while true; the path is kept.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Current velocity in world units per second.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The velocity the agent wants this frame (before acceleration limits).</summary>
    public Vector3 DesiredVelocity { get; private set; }

    /// <summary>A plan was asked for and waits its turn in the planner's line.</summary>
    public bool PathPending => _queued;

    public bool HasPath => _hasPath;

    public PathStatus PathStatus { get; private set; } = PathStatus.Complete;

    /// <summary>The current path (corners from where it was planned to its end).</summary>
    public NavPath Path => _path;

    public bool IsOnNavMesh => _placed;

    /// <summary>The corner the agent is heading for.</summary>
    public Vector3 SteeringTarget => _hasPath && _corner < _path.CornerCount ? _path.Corners[_corner] : _position;

    /// <summary>The agent's simulated position on the map; setting it moves the agent there.</summary>
    public Vector3 NextPosition
    {
        get => _position;
        set
        {
            if (Map.SamplePosition(value, out var p, Map.Settings.SampleDistance))
            {
                _position = p;
                _placed = true;
            }
        }
    }

    /// <summary>Distance left along the path, or 0 without one.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!_hasPath || _corner >= _path.CornerCount)
            {
                return 0f;
            }

            var corners = _path.Corners;
            float sum = Vector3.Distance(_position, corners[_corner]);
            for (int i = _corner + 1; i < corners.Count; i++)
            {
                sum += Vector3.Distance(corners[i - 1], corners[i]);
            }

            // Braking stops within a hair of the stopping distance; report it as reached exactly.
            return _arrived ? MathF.Min(sum, StoppingDistance) : sum;
        }
    }

    private static NavMap Map => NavSystem.Instance.Map;

    /// <summary>Plans a path to <paramref name="target"/>; false when no path (complete or partial) exists.</summary>
    public bool SetDestination(Vector3 target)
    {
        var map = Map;
        if (!EnsurePlaced(map))
        {
            _hasPath = false;
            PathStatus = PathStatus.Invalid;
            return false;
        }

        var nav = NavSystem.Instance;
        if (_hasPath && _bakeSeen == nav.BakeCount)
        {
            if (Vector3.DistanceSquared(target, Destination) < 1e-6f)
            {
                return true;
            }

            _destination = target;

            // A goal that moved a little keeps the path (its end is close enough to steer by);
            // one that moved more is planned for again, but not more often than the interval.
            if (Vector3.Distance(target, _planGoal) <= Tolerance(target))
            {
                return true;
            }

            if (Time.Now - _plannedAt < ReplanInterval || _queued)
            {
                _replanDue = true;
                return true;
            }
        }

        _destination = target;
        return PlanNowOrQueue(nav, map);
    }

    // Plans at once while the frame's share lasts; otherwise takes a place in line (and counts as planned).
    private bool PlanNowOrQueue(NavSystem nav, NavMap map)
    {
        if (nav.TakePlanTurn())
        {
            return Replan(map);
        }

        nav.Enqueue(this);
        return true;
    }

    // How far the goal may drift from the end of the path before the path is planned again:
    // a little near the agent, more for a goal far down the path.
    private float Tolerance(Vector3 target) => 0.1f + (0.05f * Vector3.Distance(_position, target));

    /// <summary>Plans now, for the planner's line.</summary>
    internal void PlanQueued()
    {
        _queued = false;
        if (IsDestroyed || !IsActiveAndEnabled || !_placed)
        {
            return;
        }

        Replan(Map);
    }

    private bool Replan(NavMap map)
    {
        _bakeSeen = NavSystem.Instance.BakeCount;
        _planGoal = Destination;
        _plannedAt = Time.Now;
        _replanDue = false;
        var status = map.CalculatePath(_position, Destination, _path);
        PathStatus = status;
        if (status == PathStatus.Invalid)
        {
            _hasPath = false;
            return false;
        }

        _hasPath = true;
        _arrived = false;
        _corner = _path.CornerCount > 1 ? 1 : 0;
        return true;
    }

    /// <summary>Plans a path from the agent to a target without following it.</summary>
    public bool CalculatePath(Vector3 target, NavPath path)
    {
        var map = Map;
        if (!EnsurePlaced(map))
        {
            path.Clear();
            return false;
        }

        return map.CalculatePath(_position, target, path) != PathStatus.Invalid;
    }

    /// <summary>Drops the path; the agent brakes to a halt.</summary>
    public void ResetPath()
    {
        _hasPath = false;
        _queued = false;
        _replanDue = false;
        _path.Clear();
        PathStatus = PathStatus.Complete;
    }

    /// <summary>Puts the agent at the map point nearest to <paramref name="position"/>, dropping its path and speed.</summary>
    public bool Warp(Vector3 position)
    {
        var map = Map;
        if (!map.SamplePosition(position - new Vector3(0f, BaseOffset, 0f), out var p, map.Settings.SampleDistance))
        {
            return false;
        }

        _position = p;
        _placed = true;
        _hasPath = false;
        _queued = false;
        _replanDue = false;
        _path.Clear();
        Velocity = Vector3.Zero;
        DesiredVelocity = Vector3.Zero;
        _speed = 0f;
        WriteTransform();
        return true;
    }

    private bool EnsurePlaced(NavMap map)
    {
        if (_placed)
        {
            return true;
        }

        var wanted = Transform.Position - new Vector3(0f, BaseOffset, 0f);
        if (!map.SamplePosition(wanted, out var p, map.Settings.SampleDistance))
        {
            return false;
        }

        _position = p;
        _lastWritten = Transform.Position;
        _placed = true;
        return true;
    }

    protected override void OnDisabled()
    {
        Velocity = Vector3.Zero;
        _speed = 0f;
        _placed = false;
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        var map = Map;
        if (_bakeSeen != NavSystem.Instance.BakeCount && _placed)
        {
            // The map was rebuilt: stand on the new one and plan again.
            _placed = false;
            if (EnsurePlaced(map) && _hasPath)
            {
                Replan(map);
            }
        }

        if (!EnsurePlaced(map))
        {
            return;
        }

        if (UpdatePosition && Transform.Position != _lastWritten)
        {
            // Something else moved the object: follow it onto the map.
            var moved = Transform.Position - new Vector3(0f, BaseOffset, 0f);
            if (map.SamplePosition(moved, out var p, map.Settings.SampleDistance))
            {
                _position = p;
            }
        }

        if (_replanDue && !_queued && Time.Now - _plannedAt >= ReplanInterval)
        {
            PlanNowOrQueue(NavSystem.Instance, map);
        }

        Steer(map, dt);
        if (UpdatePosition)
        {
            WriteTransform();
        }

        if (UpdateRotation)
        {
            var flat = new Vector3(Velocity.X, 0f, Velocity.Z);
            if (flat.LengthSquared() > 1e-4f)
            {
                var target = MathX.LookRotation(flat, MathX.Up);
                Transform.Rotation = MathX.RotateTowards(Transform.Rotation, target, AngularSpeed * dt);
            }
        }
    }

    private void WriteTransform()
    {
        var p = _position + new Vector3(0f, BaseOffset, 0f);
        Transform.Position = p;
        _lastWritten = Transform.Position;
    }

    private void Steer(NavMap map, float dt)
    {
        if (!_hasPath || IsStopped || _path.CornerCount == 0)
        {
            DesiredVelocity = Vector3.Zero;
            _speed = MathX.MoveTowards(_speed, 0f, Acceleration * dt);
            if (_speed <= 0f || IsStopped)
            {
                // A stopped agent halts where it stands rather than coasting along its path.
                _speed = 0f;
                Velocity = Vector3.Zero;
                return;
            }

            var dir0 = Velocity.LengthSquared() > 0f ? Vector3.Normalize(Velocity) : Vector3.Zero;
            var next = _position + (dir0 * (_speed * dt));
            if (map.CanStep(_position, next, out float h))
            {
                _position = new Vector3(next.X, h, next.Z);
                Velocity = dir0 * _speed;
            }
            else
            {
                _speed = 0f;
                Velocity = Vector3.Zero;
            }

            return;
        }

        var corners = _path.Corners;
        _arrived = false;
        float remaining = RemainingDistance;
        float left = remaining - StoppingDistance;
        if (left <= 1e-4f)
        {
            Arrive();
            return;
        }

        float wanted = Speed;
        if (AutoBraking && Acceleration > 0f)
        {
            wanted = MathF.Min(wanted, MathF.Sqrt(2f * Acceleration * left));
        }

        _speed = Acceleration > 0f ? MathX.MoveTowards(_speed, wanted, Acceleration * dt) : wanted;
        if (AutoBraking)
        {
            _speed = MathF.Min(_speed, wanted);
        }

        float travel = MathF.Min(_speed * dt, left);
        var heading = Vector3.Zero;
        while (travel > 0f && _corner < corners.Count)
        {
            var target = corners[_corner];
            var to = target - _position;
            float d = to.Length();
            if (d > 1e-6f)
            {
                heading = to / d;
            }

            if (d <= travel)
            {
                _position = target;
                travel -= d;
                if (_corner == corners.Count - 1)
                {
                    break;
                }

                _corner++;
            }
            else
            {
                _position += heading * travel;
                travel = 0f;
            }
        }

        int cell = map.CellAt(_position.X, _position.Z);
        if (map.IsWalkable(cell))
        {
            _position.Y = map.HeightOf(cell);
        }

        DesiredVelocity = heading * wanted;
        Velocity = heading * _speed;
        if (RemainingDistance - StoppingDistance <= 1e-4f)
        {
            Arrive();
        }
    }

    private void Arrive()
    {
        // At the end of a path planned to where the goal was: go on to where it is now.
        if (!_arrived && !_replanDue && Vector3.DistanceSquared(_planGoal, _destination) > 1e-6f)
        {
            _replanDue = true;
        }

        _arrived = true;
        _speed = 0f;
        Velocity = Vector3.Zero;
        DesiredVelocity = Vector3.Zero;
    }
}
