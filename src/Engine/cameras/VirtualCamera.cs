namespace Brackwater.Engine.Cameras;

/// <summary>
/// A shot. While its object is active and it is enabled it competes for the brain by
/// <see cref="Priority"/>; the live one is updated every brain update: its body places it
/// (at its transform, on the follow target, at an offset from it, or on a dolly track),
/// its aim turns it (keeps its rotation, faces the look-at target, or composes the target
/// on screen with damping) and its lens is handed to the output. A virtual camera that
/// moves or turns itself writes the result into its own transform.
/// </summary>
public class VirtualCamera : Component
{
    public int Priority = 10;

    /// <summary>What the body follows (a target group counts as its centre).</summary>
    public Transform? Follow;

    /// <summary>What the aim looks at (a target group counts as its centre).</summary>
    public Transform? LookAt;

    public CameraLens Lens = new();

    public CameraBody Body = CameraBody.None;

    public TransposerSettings Transposer = new();

    public DollyBody Dolly = new();

    public CameraAim Aim = CameraAim.None;

    public ComposerSettings Composer = new();

    public CameraCollision Collision = new();

    internal long ActivationStamp;
    internal CameraBrain? LastBrain;
    internal int LastUpdate = int.MinValue;

    private CameraSystem? _system;
    private bool _hasState;
    private Vector3 _bodyPosition;
    private Quaternion _aimRotation = Quaternion.Identity;
    private bool _pulledIn;
    private float _pullDistance;
    private Transform? _followSeen;
    private TargetGroup? _followGroup;
    private Transform? _lookAtSeen;
    private TargetGroup? _lookAtGroup;

    /// <summary>The pose worked out by the last update, shake included.</summary>
    public CameraPose State { get; private set; } = new(Vector3.Zero, Quaternion.Identity, new CameraLens());

    /// <summary>The listener that adds shakes to this shot (set by the listener itself).</summary>
    public ImpulseListener? Listener { get; internal set; }

    /// <summary>The follow target's point (a group's centre), or null without a live target.</summary>
    public Vector3? FollowPoint => TargetPoint(Follow, ref _followSeen, ref _followGroup);

    /// <summary>The aim target's point (a group's centre), or null without a live target.</summary>
    public Vector3? LookAtPoint => TargetPoint(AimTarget, ref _lookAtSeen, ref _lookAtGroup);

    /// <summary>What the aim turns toward: the look-at target.</summary>
    protected virtual Transform? AimTarget => LookAt;

    /// <summary>The target group behind <see cref="LookAt"/>, if it is one.</summary>
    public TargetGroup? LookAtGroup
    {
        get
        {
            _ = TargetPoint(AimTarget, ref _lookAtSeen, ref _lookAtGroup);
            return _lookAtGroup;
        }
    }

    /// <summary>Forgets the damping history so the next update places the shot exactly.</summary>
    public void ResetDamping() => _hasState = false;

    /// <summary>Whether this camera writes its transform's position (its body moves it).</summary>
    protected virtual bool MovesItself => Body != CameraBody.None;

    protected override void OnEnabled()
    {
        _system = Runtime.System<CameraSystem>();
        ActivationStamp = _system.NextActivationStamp();
        Listener ??= ImpulseListener.EnabledOn(this);
    }

    protected override void OnDisabled() => _system = null;

    /// <summary>Works out the shot for this update; a negative <paramref name="dt"/> places it without damping.</summary>
    internal void UpdateState(in CameraContext context, float dt)
    {
        bool snap = dt < 0f || !_hasState;
        if (snap)
        {
            dt = -1f;
            _bodyPosition = Transform.Position;
            _aimRotation = Transform.Rotation;
        }

        var position = PlaceBody(context, dt, _bodyPosition);
        if (!float.IsFinite(position.X + position.Y + position.Z))
        {
            position = _bodyPosition;
        }

        _bodyPosition = position;
        position = AvoidCollisions(context, position, dt);

        var lens = Lens;
        var rotation = TurnAim(context, position, dt, _aimRotation, ref lens);
        _aimRotation = rotation;
        _hasState = true;

        if (MovesItself && Transform.Position != position)
        {
            Transform.Position = position;
        }

        if (Aim != CameraAim.None && Transform.Rotation != rotation)
        {
            Transform.Rotation = rotation;
        }

        var pose = new CameraPose(position, rotation, lens.Sanitized());
        var listener = Listener;
        if (listener.IsAlive() && listener.IsActiveAndEnabled)
        {
            pose.Position += listener.Displacement(position);
        }

        State = pose;
    }

    /// <summary>
    /// Where the body puts the shot. <paramref name="previous"/> is last update's body
    /// position (the transform's when placing afresh); <paramref name="dt"/> is negative when
    /// placing afresh.
    /// </summary>
    protected virtual Vector3 PlaceBody(in CameraContext context, float dt, Vector3 previous)
    {
        switch (Body)
        {
            case CameraBody.HardLockToTarget:
                {
                    var target = FollowPoint;
                    return target is null ? previous : previous + CameraDamping.Damp(target.Value - previous, Transposer.Damping, dt);
                }

            case CameraBody.Transposer:
                {
                    var target = FollowPoint;
                    if (target is null)
                    {
                        return previous;
                    }

                    var frame = BindingRotation(Transposer.Binding, Follow!);
                    var desired = target.Value + Vector3.Transform(Transposer.FollowOffset, frame);
                    var gap = Vector3.Transform(desired - previous, Quaternion.Conjugate(frame));
                    return previous + Vector3.Transform(CameraDamping.Damp(gap, Transposer.Damping, dt), frame);
                }

            case CameraBody.Dolly:
                {
                    var path = Dolly.Path;
                    if (!path.IsAlive())
                    {
                        return previous;
                    }

                    var desired = path.EvaluatePosition(Dolly.PathPosition, Dolly.PositionUnits);
                    if (Dolly.PathOffset != Vector3.Zero)
                    {
                        desired += Vector3.Transform(Dolly.PathOffset, path.EvaluateOrientation(Dolly.PathPosition, Dolly.PositionUnits));
                    }

                    return previous + CameraDamping.Damp(desired - previous, Dolly.Damping, dt);
                }

            default:
                return Transform.Position;
        }
    }

    /// <summary>The rotation of a follow offset's frame for a binding.</summary>
    protected static Quaternion BindingRotation(CameraBinding binding, Transform target) => binding switch
    {
        CameraBinding.LockToTarget => target.Rotation,
        CameraBinding.LockToTargetWithWorldUp => MathX.AngleAxis(Heading(target.Forward), MathX.Up),
        _ => Quaternion.Identity,
    };

    /// <summary>Heading in degrees of a direction about world up (0 along +z, 90 along +x).</summary>
    protected static float Heading(Vector3 direction) =>
        direction.X * direction.X + (direction.Z * direction.Z) < 1e-12f ? 0f : MathF.Atan2(direction.X, direction.Z) * MathX.Rad2Deg;

    private Vector3 AvoidCollisions(in CameraContext context, Vector3 position, float dt)
    {
        var probe = context.Probe;
        if (!Collision.Enabled || probe is null)
        {
            _pulledIn = false;
            return position;
        }

        var anchor = SightPoint();
        if (anchor is null)
        {
            _pulledIn = false;
            return position;
        }

        // Someone leaning on a house has the sphere round her framing point in its wall, and a
        // sweep from there would pass through it: the sweeps set out from the nearest clear place,
        // and the minimum grows by that step so it still holds from the point itself.
        float radius = Collision.CastRadius(Lens, context.Aspect);
        var sight = anchor.Value;
        anchor = probe.ClearPlace(sight, radius, Collision.Layers);
        var offset = position - anchor.Value;
        float distance = offset.Length();
        float min = MathF.Max(0f, Collision.MinDistance) + Vector3.Distance(anchor.Value, sight);
        bool keep = Collision.KeepDistance;
        if (distance < 1e-5f || (!keep && distance <= min))
        {
            _pulledIn = false;
            return position;
        }

        var direction = offset / distance;

        // Kept at arm's length even when the target walks at the shot faster than it backs off.
        float want = keep ? MathF.Max(distance, min) : distance;
        float allowed = want;
        bool swung = false;
        if (probe.SphereCast(anchor.Value, direction, radius, want, Collision.Layers, out float hit)
            && float.IsFinite(hit) && hit < want)
        {
            if (!keep)
            {
                allowed = MathF.Max(min, hit);
            }
            else if (TrySwingClear(context, anchor.Value, radius, min, nearbyOnly: true, out var aside, out float open))
            {
                // A post or a corner just off the line: step round it rather than pop in front.
                TakeSwing(anchor.Value, aside, open, min, ref direction, out want, out allowed);
                swung = true;
            }
            else if (hit >= min)
            {
                allowed = hit;
            }
            else if (TrySwingClear(context, anchor.Value, radius, min, nearbyOnly: false, out var body, out float clear))
            {
                TakeSwing(anchor.Value, body, clear, min, ref direction, out want, out allowed);
                swung = true;
            }
            else
            {
                // Nowhere at arm's length is open: a lens out of the wall matters more.
                allowed = hit;
            }
        }

        // In front of a wall at once; back out only as fast as the damping lets it.
        float reach = allowed;
        if (_pulledIn && dt >= 0f && _pullDistance < allowed)
        {
            reach = MathF.Min(allowed, _pullDistance + CameraDamping.Damp(allowed - _pullDistance, Collision.Damping, dt));
            if (keep)
            {
                reach = MathF.Max(reach, MathF.Min(allowed, min));
            }
        }

        _pulledIn = reach < want - 1e-4f;
        _pullDistance = reach;
        return _pulledIn || swung || want > distance ? anchor.Value + (direction * reach) : position;
    }

    // The body moves to the open place found; the shot then looks along the new line, as far as it is clear.
    private void TakeSwing(Vector3 anchor, Vector3 body, float clear, float min, ref Vector3 direction, out float want, out float allowed)
    {
        _bodyPosition = body;
        var line = body - anchor;
        float length = line.Length();
        direction = line / length;
        want = MathF.Max(length, min);
        allowed = MathF.Min(want, clear);
    }

    /// <summary>
    /// Asked when something stands on the shot's line of sight: a shot that can move round its
    /// target looks for an open place, nearest first, moves there and returns its body's new
    /// position with how far the way from <paramref name="anchor"/> is clear. With
    /// <paramref name="nearbyOnly"/> it tries only the places a step away and wants the whole
    /// way clear (stepping round a post); otherwise any place with <paramref name="minDistance"/> clear.
    /// </summary>
    protected virtual bool TrySwingClear(in CameraContext context, Vector3 anchor, float radius, float minDistance, bool nearbyOnly, out Vector3 body, out float clear)
    {
        body = default;
        clear = 0f;
        return false;
    }

    /// <summary>The point the shot keeps in sight: where the composer frames the target, else the target itself.</summary>
    private Vector3? SightPoint()
    {
        var point = LookAtPoint;
        if (point is null)
        {
            return FollowPoint;
        }

        if (Aim == CameraAim.Composer && Composer.TrackedObjectOffset != Vector3.Zero && AimTarget.IsAlive())
        {
            return point.Value + Vector3.Transform(Composer.TrackedObjectOffset, AimTarget!.Rotation);
        }

        return point;
    }

    private Quaternion TurnAim(in CameraContext context, Vector3 position, float dt, Quaternion previous, ref CameraLens lens)
    {
        if (Aim == CameraAim.None)
        {
            return Transform.Rotation;
        }

        var target = LookAtPoint;
        if (target is null)
        {
            return previous;
        }

        if (Aim == CameraAim.HardLookAt)
        {
            var toTarget = target.Value - position;
            return toTarget.LengthSquared() < 1e-10f ? previous : MathX.LookRotation(toTarget, MathX.Up);
        }

        var point = target.Value;
        if (Composer.TrackedObjectOffset != Vector3.Zero)
        {
            point += Vector3.Transform(Composer.TrackedObjectOffset, AimTarget!.Rotation);
        }

        var group = _lookAtGroup;
        if (Composer.FrameGroup && group is not null)
        {
            lens.FieldOfView = GroupFieldOfView(group, position, lens.FieldOfView);
        }

        var direction = point - position;
        if (direction.LengthSquared() < 1e-10f)
        {
            return previous;
        }

        var desired = ComposedRotation(direction, lens.FieldOfView, context.Aspect, Composer.ScreenOffset, out float yaw, out float pitch);
        if (dt < 0f)
        {
            return desired;
        }

        var forward = Vector3.Transform(MathX.Forward, previous);
        float currentYaw = Heading(forward);
        float currentPitch = Pitch(forward);
        currentYaw += CameraDamping.Damp(MathX.DeltaAngle(currentYaw, yaw), Composer.HorizontalDamping, dt);
        currentPitch += CameraDamping.Damp(pitch - currentPitch, Composer.VerticalDamping, dt);
        return MathX.Euler(currentPitch, currentYaw, 0f);
    }

    private float GroupFieldOfView(TargetGroup group, Vector3 position, float fallback)
    {
        float radius = group.BoundingRadius;
        float distance = Vector3.Distance(position, group.Center);
        float size = Composer.GroupFramingSize;
        if (!(radius > 0f) || distance <= radius || !(size > 0f))
        {
            return fallback;
        }

        float half = MathF.Asin(radius / distance);
        float fov = 2f * MathF.Atan(MathF.Tan(half) / size) * MathX.Rad2Deg;
        float min = MathF.Max(1f, Composer.MinFieldOfView);
        return Math.Clamp(fov, min, MathF.Max(min, Composer.MaxFieldOfView));
    }

    /// <summary>
    /// The level rotation (heading and pitch, no roll) that shows a point in
    /// <paramref name="direction"/> at <paramref name="screenOffset"/> of the screen.
    /// </summary>
    internal static Quaternion ComposedRotation(Vector3 direction, float fieldOfView, float aspect, Vector2 screenOffset, out float yaw, out float pitch)
    {
        yaw = Heading(direction);
        pitch = Pitch(direction);
        if (screenOffset != Vector2.Zero)
        {
            float tanV = MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * 0.5f * MathX.Deg2Rad);
            var wanted = new Vector3(screenOffset.X * 2f * tanV * aspect, screenOffset.Y * 2f * tanV, 1f);
            float wantedYaw = MathF.Atan2(wanted.X, wanted.Z) * MathX.Rad2Deg;
            float wantedRise = MathF.Atan2(wanted.Y, MathF.Sqrt((wanted.X * wanted.X) + 1f)) * MathX.Rad2Deg;

            // Heading and pitch interact off-centre, so settle them by a few corrections.
            for (int i = 0; i < 6; i++)
            {
                var local = Vector3.Transform(direction, Quaternion.Conjugate(MathX.Euler(pitch, yaw, 0f)));
                float seenYaw = MathF.Atan2(local.X, local.Z) * MathX.Rad2Deg;
                float seenRise = MathF.Atan2(local.Y, MathF.Sqrt((local.X * local.X) + (local.Z * local.Z))) * MathX.Rad2Deg;
                yaw += seenYaw - wantedYaw;
                pitch -= seenRise - wantedRise;
                pitch = Math.Clamp(pitch, -89.5f, 89.5f);
            }
        }

        return MathX.Euler(pitch, yaw, 0f);
    }

    /// <summary>Pitch in degrees of a direction (positive looks down).</summary>
    protected static float Pitch(Vector3 direction)
    {
        float flat = MathF.Sqrt((direction.X * direction.X) + (direction.Z * direction.Z));
        return Math.Clamp(MathF.Atan2(-direction.Y, flat) * MathX.Rad2Deg, -89.5f, 89.5f);
    }


    private static Vector3? TargetPoint(Transform? target, ref Transform? seen, ref TargetGroup? group)
    {
        if (!target.IsAlive())
        {
            return null;
        }

        if (!ReferenceEquals(target, seen))
        {
            seen = target;
            group = target.GetComponent<TargetGroup>();
        }

        if (group.IsAlive() && !group.IsEmpty)
        {
            return group.Center;
        }

        return target.Position;
    }
}
