/*
 * Keys built meshes by content: a record's generated equality compares the Rest array by
 * reference, so a dictionary must be given Comparer to match separately made but equal arrays.
 */
using Brackwater.Engine.Characters;

namespace Brackwater.Game.Cast;

/// <summary>What a shared cast mesh is and the body it was fitted to, compared by value.</summary>
internal readonly record struct CastMeshKey(string What, BodyBuild Build, Vector3[] Rest)
{
    public static readonly IEqualityComparer<CastMeshKey> Comparer = new ByValue();

    private sealed class ByValue : IEqualityComparer<CastMeshKey>
    {
        public bool Equals(CastMeshKey a, CastMeshKey b) =>
            a.Build == b.Build && string.Equals(a.What, b.What, StringComparison.Ordinal) && a.Rest.AsSpan().SequenceEqual(b.Rest);

        /// <summary>
        /// Covers the same values as Equals, element by element, so Rest must not change while its
        /// key is stored.
        /// </summary>
        public int GetHashCode(CastMeshKey k)
        {
            var hash = new HashCode();
            hash.Add(k.What, StringComparer.Ordinal);
            hash.Add(k.Build);
            foreach (var v in k.Rest)
            {
                hash.Add(v);
            }

            return hash.ToHashCode();
        }
    }
}
