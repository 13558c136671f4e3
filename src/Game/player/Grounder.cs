using Brackwater.Engine.Physics;

namespace Tarn;

/// <summary>
/// Shared ground-test settings: a few downward probes around a character's feet. One asset may
/// serve many characters; the test both answers and settles the body onto the ground it finds.
/// </summary>
public sealed class Grounder : IAsset
{
    /// <summary>Tilt the body to the averaged ground normal.</summary>
    public bool HandleRotation;

    /// <summary>Damping rate of the height snap, per second.</summary>
    public float PositionSpeed = 15f;

    /// <summary>Rate of the slope tilt, per second.</summary>
    public float RotationSpeed = 3f;

    /// <summary>Probe points in the body's local space; one ground ray per entry, in order.</summary>
    public Vector3[] GroundCheckOffset = [];

    /// <summary>Editor-only drawing of the probe rays; play ignores it.</summary>
    public bool Debuging;

    public Grounder()
        : this("Grounder")
    {
    }

    public Grounder(string name) => Name = name;

    public string Name { get; }

    /// <summary>
    /// Whether any probe finds ground within reach. On a hit the transform's height glides
    /// toward the average of the probe heights, with the current height as one extra vote and a
    /// missing probe voting for the current height too, so one probe over a gap pulls the body
    /// down only part of the way. The last argument is the caller; the test does not use it.
    /// </summary>
    public bool Grounded(Transform transform, float checkDistance, float checkOffset, int groundMask, CharacterController? controller)
    {
        _ = controller;
        var probes = GroundCheckOffset;
        if (probes is null || probes.Length == 0)
        {
            return false;
        }

        var p = transform.Position;
        var rotation = transform.Rotation;
        float length = checkDistance + checkOffset;
        float heights = p.Y;
        var normals = Vector3.Zero;
        bool any = false;
        for (int i = 0; i < probes.Length; i++)
        {
            var origin = new Vector3(p.X, p.Y + checkDistance, p.Z) + Vector3.Transform(probes[i], rotation);

            // A ray of no length reaches nothing: right after a jump the feet still touch the
            // ground, and a cast that counted a touch at distance 0 would undo the jump.
            if (length > 0f && Physics.Raycast(origin, Down, out var hit, length, groundMask, QueryTriggerInteraction.Ignore))
            {
                heights += hit.Point.Y;
                normals += hit.Normal;
                any = true;
            }
            else
            {
                heights += p.Y;
            }
        }

        if (!any)
        {
            return false;
        }

        float dt = Time.DeltaTime;
        float target = heights / (probes.Length + 1);
        transform.Position = new Vector3(p.X, TarnMethods.Damp(p.Y, target, PositionSpeed, dt), p.Z);
        if (HandleRotation)
        {
            var normal = normals / probes.Length;
            if (normal.LengthSquared() > 1e-10f)
            {
                var current = transform.Rotation;
                var tilt = FromTo(Vector3.Transform(MathX.Up, current), Vector3.Normalize(normal)) * current;
                transform.Rotation = Quaternion.Normalize(Quaternion.Slerp(current, tilt, MathX.Clamp01(dt * RotationSpeed)));
            }
        }

        return true;
    }

    private static readonly Vector3 Down = new(0f, -1f, 0f);

    /// <summary>The shortest rotation that turns unit vector <paramref name="from"/> onto unit vector <paramref name="to"/>.</summary>
    internal static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.999999f)
        {
            return Quaternion.Identity;
        }

        if (d < -0.999999f)
        {
            var axis = Vector3.Cross(MathX.Right, from);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(MathX.Forward, from);
            }

            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }
}
