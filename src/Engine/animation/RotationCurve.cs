using System.Runtime.CompilerServices;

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

    public Quaternion Evaluate(float t) => Evaluate(KeyCursor.Locate(Times, Wrap, t));

    /// <summary>The rotation at a place found on this curve's key times (or on another curve's identical ones).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal Quaternion Evaluate(in KeyCursor at)
    {
        var p1 = _values[at.I1];
        if (at.Held)
        {
            return CurveMath.ToQuaternion(p1);
        }

        var p2 = _values[at.I2];

        // Keys are stored each on its predecessor's side, so neighbours in the list already take
        // the short way; only a neighbour from across the seam may need turning to its key's side.
        var p0 = _values[at.I0];
        var p3 = _values[at.I3];
        if (at.Seam)
        {
            p0 = CurveMath.Align(p0, p1);
            p3 = CurveMath.Align(p3, p2);
        }
        return CurveMath.ToQuaternion((p0 * at.C0) + (p1 * at.C1) + (p2 * at.C2) + (p3 * at.C3));
    }
}
