namespace Brackwater.Engine.Cameras;

/// <summary>
/// A path for dolly shots: waypoints in the track's local space joined by a smooth curve
/// through every waypoint (or straight lines), open or looped. Positions along it are
/// counted in waypoints, distance or a 0…1 share of the length.
/// </summary>
public sealed class DollyTrack : Component
{
    public List<Vector3> Waypoints = new();

    /// <summary>The last waypoint joins back to the first.</summary>
    public bool Looped;

    /// <summary>Curve through the waypoints; off joins them with straight lines.</summary>
    public bool Smooth = true;

    /// <summary>Samples per segment of the distance table.</summary>
    public int Resolution = 20;

    // Distance table, rebuilt when the waypoints, the settings or the placement change.
    private float[] _cumulative = Array.Empty<float>();
    private Vector3[] _cachedWaypoints = Array.Empty<Vector3>();
    private int _cachedVersion = -1;
    private bool _cachedLooped;
    private bool _cachedSmooth;
    private int _cachedResolution;

    /// <summary>Segments between waypoints (a looped track has one more, closing it).</summary>
    public int SegmentCount
    {
        get
        {
            int n = Waypoints.Count;
            return n < 2 ? 0 : Looped ? n : n - 1;
        }
    }

    /// <summary>Length in world units.</summary>
    public float PathLength
    {
        get
        {
            EnsureDistanceTable();
            return _cumulative.Length == 0 ? 0f : _cumulative[^1];
        }
    }

    public float MinPosition(PathPositionUnits units) => 0f;

    public float MaxPosition(PathPositionUnits units) => units switch
    {
        PathPositionUnits.Distance => PathLength,
        PathPositionUnits.Normalized => 1f,
        _ => SegmentCount,
    };

    /// <summary>A position brought onto the track: wrapped on a looped track, clamped on an open one.</summary>
    public float StandardizePosition(float position, PathPositionUnits units)
    {
        float max = MaxPosition(units);
        if (!float.IsFinite(position) || max <= 0f)
        {
            return 0f;
        }

        if (Looped)
        {
            float r = position % max;
            return r < 0f ? r + max : r;
        }

        return Math.Clamp(position, 0f, max);
    }

    /// <summary>World position at a path position.</summary>
    public Vector3 EvaluatePosition(float position, PathPositionUnits units)
    {
        var local = LocalPoint(ToWaypointUnits(position, units));
        return Transform.TransformPoint(local);
    }

    /// <summary>World direction of travel (unit length) at a path position.</summary>
    public Vector3 EvaluateTangent(float position, PathPositionUnits units)
    {
        var local = LocalTangent(ToWaypointUnits(position, units));
        var world = Transform.TransformDirection(local);
        float len = world.Length();
        return len > 1e-6f ? world / len : Transform.Forward;
    }

    /// <summary>Rotation that faces along the track with world up kept up.</summary>
    public Quaternion EvaluateOrientation(float position, PathPositionUnits units) =>
        MathX.LookRotation(EvaluateTangent(position, units), MathX.Up);

    /// <summary>Converts a path position to waypoint units.</summary>
    public float ToWaypointUnits(float position, PathPositionUnits units)
    {
        switch (units)
        {
            case PathPositionUnits.Distance:
                return DistanceToWaypointUnits(StandardizePosition(position, units));
            case PathPositionUnits.Normalized:
                return DistanceToWaypointUnits(StandardizePosition(position, units) * PathLength);
            default:
                return StandardizePosition(position, PathPositionUnits.Waypoints);
        }
    }

    /// <summary>Converts a position in waypoint units to other units.</summary>
    public float FromWaypointUnits(float waypoints, PathPositionUnits units)
    {
        if (units == PathPositionUnits.Waypoints)
        {
            return StandardizePosition(waypoints, units);
        }

        EnsureDistanceTable();
        int segments = SegmentCount;
        if (segments == 0)
        {
            return 0f;
        }

        float u = StandardizePosition(waypoints, PathPositionUnits.Waypoints) * _cachedResolution;
        int i = Math.Min((int)u, _cumulative.Length - 2);
        float d = MathX.LerpUnclamped(_cumulative[i], _cumulative[i + 1], u - i);
        float length = _cumulative[^1];
        return units == PathPositionUnits.Normalized ? (length > 0f ? d / length : 0f) : d;
    }

    /// <summary>Forces the distance table to be rebuilt (it also notices edits of the waypoints by itself).</summary>
    public void InvalidateDistanceTable() => _cachedVersion = -1;

    private float DistanceToWaypointUnits(float distance)
    {
        EnsureDistanceTable();
        var c = _cumulative;
        if (c.Length < 2)
        {
            return 0f;
        }

        if (distance <= 0f)
        {
            return 0f;
        }

        if (distance >= c[^1])
        {
            return SegmentCount;
        }

        int lo = 0;
        int hi = c.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (c[mid] <= distance)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        float span = c[hi] - c[lo];
        float f = span > 1e-9f ? (distance - c[lo]) / span : 0f;
        return (lo + f) / _cachedResolution;
    }

    private Vector3 LocalPoint(float u)
    {
        int n = Waypoints.Count;
        if (n == 0)
        {
            return Vector3.Zero;
        }

        if (n == 1)
        {
            return Waypoints[0];
        }

        Segment(u, out int i, out float t);
        var p1 = Waypoints[i];
        var p2 = Waypoint(i + 1);
        if (!Smooth)
        {
            return Vector3.Lerp(p1, p2, t);
        }

        var p0 = Waypoint(i - 1);
        var p3 = Waypoint(i + 2);
        float t2 = t * t;
        float t3 = t2 * t;
        return 0.5f * ((2f * p1) + ((p2 - p0) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) + (((3f * p1) - p0 - (3f * p2) + p3) * t3));
    }

    private Vector3 LocalTangent(float u)
    {
        int n = Waypoints.Count;
        if (n < 2)
        {
            return MathX.Forward;
        }

        Segment(u, out int i, out float t);
        var p1 = Waypoints[i];
        var p2 = Waypoint(i + 1);
        if (!Smooth)
        {
            return p2 - p1;
        }

        var p0 = Waypoint(i - 1);
        var p3 = Waypoint(i + 2);
        var d = 0.5f * ((p2 - p0) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * (2f * t)) + (((3f * p1) - p0 - (3f * p2) + p3) * (3f * t * t)));
        return d.LengthSquared() > 1e-12f ? d : p2 - p1;
    }

    private void Segment(float u, out int index, out float t)
    {
        int segments = SegmentCount;
        if (u >= segments)
        {
            index = segments - 1;
            t = 1f;
            return;
        }

        index = Math.Max(0, (int)MathF.Floor(u));
        t = u - index;
    }

    /// <summary>Waypoint by index, wrapped on a looped track and extended straight past the ends of an open one.</summary>
    private Vector3 Waypoint(int i)
    {
        int n = Waypoints.Count;
        if (Looped)
        {
            return Waypoints[((i % n) + n) % n];
        }

        if (i < 0)
        {
            return (2f * Waypoints[0]) - Waypoints[1];
        }

        if (i >= n)
        {
            return (2f * Waypoints[n - 1]) - Waypoints[n - 2];
        }

        return Waypoints[i];
    }

    private void EnsureDistanceTable()
    {
        int version = Transform.Version;
        int resolution = Math.Clamp(Resolution, 1, 1000);
        if (version == _cachedVersion && _cachedLooped == Looped && _cachedSmooth == Smooth
            && _cachedResolution == resolution && SameWaypoints())
        {
            return;
        }

        int n = Waypoints.Count;
        if (_cachedWaypoints.Length != n)
        {
            _cachedWaypoints = new Vector3[n];
        }

        Waypoints.CopyTo(_cachedWaypoints);
        _cachedVersion = version;
        _cachedLooped = Looped;
        _cachedSmooth = Smooth;
        _cachedResolution = resolution;

        int segments = SegmentCount;
        int samples = segments == 0 ? 0 : (segments * resolution) + 1;
        if (_cumulative.Length != samples)
        {
            _cumulative = new float[samples];
        }

        if (samples == 0)
        {
            return;
        }

        var previous = Transform.TransformPoint(LocalPoint(0f));
        _cumulative[0] = 0f;
        for (int s = 1; s < samples; s++)
        {
            var p = Transform.TransformPoint(LocalPoint((float)s / resolution));
            _cumulative[s] = _cumulative[s - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
    }

    private bool SameWaypoints()
    {
        var w = Waypoints;
        if (w.Count != _cachedWaypoints.Length)
        {
            return false;
        }

        for (int i = 0; i < w.Count; i++)
        {
            if (w[i] != _cachedWaypoints[i])
            {
                return false;
            }
        }

        return true;
    }
}
