namespace Brackwater.Engine.Navigation;

/// <summary>The result of a path query: its status and its corner points from start to end. Reuse one to avoid allocation.</summary>
public sealed class NavPath
{
    private readonly List<Vector3> _corners;

    public NavPath()
        : this(16)
    {
    }

    /// <summary>A path with room for this many corners before its list grows.</summary>
    public NavPath(int cornerRoom)
    {
        _corners = new List<Vector3>(cornerRoom);
    }

    public PathStatus Status { get; internal set; } = PathStatus.Invalid;

    /// <summary>Corner points in order, the start first and the end last.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    public int CornerCount => _corners.Count;

    /// <summary>Total length along the corners.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < _corners.Count; i++)
            {
                sum += Vector3.Distance(_corners[i - 1], _corners[i]);
            }

            return sum;
        }
    }

    /// <summary>Copies the corners into <paramref name="results"/>; returns how many were written.</summary>
    public int GetCorners(Vector3[] results)
    {
        int n = Math.Min(results.Length, _corners.Count);
        for (int i = 0; i < n; i++)
        {
            results[i] = _corners[i];
        }

        return n;
    }

    /// <summary>A fresh array of the corners (allocates).</summary>
    public Vector3[] ToArray() => _corners.ToArray();

    public void Clear()
    {
        _corners.Clear();
        Status = PathStatus.Invalid;
    }

    internal Vector3 Last => _corners[^1];

    internal void Add(Vector3 p) => _corners.Add(p);

    internal void CopyFrom(NavPath other)
    {
        _corners.Clear();
        for (int i = 0; i < other._corners.Count; i++)
        {
            _corners.Add(other._corners[i]);
        }

        Status = other.Status;
    }
}
