using Brackwater.Engine.Physics;

namespace Tarn;

/// <summary>The one tag rule every trigger shares: the collider's own object carries the tag.</summary>
internal static class TagMatch
{
    public static bool Carries(Collider other, string? tag) =>
        tag is not null && other.IsAlive() && string.Equals(other.Object.Tag, tag, StringComparison.Ordinal);

    public static bool CarriesAny(Collider other, string[]? tags)
    {
        if (tags is null)
        {
            return false;
        }

        for (int i = 0; i < tags.Length; i++)
        {
            if (Carries(other, tags[i]))
            {
                return true;
            }
        }

        return false;
    }
}
