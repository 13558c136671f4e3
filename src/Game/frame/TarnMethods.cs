using Brackwater.Engine.Physics;

namespace Tarn;

/// <summary>The framework's shared math and placement helpers. Stateless; main thread only.</summary>
public static class TarnMethods
{
    /// <summary><paramref name="target"/> takes the world position and rotation of <paramref name="AlighTo"/>.</summary>
    public static void Align(Transform target, Transform AlighTo) =>
        target.SetPositionAndRotation(AlighTo.Position, AlighTo.Rotation);

    /// <summary>Frame-rate independent smoothing: the same share of the gap closes per second whatever the frame time.</summary>
    public static float Damp(float source, float target, float speed, float dt) =>
        MathX.Lerp(source, target, 1f - MathF.Exp(-speed * dt));

    public static Vector3 Damp(Vector3 source, Vector3 target, float speed, float dt) =>
        Vector3.Lerp(source, target, MathX.Clamp01(1f - MathF.Exp(-speed * dt)));

    /// <summary>Turns <paramref name="t"/> at once toward <paramref name="target"/> about the vertical axis only.</summary>
    public static void LookAt(Vector3 target, Transform t)
    {
        if (TryHeading(target, t, out var heading))
        {
            t.Rotation = heading;
        }
    }

    /// <summary>Turns <paramref name="t"/> toward <paramref name="target"/> about the vertical axis, eased by <paramref name="Smoothness"/> per second.</summary>
    public static void LookAt(Vector3 target, Transform t, float Smoothness)
    {
        if (TryHeading(target, t, out var heading))
        {
            float k = MathX.Clamp01(1f - MathF.Exp(-Time.DeltaTime * Smoothness));
            t.Rotation = Quaternion.Normalize(Quaternion.Slerp(t.Rotation, heading, k));
        }
    }

    /// <summary>
    /// The look rotation toward the target with its tilt taken out (x and z of the quaternion
    /// zeroed). A target at the transform's own position gives no heading, and the transform
    /// keeps its rotation instead of snapping to a default.
    /// </summary>
    private static bool TryHeading(Vector3 target, Transform t, out Quaternion heading)
    {
        var direction = target - t.Position;
        if (direction.LengthSquared() < 1e-12f)
        {
            heading = default;
            return false;
        }

        var look = MathX.LookRotation(direction, MathX.Up);
        var flat = new Quaternion(0f, look.Y, 0f, look.W);
        float length = flat.Length();
        if (length < 1e-6f)
        {
            heading = default;
            return false;
        }

        heading = Quaternion.Normalize(flat);
        return true;
    }

    /// <summary>The element nearest to <paramref name="from"/>'s position; the earlier one on a tie; null when there is none.</summary>
    public static Transform? GetClosestTranfrom(Transform?[]? obj, Transform from) => GetClosestTranfrom(obj, from.Position);

    /// <summary>The element nearest to the point; the earlier one on a tie; null when there is none.</summary>
    public static Transform? GetClosestTranfrom(Transform?[]? obj, Vector3 from)
    {
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        if (obj is null)
        {
            return null;
        }

        for (int i = 0; i < obj.Length; i++)
        {
            var candidate = obj[i];
            if (!candidate.IsAlive())
            {
                continue;
            }

            float d = Vector3.Distance(candidate.Position, from);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = candidate;
            }
        }

        return best;
    }

    /// <summary>The transform of the collider nearest to <paramref name="from"/>, measured between transform positions.</summary>
    public static Transform? GetClosestTranfrom(Collider?[]? obj, Transform from)
    {
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        if (obj is null)
        {
            return null;
        }

        var point = from.Position;
        for (int i = 0; i < obj.Length; i++)
        {
            var candidate = obj[i];
            if (!candidate.IsAlive())
            {
                continue;
            }

            float d = Vector3.Distance(candidate.Transform.Position, point);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = candidate.Transform;
            }
        }

        return best;
    }

    /// <summary><paramref name="p"/> when the condition holds, else <paramref name="n"/>.</summary>
    public static T BoolCondition<T>(bool Condition, T p, T n)
        where T : struct => Condition ? p : n;
}
