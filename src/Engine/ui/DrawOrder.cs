namespace Brackwater.Engine.UI;

/// <summary>
/// Which of two objects the UI draws later, and so on top: root canvases stack by their sorting
/// order, and inside one tree the walk is depth-first, children over their parent and later
/// siblings over earlier ones. Objects under no canvas follow the same tree rule, with a scene's
/// roots in their scene order. Nothing here allocates.
/// </summary>
internal static class DrawOrder
{
    /// <summary>Whether <paramref name="a"/> is drawn above <paramref name="b"/>; false for the same object or when neither order is known.</summary>
    public static bool IsAbove(Transform a, Transform b)
    {
        if (ReferenceEquals(a, b))
        {
            return false;
        }

        var canvasA = RootCanvasOf(a);
        var canvasB = RootCanvasOf(b);
        if (canvasA is not null && canvasB is not null && !ReferenceEquals(canvasA, canvasB))
        {
            return Canvas.DrawsBefore(canvasB, canvasA);
        }

        return ComesLaterInTree(a, b);
    }

    private static Canvas? RootCanvasOf(Transform t)
    {
        Canvas? outermost = null;
        for (var p = t; p is not null; p = p.Parent)
        {
            var canvas = p.Object.GetComponent<Canvas>();
            if (canvas is not null)
            {
                outermost = canvas;
            }
        }

        return outermost;
    }

    private static bool ComesLaterInTree(Transform a, Transform b)
    {
        int depthA = DepthOf(a);
        int depthB = DepthOf(b);
        var x = a;
        var y = b;
        for (int d = depthA; d > depthB; d--)
        {
            x = x.Parent!;
        }

        for (int d = depthB; d > depthA; d--)
        {
            y = y.Parent!;
        }

        if (ReferenceEquals(x, y))
        {
            // One holds the other: what lies inside is drawn after its holder.
            return depthA > depthB;
        }

        while (!ReferenceEquals(x.Parent, y.Parent))
        {
            x = x.Parent!;
            y = y.Parent!;
        }

        if (x.Parent is not null || ReferenceEquals(x.Object._scene, y.Object._scene))
        {
            return x.GetSiblingIndex() > y.GetSiblingIndex();
        }

        return false;
    }

    private static int DepthOf(Transform t)
    {
        int depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }

        return depth;
    }
}
