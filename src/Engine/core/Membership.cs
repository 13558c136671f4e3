namespace Brackwater.Engine;

/// <summary>One list a component is in, and its slot there.</summary>
internal struct Membership
{
    public MemberList List;
    public int Slot;
}
