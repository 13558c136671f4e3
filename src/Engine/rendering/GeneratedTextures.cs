/*
 * Computes small images pixel by pixel and hands them out from a table keyed by name. A lookup
 * returns the kept texture or goes through a switch to the method that draws it, and the result is
 * stored before it is returned. Irregular patterns come from an integer hash of coordinates and a
 * seed, used directly or blended into smooth noise, so there is no random state and the order of
 * requests cannot change a picture. One lock, taken on the table, guards both the table and the
 * set of names already warned about.
 */
namespace Brackwater.Engine.Rendering;

/// <summary>
/// Textures drawn by code, by name: "checker", "grass", "cobble", "wood", "stripes",
/// "soft dot" and "line arrow". Each is made on first use and kept; the same name always
/// gives the same pixels. Games may add their own with <see cref="Register"/>.
/// </summary>
public static class GeneratedTextures
{
    private static readonly Dictionary<string, TextureData> Made = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    /// <summary>
    /// Lookups do not read this list; the switch in Make decides what can be drawn, so a new
    /// drawing needs an entry in both.
    /// </summary>
    public static readonly string[] BuiltInNames = ["checker", "grass", "cobble", "wood", "stripes", "soft dot", "line arrow"];

    /// <summary>The texture of that name, or null (reported once) when no such texture exists.</summary>
    public static TextureData? Get(string name)
    {
        // Held while drawing too, so two threads asking for the same new name share one texture;
        // other lookups wait meanwhile.
        lock (Made)
        {
            if (Made.TryGetValue(name, out var t))
            {
                return t;
            }

            t = Make(name);
            if (t is null)
            {
                // Only the warning is remembered, not the miss, so a texture registered later
                // under this name is still found.
                if (Reported.Add(name))
                {
                    Log.Warning($"no texture named \"{name}\"; drawing plain colour");
                }

                return null;
            }

            Made[name] = t;
            return t;
        }
    }

    public static void Register(TextureData texture)
    {
        lock (Made)
        {
            // Replaces an earlier entry, and a built-in name registered here is served instead of
            // the drawing. Callers that already fetched the old texture keep that one.
            Made[texture.Name] = texture;
        }
    }

    private static TextureData? Make(string name) => name switch
    {
        "checker" => Checker(),
        "grass" => Grass(),
        "cobble" => Cobble(),
        "wood" => Wood(),
        "stripes" => Stripes(),
        "soft dot" => SoftDot(),
        "line arrow" => LineArrow(),
        _ => null,
    };

    private static TextureData Checker()
    {
        var t = new TextureData("checker", 64, 64);
        var a = new Color(0.93f, 0.93f, 0.9f);
        var b = new Color(0.72f, 0.74f, 0.76f);
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                // Squares of 32 pixels, two each way, so the pattern repeats without a break. At
                // (40, 10) the sum is 1 + 0, odd, which picks b.
                t.Set(x, y, ((x / 32) + (y / 32)) % 2 == 0 ? a : b);
            }
        }

        return t;
    }

    private static TextureData Grass()
    {
        const int S = 128;
        var t = new TextureData("grass", S, S);
        var dark = new Color(0.27f, 0.42f, 0.2f);
        var light = new Color(0.43f, 0.58f, 0.3f);
        for (int y = 0; y < S; y++)
        {
            for (int x = 0; x < S; x++)
            {
                // The weights add up to 1, so n stays within 0…1: broad patches, smaller clumps,
                // then single-pixel grain.
                float n = (0.6f * Noise(x, y, 16, 1, S)) + (0.3f * Noise(x, y, 6, 2, S)) + (0.1f * Hash(x, y, 3));
                var c = Color.Lerp(dark, light, n);

                // Short vertical streaks read as blades from a distance.
                float blade = Hash(x, y / 3, 4);
                // Dividing y by 3 gives three rows the same hash, so a streak is one pixel wide
                // and up to three high; roughly 7% pass.
                if (blade > 0.93f)
                {
                    c = Color.Lerp(c, new Color(0.55f, 0.68f, 0.36f), 0.4f);
                }

                t.Set(x, y, c);
            }
        }

        return t;
    }

    private static TextureData Cobble()
    {
        const int S = 128;
        const int Cells = 5;
        var t = new TextureData("cobble", S, S);
        var pts = new Vector2[Cells * Cells];
        for (int j = 0; j < Cells; j++)
        {
            for (int i = 0; i < Cells; i++)
            {
                // One stone centre per cell, in cell units, kept 0.2 to 0.8 of the way across so
                // neighbours cannot coincide.
                pts[(j * Cells) + i] = new Vector2(i + (0.2f + (0.6f * Hash(i, j, 11))), j + (0.2f + (0.6f * Hash(i, j, 12))));
            }
        }

        var mortar = new Color(0.38f, 0.36f, 0.34f);
        for (int y = 0; y < S; y++)
        {
            for (int x = 0; x < S; x++)
            {
                var p = new Vector2(x, y) * Cells / S;
                float d1 = float.MaxValue, d2 = float.MaxValue;
                int nearest = 0;
                for (int k = 0; k < pts.Length; k++)
                {
                    // Measures to the nine wrapped copies of each centre, so stones continue
                    // across the texture's edges. A copy keeps its index k, and with it the
                    // stone's shade.
                    for (int oy = -1; oy <= 1; oy++)
                    {
                        for (int ox = -1; ox <= 1; ox++)
                        {
                            float d = Vector2.Distance(p, pts[k] + new Vector2(ox * Cells, oy * Cells));
                            if (d < d1)
                            {
                                d2 = d1;
                                d1 = d;
                                nearest = k;
                            }
                            else if (d < d2)
                            {
                                d2 = d;
                            }
                        }
                    }
                }

                float shade = 0.62f + (0.22f * Hash(nearest, 0, 13)) + (0.08f * Noise(x, y, 8, 14, S));
                var stone = new Color(shade, shade * 0.97f, shade * 0.92f);
                // Near zero where two stones are equally far, which is their border. Below 0.08 is
                // mortar; from there the stone brightens to full at 0.205, so a gap of 0.1425 is
                // halfway.
                float gap = d2 - d1;
                t.Set(x, y, gap < 0.08f ? mortar : Color.Lerp(stone * 0.85f, stone, Math.Clamp((gap - 0.08f) * 8f, 0f, 1f)).WithAlpha(1f));
            }
        }

        return t;
    }

    private static TextureData Wood()
    {
        const int S = 128;
        var t = new TextureData("wood", S, S);
        var a = new Color(0.62f, 0.45f, 0.28f);
        var b = new Color(0.75f, 0.58f, 0.38f);
        for (int y = 0; y < S; y++)
        {
            int plank = y / 32;
            for (int x = 0; x < S; x++)
            {
                // The sine runs over y, giving lines along the plank about seven rows apart, which
                // the noise bends. Adding plank to the seed gives each of the four its own grain.
                float grain = 0.5f + (0.5f * MathF.Sin((y * 0.9f) + (6f * Noise(x, y, 32, 20 + plank, S))));
                var c = Color.Lerp(a, b, (0.7f * grain) + (0.3f * Hash(plank, 0, 21)));
                // A dark row tops each plank, and one end joint is shifted by 37 pixels per plank:
                // x = 0, 91, 54 and 17.
                bool seam = y % 32 == 0 || (x + (plank * 37)) % S == 0;
                t.Set(x, y, seam ? c * 0.6f : c);
            }
        }

        return t;
    }

    private static TextureData Stripes()
    {
        var t = new TextureData("stripes", 64, 64);
        var a = new Color(0.95f, 0.95f, 0.93f);
        var b = new Color(0.78f, 0.8f, 0.84f);
        for (int y = 0; y < 64; y++)
        {
            for (int x = 0; x < 64; x++)
            {
                // Diagonal bands with a period of 32 pixels, which divides 64, so opposite edges
                // match.
                t.Set(x, y, ((x + y) / 16) % 2 == 0 ? a : b);
            }
        }

        return t;
    }

    private static TextureData SoftDot()
    {
        const int S = 64;
        var t = new TextureData("soft dot", S, S) { Repeat = false };
        for (int y = 0; y < S; y++)
        {
            for (int x = 0; x < S; x++)
            {
                // Samples pixel centres, mapped to -1…1, which keeps the dot symmetric.
                float dx = ((x + 0.5f) / S * 2f) - 1f;
                float dy = ((y + 0.5f) / S * 2f) - 1f;
                float r = MathF.Sqrt((dx * dx) + (dy * dy));
                float a = Math.Clamp(1f - r, 0f, 1f);
                // Smoothstep on alpha alone, with the colour left white: halfway out gives 0.5,
                // and the corners, beyond radius 1, give 0.
                t.Set(x, y, new Color(1f, 1f, 1f, a * a * (3f - (2f * a))));
            }
        }

        return t;
    }

    /// <summary>A chevron pointing along +u (the direction a line runs), soft-edged, on transparent.</summary>
    private static TextureData LineArrow()
    {
        const int S = 64;
        var t = new TextureData("line arrow", S, S);
        for (int y = 0; y < S; y++)
        {
            for (int x = 0; x < S; x++)
            {
                float u = (x + 0.5f) / S;
                float v = MathF.Abs(((y + 0.5f) / S) - 0.5f) * 2f;

                // Distance to a "›" whose tip sits at u = 0.7 on the centre line.
                float ridge = 0.7f - (v * 0.35f);
                // Measured along u only. At v = 0.5 the ridge is at 0.525, so u = 0.625 is 0.1
                // away and body comes to 0.5.
                float d = MathF.Abs(u - ridge);
                float body = Math.Clamp((0.12f - d) / 0.04f, 0f, 1f) * Math.Clamp((0.92f - v) / 0.08f, 0f, 1f);
                // Does not depend on u: a faint band at 0.35 alpha along the whole line, fading
                // near both sides, over which the chevron wins by maximum.
                float rim = Math.Clamp((0.98f - v) / 0.1f, 0f, 1f) * 0.35f;
                t.Set(x, y, new Color(1f, 1f, 1f, MathF.Max(body, rim)));
            }
        }

        return t;
    }

    private static float Hash(int x, int y, int seed)
    {
        // Relies on unchecked arithmetic, since the products overflow int even for small inputs
        // (seed 3 already does); a checked context would throw.
        uint h = (uint)((x * 374761393) + (y * 668265263) + (seed * 982451653));
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        // Keeps 24 bits, which a float holds exactly, so the result runs from 0 to 1 inclusive.
        return (h & 0xFFFFFF) / 16777215f;
    }

    /// <summary>Smooth value noise with cells of <paramref name="cell"/> pixels that tiles over <paramref name="size"/>.</summary>
    private static float Noise(int x, int y, int cell, int seed, int size)
    {
        // At least 1, so the remainders below never divide by zero when a cell is larger than the
        // texture. cell itself must be positive, and x and y not negative.
        int cells = Math.Max(1, size / cell);
        float fx = (float)x / cell;
        float fy = (float)y / cell;
        int ix = (int)MathF.Floor(fx);
        int iy = (int)MathF.Floor(fy);
        float tx = fx - ix;
        float ty = fy - iy;
        // Eases the blend so its slope is zero at cell borders; plain linear weights would show
        // creases there.
        tx = tx * tx * (3f - (2f * tx));
        ty = ty * ty * (3f - (2f * ty));
        float a = Hash(ix % cells, iy % cells, seed);
        // The remainder wraps the last column to the first: with size 128 and cell 16, x = 120
        // lies in cell 7 and blends towards column 0.
        float b = Hash((ix + 1) % cells, iy % cells, seed);
        float c = Hash(ix % cells, (iy + 1) % cells, seed);
        float d = Hash((ix + 1) % cells, (iy + 1) % cells, seed);
        return float.Lerp(float.Lerp(a, b, tx), float.Lerp(c, d, tx), ty);
    }
}
