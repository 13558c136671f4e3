namespace Brackwater.Engine.Animation;

/// <summary>
/// A bone's local rotation over clip time, smooth through its keys. A wrapping curve treats
/// its first and last key as the same moment of a loop, so the motion has no kink at the seam.
/// </summary>
public sealed class RotationCurve
{
    private readonly Vector4[] _values;

    public RotationCurve(float[] times, Quaternion[] values, bool wrap)
    {
        CurveMath.CheckKeys(times, values.Length, "rotation");
        Times = times;
        Wrap = wrap && times.Length > 2;
        _values = new Vector4[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            var v = CurveMath.ToVector(Quaternion.Normalize(values[i]));
            _values[i] = i > 0 ? CurveMath.Align(v, _values[i - 1]) : v;
        }
    }

    public float[] Times { get; }

    public bool Wrap { get; }

    public int KeyCount => Times.Length;

    public Quaternion Evaluate(float t)
    {
        var times = Times;
        int last = times.Length - 1;
        if (last == 0 || t <= times[0])
        {
            return CurveMath.ToQuaternion(_values[0]);
        }

        if (t >= times[last])
        {
            return CurveMath.ToQuaternion(_values[last]);
        }

        int i = CurveMath.Segment(times, t);
        float span = times[i + 1] - times[i];
        float u = span > 0 ? (t - times[i]) / span : 0f;
        var p1 = _values[i];
        var p2 = _values[i + 1];
        float t1 = times[i];
        float t2 = times[i + 1];
        Vector4 p0;
        Vector4 p3;
        float t0;
        float t3;
        if (i > 0)
        {
            p0 = _values[i - 1];
            t0 = times[i - 1];
        }
        else if (Wrap)
        {
            p0 = _values[last - 1];
            t0 = t1 - (times[last] - times[last - 1]);
        }
        else
        {
            p0 = p1;
            t0 = t1;
        }

        if (i + 2 <= last)
        {
            p3 = _values[i + 2];
            t3 = times[i + 2];
        }
        else if (Wrap)
        {
            p3 = _values[1];
            t3 = t2 + (times[1] - times[0]);
        }
        else
        {
            p3 = p2;
            t3 = t2;
        }

        p0 = CurveMath.Align(p0, p1);
        p3 = CurveMath.Align(p3, p2);
        return CurveMath.ToQuaternion(CurveMath.Hermite(p0, p1, p2, p3, t0, t1, t2, t3, u));
    }
}
