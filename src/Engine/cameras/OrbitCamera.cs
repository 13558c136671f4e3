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

    protected override Vector3 PlaceBody(in CameraContext context, float dt, Vector3 previous)
    {
        XAxis.Update(dt, context.Input);
        YAxis.Update(dt, context.Input);
        var target = FollowPoint;
        if (target is null)
        {
            return previous;
        }

        var offset = OrbitOffset;
        if (HeadingFrom == OrbitHeading.Target)
        {
            offset = Vector3.Transform(offset, BindingRotation(CameraBinding.LockToTargetWithWorldUp, Follow!));
        }

        var desired = target.Value + offset;
        return previous + CameraDamping.Damp(desired - previous, OrbitDamping, dt);
    }
}
