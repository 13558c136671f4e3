/*
 * Finds the two font files, loads glyph atlases from them through raylib and answers text
 * measurements. The constructor resolves the paths and loads one metrics font per weight, from
 * which the advance tables are filled, so measuring does not depend on which drawing atlases
 * exist. Get loads drawing atlases on demand into slots that run parallel to the size ladder. A
 * null path selects raylib's built-in font, so fonts are loaded and released according to the
 * paths. Construct it only after the raylib window is open, because loading uploads textures.
 */
using System.Numerics;
using Brackwater.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brackwater.Engine.Raylib.UI;

/// <summary>
/// The bundled UI font, rasterised at a ladder of pixel sizes so text is drawn from an atlas at
/// or just above the size it needs (crisp when shrunk a little, never blurred by enlarging).
/// Atlases load on first use and stay until <see cref="Unload"/>.
/// </summary>
internal sealed class UiFonts : IFontMetrics
{
    public const string RegularFile = "Comfortaa-Regular.ttf";
    public const string BoldFile = "Comfortaa-Bold.ttf";
    /// <summary>
    /// Advances in both tables are stored at this pixel size, so Advance must divide by the same
    /// number.
    /// </summary>
    private const int MetricsSize = 64;

    /// <summary>
    /// Keep this ascending: Get stops at the first rung that is large enough, and the rung's index
    /// is also the slot index in both atlas arrays.
    /// </summary>
    private static readonly int[] Ladder = [14, 18, 24, 30, 36, 44, 54, 64, 80, 100, 128];
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private readonly Font?[] _regular = new Font?[Ladder.Length];
    private readonly Font?[] _bold = new Font?[Ladder.Length];
    private readonly float[] _regularAdvance = new float[256];
    private readonly float[] _boldAdvance = new float[256];
    private Font _regularMetrics;
    private Font _boldMetrics;

    public UiFonts(string? fontFolder)
    {
        var folder = fontFolder ?? DefaultFolder();
        _regularPath = Existing(folder, RegularFile);
        // Without a bold file, bold text uses the regular file, but still through its own loaded
        // fonts, which are unloaded separately.
        _boldPath = Existing(folder, BoldFile) ?? _regularPath;
        if (_regularPath is null)
        {
            Log.Warning("UI font not found; labels use the built-in font");
        }

        _regularMetrics = LoadAt(_regularPath, MetricsSize);
        _boldMetrics = LoadAt(_boldPath, MetricsSize);
        FillAdvances(_regularMetrics, _regularAdvance);
        FillAdvances(_boldMetrics, _boldAdvance);
    }

    public float Advance(char c, float size, bool bold)
    {
        var table = bold ? _boldAdvance : _regularAdvance;
        // Codes below 256 are a table lookup: a stored advance of 32 at size 16 gives 32 * 16 / 64
        // = 8. Higher codes query the metrics font on each call.
        if (c < 256)
        {
            return table[c] * size / MetricsSize;
        }

        var font = bold ? _boldMetrics : _regularMetrics;
        var g = RL.GetGlyphInfo(font, c);
        float adv = g.AdvanceX > 0 ? g.AdvanceX : RL.GetGlyphAtlasRec(font, c).Width;
        return adv * size / font.BaseSize;
    }

    public float LineHeight(float size) => size * 1.2f;

    /// <summary>The atlas to draw a glyph of <paramref name="pixelSize"/> from.</summary>
    public Font Get(bool bold, float pixelSize)
    {
        int i = 0;
        // Half a pixel of enlargement is tolerated: 24.4 still takes the 24 atlas, while 24.6
        // moves up to 30. Sizes beyond the ladder stop at its last rung.
        while (i < Ladder.Length - 1 && Ladder[i] < pixelSize - 0.5f)
        {
            i++;
        }

        var slots = bold ? _bold : _regular;
        if (slots[i] is not { } font)
        {
            font = LoadAt(bold ? _boldPath : _regularPath, Ladder[i]);
            slots[i] = font;
        }

        return font;
    }

    public void Unload()
    {
        for (int i = 0; i < Ladder.Length; i++)
        {
            Release(ref _regular[i]);
            Release(ref _bold[i]);
        }

        if (_regularPath is not null)
        {
            RL.UnloadFont(_regularMetrics);
        }

        if (_boldPath is not null)
        {
            RL.UnloadFont(_boldMetrics);
        }
    }

    private void Release(ref Font? font)
    {
        if (font is { } f && _regularPath is not null)
        {
            RL.UnloadFont(f);
        }

        font = null;
    }

    private static Font LoadAt(string? path, int size)
    {
        if (path is null)
        {
            return RL.GetFontDefault();
        }

        var font = RL.LoadFontEx(path, size, Codepoints, Codepoints.Length);
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private static void FillAdvances(Font font, float[] table)
    {
        // Converts from the size the font was really built at, which for the built-in font is not
        // the requested one.
        float scale = (float)MetricsSize / font.BaseSize;
        for (int c = 0; c < table.Length; c++)
        {
            var g = RL.GetGlyphInfo(font, c);
            // A glyph with no advance of its own is measured by its width in the atlas.
            float adv = g.AdvanceX > 0 ? g.AdvanceX : RL.GetGlyphAtlasRec(font, c).Width;
            table[c] = adv * scale;
        }
    }

    /// <summary>content/fonts next to the executable, else the first one found walking up from the working directory.</summary>
    private static string? DefaultFolder()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content", "fonts");
        if (File.Exists(Path.Combine(beside, RegularFile)))
        {
            return beside;
        }

        // The parent of a root directory is null, which ends the climb.
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "fonts");
            if (File.Exists(Path.Combine(candidate, RegularFile)))
            {
                return candidate;
            }
        }

        return null;
    }

    private static string? Existing(string? folder, string file)
    {
        if (folder is null)
        {
            return null;
        }

        var path = Path.Combine(folder, file);
        return File.Exists(path) ? path : null;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        // Codes 127 to 159 are control characters with nothing to draw, so the ranges skip them.
        for (int c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2013, 0x2014]);
        return list.ToArray();
    }
}
