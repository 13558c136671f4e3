/*
 * Turns a clip time into a position by finding the two keys around it and passing them, with one
 * more key on either side, to CurveMath.Hermite. Outside the key range Evaluate holds the first or
 * last value, so it does not loop the time itself. The key arrays are kept without copying and
 * must stay unchanged after construction.
 */
namespace Brackwater.Engine.Animation;

/// <summary>A 3-vector over clip time (hips offset, root travel), smooth through its keys.</summary>
public sealed class PositionCurve
{
    private readonly Vector3[] _values;

    public PositionCurve(float[] times, Vector3[] values, bool wrap)
    {
        CurveMath.CheckKeys(times, values.Length, "position");
        Times = times;
        _values = values;
        // With two keys there is no inner key to stand in as a neighbour across the seam, so
        // wrapping needs at least three.
        Wrap = wrap && times.Length > 2;
    }

    public float[] Times { get; }

    public bool Wrap { get; }

    public Vector3 First => _values[0];

    public Vector3 Last => _values[^1];

    public Vector3 Evaluate(float t)
    {
        var times = Times;
        int last = times.Length - 1;
        if (last == 0 || t <= times[0])
        {
            return _values[0];
        }

        if (t >= times[last])
        {
            return _values[last];
        }

        int i = CurveMath.Segment(times, t);
        float span = times[i + 1] - times[i];
        float u = span > 0 ? (t - times[i]) / span : 0f;
        var p1 = _values[i];
        var p2 = _values[i + 1];
        float t1 = times[i];
        float t2 = times[i + 1];
        Vector3 p0 = p1;
        Vector3 p3 = p2;
        float t0 = t1;
        float t3 = t2;
        if (i > 0)
        {
            p0 = _values[i - 1];
            t0 = times[i - 1];
        }
        else if (Wrap)
        {
            // The key before the seam, carried over by one loop's change (so travel curves keep going).
            p0 = _values[last - 1] - (_values[last] - _values[0]);
            // Values 0, 1, 4 at times 0, 0.4, 1 give p0 = 1 - 4 = -3 at t0 = -0.6.
            t0 = t1 - (times[last] - times[last - 1]);
        }

        if (i + 2 <= last)
        {
            p3 = _values[i + 2];
            t3 = times[i + 2];
        }
        else if (Wrap)
        {
            p3 = _values[1] + (_values[last] - _values[0]);
            t3 = t2 + (times[1] - times[0]);
        }

        return CurveMath.Hermite(p0, p1, p2, p3, t0, t1, t2, t3, u);
    }
}
