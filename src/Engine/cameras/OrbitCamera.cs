namespace Brackwater.Engine.Cameras;

/// <summary>
/// A shot that circles its follow target, steered by two axes: the horizontal one is the
/// heading in degrees around the target (wrapping), the vertical one either slides between
/// three rings (bottom, middle, top) or is a pitch within its limits. It aims with the
/// composer at its look-at target (or at the follow target when no look-at is set).
/// </summary>
public sealed class OrbitCamera : VirtualCamera
{
    public CameraAxis XAxis = new(0f, -180f, 180f, wrap: true, "Mouse X", 300f);

    public CameraAxis YAxis = new(0.5f, 0f, 1f, wrap: false, "Mouse Y", 2f) { AccelTime = 0.2f };

    public OrbitVerticalMode VerticalMode = OrbitVerticalMode.Rigs;

    public OrbitHeading HeadingFrom = OrbitHeading.World;

    public OrbitRig TopRig = new(4.5f, 1.75f);

    public OrbitRig MiddleRig = new(2.5f, 3f);

    public OrbitRig BottomRig = new(0.4f, 1.3f);

    /// <summary>Distance from the target in pitch mode.</summary>
    public float Distance = 5f;

    /// <summary>Seconds to close 99% of the gap to the orbit point along each world axis (0: none).</summary>
    public Vector3 OrbitDamping;

    /// <summary>Coming round behind the target while it travels (world headings only).</summary>
    public OrbitRecentering Recentering = new();

    // Ways round a wall, nearest first: heading steps either side and steps up the vertical axis.
    private const float SwingHeadingStep = 15f;
    private const int SwingHeadingSteps = 12;
    private const int SwingRiseSteps = 8;
    private const int SwingRefinements = 4;

    // The places a step away (a step up, a step either way) tried before pulling in front of a post.
    private const int NearbySwings = 3;
    private static readonly (int Heading, int Rise)[] SwingOrder = BuildSwingOrder();

    private Vector3 _lastFollow;
    private bool _hasLastFollow;
    private Vector3 _travel;
    private float _sinceLook;
    private float _comingAt;

    public OrbitCamera()
    {
        Aim = CameraAim.Composer;
        Composer.HorizontalDamping = 0f;
        Composer.VerticalDamping = 0f;
    }

    protected override bool MovesItself => true;

    protected override Transform? AimTarget => LookAt.IsAlive() ? LookAt : Follow;

    /// <summary>The ring at a vertical axis value: bottom at 0, middle at 0.5, top at 1.</summary>
    public OrbitRig RigAt(float y)
    {
        y = MathX.Clamp01(y);
        if (y <= 0.5f)
        {
            float t = y / 0.5f;
            return new OrbitRig(MathX.Lerp(BottomRig.Height, MiddleRig.Height, t), MathX.Lerp(BottomRig.Radius, MiddleRig.Radius, t));
        }

        float u = (y - 0.5f) / 0.5f;
        return new OrbitRig(MathX.Lerp(MiddleRig.Height, TopRig.Height, u), MathX.Lerp(MiddleRig.Radius, TopRig.Radius, u));
    }

    /// <summary>Offset from the target for the axes as they stand, before the heading frame of the target.</summary>
    public Vector3 OrbitOffset
    {
        get
        {
            Vector3 local;
            if (VerticalMode == OrbitVerticalMode.Pitch)
            {
                local = Vector3.Transform(new Vector3(0f, 0f, -Distance), MathX.AngleAxis(YAxis.Value, MathX.Right));
            }
            else
            {
                var rig = RigAt(YAxis.Value);
                local = new Vector3(0f, rig.Height, -rig.Radius);
            }

            return Vector3.Transform(local, MathX.AngleAxis(XAxis.Value, MathX.Up));
        }
    }

    /// <summary>The orbit point (before damping) for the given axis values around a target point.</summary>
    private Vector3 OrbitPoint(Vector3 target, float x, float y)
    {
        float keepX = XAxis.Value;
        float keepY = YAxis.Value;
        XAxis.Value = x;
        YAxis.Value = y;
        var offset = OrbitOffset;
        XAxis.Value = keepX;
        YAxis.Value = keepY;
        if (HeadingFrom == OrbitHeading.Target)
        {
            offset = Vector3.Transform(offset, BindingRotation(CameraBinding.LockToTargetWithWorldUp, Follow!));
        }

        return target + offset;
    }

    protected override Vector3 PlaceBody(in CameraContext context, float dt, Vector3 previous)
    {
        XAxis.Update(dt, context.Input);
        YAxis.Update(dt, context.Input);
        var target = FollowPoint;
        if (target is null)
        {
            _hasLastFollow = false;
            return previous;
        }

        Recenter(target.Value, dt);
        var desired = OrbitPoint(target.Value, XAxis.Value, YAxis.Value);
        return previous + CameraDamping.Damp(desired - previous, OrbitDamping, dt);
    }

    private void Recenter(Vector3 target, float dt)
    {
        bool looking = MathF.Abs(XAxis.InputValue) > 1e-4f || MathF.Abs(YAxis.InputValue) > 1e-4f;
        _sinceLook = looking || dt < 0f ? 0f : _sinceLook + dt;
        if (!(dt > 0f) || !_hasLastFollow)
        {
            _travel = Vector3.Zero;
        }
        else
        {
            var step = (target - _lastFollow) / dt;
            step.Y = 0f;

            // A fifth of a second of smoothing, so one uneven step does not swing the view.
            _travel += (step - _travel) * MathF.Min(1f, dt / 0.2f);
        }

        _lastFollow = target;
        _hasLastFollow = true;

        var r = Recentering;
        if (!r.Enabled || HeadingFrom != OrbitHeading.World || _sinceLook < r.WaitTime || _travel.Length() < r.MinTargetSpeed)
        {
            _comingAt = 0f;
            return;
        }

        float gap = MathX.DeltaAngle(XAxis.Value, Heading(_travel));
        if (MathF.Abs(gap) > r.MaxAngle)
        {
            _comingAt += dt;
            if (!(r.TowardWaitTime > 0f) || _comingAt < r.TowardWaitTime)
            {
                return;
            }
        }
        else
        {
            _comingAt = 0f;
        }

        float turn = gap * CameraDamping.Damp(1f, r.RecenteringTime, dt);
        float most = MathF.Max(0f, r.MaxTurnSpeed) * dt;
        XAxis.Value = XAxis.Standardize(XAxis.Value + Math.Clamp(turn, -most, most));
    }

    protected override bool TrySwingClear(in CameraContext context, Vector3 anchor, float radius, float minDistance, bool nearbyOnly, out Vector3 body, out float clear)
    {
        body = default;
        clear = 0f;
        var target = FollowPoint;
        var probe = context.Probe;
        if (target is null || probe is null)
        {
            return false;
        }

        float riseStep = (YAxis.MaxValue - YAxis.MinValue) / SwingRiseSteps;
        int count = nearbyOnly ? NearbySwings : SwingOrder.Length;
        for (int i = 0; i < count; i++)
        {
            var (heading, rise) = SwingOrder[i];
            float turn = heading * SwingHeadingStep;
            float lift = rise * riseStep;
            if (YAxis.Value + lift > YAxis.MaxValue + 1e-4f || !OpenAt(target.Value, anchor, radius, minDistance, nearbyOnly, probe, turn, lift, out _, out _))
            {
                continue;
            }

            // The open place found on the coarse steps is as much as a step away; go only as
            // far towards it as it takes to be clear, so the view slides rather than jumps.
            float blocked = 0f;
            float open = 1f;
            for (int k = 0; k < SwingRefinements; k++)
            {
                float mid = (blocked + open) * 0.5f;
                if (OpenAt(target.Value, anchor, radius, minDistance, nearbyOnly, probe, turn * mid, lift * mid, out _, out _))
                {
                    open = mid;
                }
                else
                {
                    blocked = mid;
                }
            }

            OpenAt(target.Value, anchor, radius, minDistance, nearbyOnly, probe, turn * open, lift * open, out body, out clear);
            XAxis.Value = XAxis.Standardize(XAxis.Value + (turn * open));
            YAxis.Value = MathF.Min(YAxis.Value + (lift * open), YAxis.MaxValue);
            return true;
        }

        return false;
    }

    /// <summary>Whether the orbit point turned and raised by the given amounts has a clear way to the anchor: all of it, or at least the minimum.</summary>
    private bool OpenAt(Vector3 target, Vector3 anchor, float radius, float minDistance, bool wholeWay, ICameraCollisionProbe probe, float turn, float lift, out Vector3 point, out float clear)
    {
        point = OrbitPoint(target, XAxis.Standardize(XAxis.Value + turn), MathF.Min(YAxis.Value + lift, YAxis.MaxValue));
        var line = point - anchor;
        float length = line.Length();
        clear = 0f;
        if (length < 1e-4f)
        {
            return false;
        }

        float reach = MathF.Max(length, minDistance);
        clear = reach;
        if (probe.SphereCast(anchor, line / length, radius, reach, Collision.Layers, out float hit) && float.IsFinite(hit) && hit < reach)
        {
            clear = hit;
        }

        return wholeWay ? clear >= reach - 1e-3f : clear >= minDistance;
    }

    private static (int Heading, int Rise)[] BuildSwingOrder()
    {
        var order = new List<(int Heading, int Rise)>();
        for (int rise = 0; rise <= SwingRiseSteps; rise++)
        {
            for (int heading = -SwingHeadingSteps; heading <= SwingHeadingSteps; heading++)
            {
                if (heading != 0 || rise != 0)
                {
                    order.Add((heading, rise));
                }
            }
        }

        // Rising a step costs a little less than turning one, so walls are first looked over.
        order.Sort(static (a, b) => Cost(a).CompareTo(Cost(b)));
        return order.ToArray();

        static float Cost((int Heading, int Rise) c) => MathF.Abs(c.Heading) + (0.8f * c.Rise);
    }
}
