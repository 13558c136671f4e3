namespace Brackwater.Engine;

/// <summary>
/// A count that moves whenever the shape of any object tree changes: an object shown or hidden,
/// a component added, enabled, disabled or destroyed, a transform moved to another parent or
/// to another place among its siblings. Whoever caches a walk of a tree (the UI layout) compares
/// it instead of walking the tree again to find out.
/// </summary>
internal static class HierarchyChanges
{
    public static int Stamp { get; private set; }

    public static void Note() => Stamp++;
}
