using System.Numerics;

namespace Brackwater.Autoplay;

/// <summary>
/// How a person follows the guidance line with a stick: head for the end of the stretch of
/// line they are standing on, and push the stick that way as the camera sees it.
/// </summary>
public static class Steering
{
    /// <summary>Index of the corner to head for, or -1 when the line is too short to follow.</summary>
    /// <remarks>
    /// The stretch nearest the player (on the ground plane) is the one being walked; its far end
    /// is the next corner, unless the player already stands within <paramref name="reach"/> of
    /// it, when the corner after it is taken. The last corner is returned once it is the only
    /// one left, so the caller can tell arrival by its distance.
    /// </remarks>
    public static int NextCorner(List<Vector3> corners, Vector3 player, float reach)
    {
        int count = corners.Count;
        if (count == 0)
        {
            return -1;
        }

        if (count == 1)
        {
            return 0;
        }

        var p = Flat(player);
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i + 1 < count; i++)
        {
            float d = DistanceToSegment(p, Flat(corners[i]), Flat(corners[i + 1]));

            // Ties go to the later stretch: at a corner the way on is the one that counts.
            if (d <= bestDistance + 1e-4f)
            {
                bestDistance = d;
                best = i;
            }
        }

        int next = best + 1;
        while (next < count - 1 && Vector2.Distance(p, Flat(corners[next])) < reach)
        {
            next++;
        }

        return next;
    }

    /// <summary>Distance on the ground plane, ignoring height (the line floats above the ground).</summary>
    public static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(Flat(a), Flat(b));

    /// <summary>
    /// The stick (x: "Horizontal", y: "Vertical", length at most 1) that moves the character
    /// along <paramref name="direction"/> when the stick is read relative to a camera with the
    /// given forward and right vectors. Height is ignored; a zero direction gives a centred stick.
    /// </summary>
    public static Vector2 Stick(Vector3 direction, Vector3 cameraForward, Vector3 cameraRight)
    {
        var d = Flat(direction);

        // The input step flattens and normalises the camera's forward; a pitched camera's raw
        // forward is shorter on the ground and would skew the solve towards "Vertical".
        var f = SafeNormalize(Flat(cameraForward));
        var r = SafeNormalize(Flat(cameraRight));
        if (d.LengthSquared() < 1e-8f)
        {
            return Vector2.Zero;
        }

        // Solve d = v·f + h·r in the ground plane; f and r need not be square to each other.
        float det = (r.X * f.Y) - (r.Y * f.X);
        if (MathF.Abs(det) < 1e-6f)
        {
            // A camera looking straight down or up has no usable frame: assume the world's.
            f = Vector2.UnitY;
            r = Vector2.UnitX;
            det = 1f;
        }

        float h = ((d.X * f.Y) - (d.Y * f.X)) / det;
        float v = ((r.X * d.Y) - (r.Y * d.X)) / det;
        var stick = new Vector2(h, v);
        float length = stick.Length();
        return length > 1e-6f ? stick / length : Vector2.Zero;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static Vector2 SafeNormalize(Vector2 v)
    {
        float length = v.Length();
        return length > 1e-6f ? v / length : Vector2.Zero;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        float t = lengthSquared < 1e-8f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return Vector2.Distance(p, a + (ab * t));
    }
}
