using Brackwater.Engine.Animation;
using Brackwater.Engine.Rendering;

namespace Brackwater.Game.Cast;

/// <summary>
/// Gathers bone influences for one vertex while the skin is built, then keeps the four
/// strongest: a vertex can sit where a limb, a joint blend and a shoulder pull all reach it.
/// </summary>
internal sealed class SkinWeightMix
{
    private readonly float[] _weights = new float[HumanBones.Count];

    public void Clear() => Array.Clear(_weights);

    public void Add(HumanBodyBones bone, float weight)
    {
        if (weight > 0f)
        {
            _weights[(int)bone] += weight;
        }
    }

    public void Add(SkinInfluence[] influences, float scale)
    {
        foreach (var i in influences)
        {
            Add(i.Bone, i.Weight * scale);
        }
    }

    /// <summary>
    /// Cross-fades between the stops that bracket <paramref name="at"/>. Stops are in order
    /// along the piece, rising or falling (a limb's stops run down from its root).
    /// </summary>
    public void AddAlong(SkinWeightStop[] stops, float at, float scale = 1f)
    {
        float sign = stops[^1].At >= stops[0].At ? 1f : -1f;
        at *= sign;
        if (at <= stops[0].At * sign)
        {
            Add(stops[0].Influences, scale);
            return;
        }

        for (int i = 1; i < stops.Length; i++)
        {
            float from = stops[i - 1].At * sign;
            float to = stops[i].At * sign;
            if (at <= to)
            {
                float t = Smooth((at - from) / MathF.Max(to - from, 1e-6f));
                Add(stops[i - 1].Influences, scale * (1f - t));
                Add(stops[i].Influences, scale * t);
                return;
            }
        }

        Add(stops[^1].Influences, scale);
    }

    /// <summary>Weakens everything gathered so far, to make room for influences added after.</summary>
    public void Scale(float factor)
    {
        for (int i = 0; i < _weights.Length; i++)
        {
            _weights[i] *= factor;
        }
    }

    /// <summary>Moves a share of everything gathered so far over to <paramref name="bone"/>.</summary>
    public void Pull(HumanBodyBones bone, float share)
    {
        share = Math.Clamp(share, 0f, 1f);
        if (share <= 0f)
        {
            return;
        }

        float total = 0f;
        for (int i = 0; i < _weights.Length; i++)
        {
            total += _weights[i];
            _weights[i] *= 1f - share;
        }

        _weights[(int)bone] += share * total;
    }

    public BoneWeight Take()
    {
        int[] best = [-1, -1, -1, -1];
        for (int b = 0; b < _weights.Length; b++)
        {
            float w = _weights[b];
            if (w <= 1e-4f)
            {
                continue;
            }

            for (int k = 0; k < 4; k++)
            {
                if (best[k] < 0 || w > _weights[best[k]])
                {
                    for (int m = 3; m > k; m--)
                    {
                        best[m] = best[m - 1];
                    }

                    best[k] = b;
                    break;
                }
            }
        }

        float W(int k) => best[k] < 0 ? 0f : _weights[best[k]];
        int I(int k) => Math.Max(best[k], 0);
        var weight = new BoneWeight(I(0), W(0), I(1), W(1), I(2), W(2), I(3), W(3)).Normalized();
        Clear();
        return weight;
    }

    /// <summary>Eases a 0…1 blend so the bend has no corner where it starts or ends.</summary>
    public static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
