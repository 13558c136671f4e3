namespace Brackwater.Engine.Animation;

/// <summary>
/// A float over time through keys, smooth between them (tangents from the neighbouring keys), held flat
/// before the first and after the last key. Designer fields use it for shapes such as
/// "how strongly to turn over the state's normalised time".
/// </summary>
public sealed class AnimationCurve
{
    public Keyframe[] keys = [];

    public AnimationCurve()
    {
    }

    public AnimationCurve(params Keyframe[] keys) => this.keys = keys;

    public static AnimationCurve Constant(float value) => new(new Keyframe(0, value), new Keyframe(1, value));

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public float Evaluate(float t)
    {
        var k = keys;
        if (k.Length == 0)
        {
            return 0f;
        }

        if (t <= k[0].time || k.Length == 1)
        {
            return k[0].value;
        }

        int last = k.Length - 1;
        if (t >= k[last].time)
        {
            return k[last].value;
        }

        int i = 0;
        while (i < last - 1 && t >= k[i + 1].time)
        {
            i++;
        }

        float span = k[i + 1].time - k[i].time;
        float u = span > 0 ? (t - k[i].time) / span : 0f;
        var a = i > 0 ? k[i - 1] : k[i];
        var d = i + 2 <= last ? k[i + 2] : k[i + 1];
        return CurveMath.Hermite(a.value, k[i].value, k[i + 1].value, d.value, a.time, k[i].time, k[i + 1].time, d.time, u);
    }
}
