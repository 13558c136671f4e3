namespace Brackwater.Engine.Rendering;

/// <summary>
/// Reusable vertex storage for a line's ribbon: two vertices per line point (left, right),
/// consecutive pairs forming one quad. Grows and never shrinks, so rebuilding every frame
/// allocates nothing once warm.
/// </summary>
public sealed class RibbonBuffer
{
    public Vector3[] Positions = new Vector3[16];
    public Vector2[] UVs = new Vector2[16];
    public Color[] Colors = new Color[16];

    /// <summary>Number of vertices in use (twice the number of line points, or 0).</summary>
    public int VertexCount;

    internal void Ensure(int vertices)
    {
        if (Positions.Length >= vertices)
        {
            return;
        }

        int n = Math.Max(vertices, Positions.Length * 2);
        Array.Resize(ref Positions, n);
        Array.Resize(ref UVs, n);
        Array.Resize(ref Colors, n);
    }
}
