namespace Brackwater.Engine.Rendering;

/// <summary>
/// The bones that move one vertex of a skinned mesh, at most four, with how much each counts.
/// Indices point into the skinned renderer's bone list. Weights need not add up to one:
/// skinning uses <see cref="Normalized"/>, so data written by hand or blended from several
/// sources stays sound.
/// </summary>
public struct BoneWeight : IEquatable<BoneWeight>
{
    public int BoneIndex0;
    public int BoneIndex1;
    public int BoneIndex2;
    public int BoneIndex3;
    public float Weight0;
    public float Weight1;
    public float Weight2;
    public float Weight3;

    public BoneWeight(int bone0, float weight0, int bone1 = 0, float weight1 = 0f, int bone2 = 0, float weight2 = 0f, int bone3 = 0, float weight3 = 0f)
    {
        BoneIndex0 = bone0;
        BoneIndex1 = bone1;
        BoneIndex2 = bone2;
        BoneIndex3 = bone3;
        Weight0 = weight0;
        Weight1 = weight1;
        Weight2 = weight2;
        Weight3 = weight3;
    }

    /// <summary>A vertex that follows one bone only.</summary>
    public static BoneWeight Single(int bone) => new(bone, 1f);

    /// <summary>
    /// The same influences scaled to add up to one. Negative or non-finite weights, and any
    /// weight on a negative bone index, count as nothing; a vertex left with no weight at all
    /// follows its first bone (bone 0 when that index is negative), so it never collapses to
    /// the origin.
    /// </summary>
    public readonly BoneWeight Normalized()
    {
        float w0 = Clean(BoneIndex0, Weight0), w1 = Clean(BoneIndex1, Weight1), w2 = Clean(BoneIndex2, Weight2), w3 = Clean(BoneIndex3, Weight3);
        float sum = w0 + w1 + w2 + w3;
        if (!(sum > 0f))
        {
            return new BoneWeight(Math.Max(BoneIndex0, 0), 1f, Math.Max(BoneIndex1, 0), 0f, Math.Max(BoneIndex2, 0), 0f, Math.Max(BoneIndex3, 0), 0f);
        }

        float k = 1f / sum;
        return new BoneWeight(Math.Max(BoneIndex0, 0), w0 * k, Math.Max(BoneIndex1, 0), w1 * k, Math.Max(BoneIndex2, 0), w2 * k, Math.Max(BoneIndex3, 0), w3 * k);
    }

    /// <summary>
    /// <see cref="Normalized"/>, with the influences sorted heaviest first and the empty ones
    /// last, naming the first bone: a skinning loop may then stop at the first empty influence
    /// and never meets a bone index no weight asked for.
    /// </summary>
    public readonly BoneWeight HeaviestFirst()
    {
        var w = Normalized();
        Span<int> index = stackalloc int[4];
        Span<float> weight = stackalloc float[4];
        int used = 0;
        for (int k = 0; k < 4; k++)
        {
            float wk = w.WeightAt(k);
            if (wk <= 0f)
            {
                continue;
            }

            // Insertion by weight; equal weights keep their order.
            int at = used++;
            while (at > 0 && weight[at - 1] < wk)
            {
                weight[at] = weight[at - 1];
                index[at] = index[at - 1];
                at--;
            }

            weight[at] = wk;
            index[at] = w.IndexAt(k);
        }

        for (int k = used; k < 4; k++)
        {
            weight[k] = 0f;
            index[k] = index[0];
        }

        return new BoneWeight(index[0], weight[0], index[1], weight[1], index[2], weight[2], index[3], weight[3]);
    }

    /// <summary>The index of influence 0…3.</summary>
    public readonly int IndexAt(int slot) => slot switch
    {
        0 => BoneIndex0,
        1 => BoneIndex1,
        2 => BoneIndex2,
        3 => BoneIndex3,
        _ => throw new ArgumentOutOfRangeException(nameof(slot)),
    };

    /// <summary>The weight of influence 0…3, as stored.</summary>
    public readonly float WeightAt(int slot) => slot switch
    {
        0 => Weight0,
        1 => Weight1,
        2 => Weight2,
        3 => Weight3,
        _ => throw new ArgumentOutOfRangeException(nameof(slot)),
    };

    public readonly bool Equals(BoneWeight other) =>
        BoneIndex0 == other.BoneIndex0 && BoneIndex1 == other.BoneIndex1 && BoneIndex2 == other.BoneIndex2 && BoneIndex3 == other.BoneIndex3
        && Weight0.Equals(other.Weight0) && Weight1.Equals(other.Weight1) && Weight2.Equals(other.Weight2) && Weight3.Equals(other.Weight3);

    public override readonly bool Equals(object? obj) => obj is BoneWeight other && Equals(other);

    public override readonly int GetHashCode() =>
        HashCode.Combine(HashCode.Combine(BoneIndex0, BoneIndex1, BoneIndex2, BoneIndex3), HashCode.Combine(Weight0, Weight1, Weight2, Weight3));

    public static bool operator ==(BoneWeight left, BoneWeight right) => left.Equals(right);

    public static bool operator !=(BoneWeight left, BoneWeight right) => !left.Equals(right);

    private static float Clean(int index, float w) => index >= 0 && float.IsFinite(w) && w > 0f ? w : 0f;
}
