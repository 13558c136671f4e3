using System.Runtime.CompilerServices;

namespace Brackwater.Engine;

/// <summary>Room for the member lists a component is in (its three hook lists and one of a system's), without an array of its own.</summary>
[InlineArray(Length)]
internal struct InlineMemberships
{
    public const int Length = 4;

    private Membership _first;
}
