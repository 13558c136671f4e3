namespace Brackwater.Engine.Animation;

/// <summary>
/// Where one clip time falls among a curve's keys, with the weights of the four keys that
/// shape the value there. Every bone curve of a generated clip shares one key-time array, so
/// a pose finds its place once per clip and each bone then only mixes its own four values.
/// </summary>
internal readonly struct KeyCursor
{
    public readonly int I0;
    public readonly int I1;
    public readonly int I2;
    public readonly int I3;
    public readonly float C0;
    public readonly float C1;
    public readonly float C2;
    public readonly float C3;

    /// <summary>Whether the time lies at or outside the first or last key, so the value is key <see cref="I1"/> alone.</summary>
    public readonly bool Held;

    /// <summary>Whether a neighbour key comes from across a wrapping curve's seam (the others are each other's neighbours in the key list).</summary>
    public readonly bool Seam;

    private KeyCursor(int held)
    {
        I0 = I1 = I2 = I3 = held;
        C1 = 1f;
        C0 = C2 = C3 = 0f;
        Held = true;
    }

    private KeyCursor(int i0, int i1, int i2, int i3, float c0, float c1, float c2, float c3, bool seam)
    {
        Seam = seam;
        I0 = i0;
        I1 = i1;
        I2 = i2;
        I3 = i3;
        C0 = c0;
        C1 = c1;
        C2 = c2;
        C3 = c3;
        Held = false;
    }

    /// <summary>
    /// The cursor of time <paramref name="t"/>: the cubic Hermite through the segment's keys,
    /// with tangents from the neighbours over their real time spans, written as weights of the
    /// four keys (it is linear in them). A wrapping curve takes its neighbours across the seam.
    /// </summary>
    public static KeyCursor Locate(float[] times, bool wrap, float t)
    {
        int last = times.Length - 1;
        if (last == 0 || t <= times[0])
        {
            return new KeyCursor(0);
        }

        if (t >= times[last])
        {
            return new KeyCursor(last);
        }

        return Within(times, wrap, t, CurveMath.Segment(times, t));
    }

    /// <summary>
    /// As <see cref="Locate(float[], bool, float)"/>, starting from the segment found last time
    /// (<paramref name="segment"/>, updated): playing time moves forward a key or so per frame,
    /// so the place is usually the same segment or the next; anything else is searched afresh.
    /// </summary>
    public static KeyCursor Locate(float[] times, bool wrap, float t, ref int segment)
    {
        int last = times.Length - 1;
        if (last == 0 || t <= times[0])
        {
            return new KeyCursor(0);
        }

        if (t >= times[last])
        {
            return new KeyCursor(last);
        }

        segment = CurveMath.SegmentFrom(times, t, segment);
        return Within(times, wrap, t, segment);
    }

    // The weights of time t inside segment i (keys i and i + 1), the time strictly inside the key range.
    private static KeyCursor Within(float[] times, bool wrap, float t, int i)
    {
        int last = times.Length - 1;
        float t1 = times[i];
        float t2 = times[i + 1];
        float span = t2 - t1;
        float u = span > 0 ? (t - t1) / span : 0f;
        int i0 = i;
        int i3 = i + 1;
        float t0 = t1;
        float t3 = t2;
        bool seam = false;
        if (i > 0)
        {
            i0 = i - 1;
            t0 = times[i - 1];
        }
        else if (wrap)
        {
            i0 = last - 1;
            t0 = t1 - (times[last] - times[last - 1]);
            seam = true;
        }

        if (i + 2 <= last)
        {
            i3 = i + 2;
            t3 = times[i + 2];
        }
        else if (wrap)
        {
            i3 = 1;
            t3 = t2 + (times[1] - times[0]);
            seam = true;
        }

        float u2 = u * u;
        float u3 = u2 * u;
        float h00 = (2f * u3) - (3f * u2) + 1f;
        float h10 = u3 - (2f * u2) + u;
        float h01 = (-2f * u3) + (3f * u2);
        float h11 = u3 - u2;
        float c0 = 0f;
        float c1 = h00;
        float c2 = h01;
        float c3 = 0f;

        // Outgoing tangent at key 1: across keys 0 → 2 scaled to the segment, or the segment's own chord.
        if (t2 - t0 > 1e-6f)
        {
            float s = span / (t2 - t0);
            c2 += h10 * s;
            c0 -= h10 * s;
        }
        else
        {
            c2 += h10;
            c1 -= h10;
        }

        // Incoming tangent at key 2: across keys 1 → 3 scaled to the segment, or the chord.
        if (t3 - t1 > 1e-6f)
        {
            float s = span / (t3 - t1);
            c3 += h11 * s;
            c1 -= h11 * s;
        }
        else
        {
            c2 += h11;
            c1 -= h11;
        }

        return new KeyCursor(i0, i, i + 1, i3, c0, c1, c2, c3, seam);
    }
}
