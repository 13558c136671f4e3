namespace Brackwater.Fuzz;

/// <summary>Byte-level damage of the kinds disks, editors and attackers do to a file.</summary>
public static class Mutator
{
    private static readonly int[] Boundaries = [0, -1, 1, 255, 256, 1024, 1025, int.MaxValue, int.MinValue, 1 << 20];

    public static byte[] Mutate(byte[] seed, Random rnd)
    {
        var bytes = (byte[])seed.Clone();
        int steps = 1 + rnd.Next(4);
        for (int s = 0; s < steps; s++)
        {
            bytes = Once(bytes, rnd);
        }

        return bytes;
    }

    private static byte[] Once(byte[] b, Random rnd)
    {
        if (b.Length == 0)
        {
            return [(byte)rnd.Next(256)];
        }

        int at = rnd.Next(b.Length);
        int len = 1 + rnd.Next(Math.Min(16, b.Length - at));
        switch (rnd.Next(8))
        {
            case 0: // overwrite a run with one byte
                b.AsSpan(at, len).Fill((byte)rnd.Next(256));
                return b;
            case 1: // flip a bit
                b[at] ^= (byte)(1 << rnd.Next(8));
                return b;
            case 2: // cut the file short, as a torn write would
                return b[..at];
            case 3: // a length, count or id replaced by a boundary value
                if (b.Length >= 4)
                {
                    BitConverter.GetBytes(Boundaries[rnd.Next(Boundaries.Length)]).CopyTo(b, Math.Min(at, b.Length - 4));
                }

                return b;
            case 4: // a stretch repeated many times
                return [.. b[..at], .. Enumerable.Repeat((byte)rnd.Next(256), len * (1 + rnd.Next(200))), .. b[at..]];
            case 5: // a chunk duplicated elsewhere (records and references given twice)
                int to = rnd.Next(b.Length);
                return [.. b[..to], .. b[at..(at + len)], .. b[to..]];
            case 6: // a chunk removed
                return [.. b[..at], .. b[(at + len)..]];
            default: // random bytes
                rnd.NextBytes(b.AsSpan(at, len));
                return b;
        }
    }
}
