namespace Brackwater.Engine.UI;

/// <summary>
/// A picture for UI images: RGBA pixels (row 0 at the top, straight alpha) with optional
/// nine-slice borders in pixels. Sprites are made by code (see <see cref="SpriteFactory"/>);
/// the backend uploads them once and again whenever <see cref="Version"/> changes. A sprite
/// may know its size before its pixels: they are then painted when first read, so a run that
/// draws nothing (headless) never pays for pictures it does not show.
/// </summary>
public sealed class Sprite : IAsset
{
    private readonly Lazy<byte[]> _pixels;

    public Sprite(string name, int width, int height, byte[] pixels, Vector4 border = default, float pixelsPerUnit = 1f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"sprite '{name}' needs {width * height * 4} bytes of RGBA, got {pixels.Length}", nameof(pixels));
        }

        Name = name;
        Width = width;
        Height = height;
        _pixels = new Lazy<byte[]>(pixels);
        Border = border;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 1f;
    }

    /// <summary>A sprite of a known size whose pixels <paramref name="paint"/> makes when they are first read.</summary>
    public Sprite(string name, int width, int height, Func<byte[]> paint, Vector4 border = default, float pixelsPerUnit = 1f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ArgumentNullException.ThrowIfNull(paint);
        Name = name;
        Width = width;
        Height = height;
        _pixels = new Lazy<byte[]>(() => Checked(paint()), LazyThreadSafetyMode.ExecutionAndPublication);
        Border = border;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 1f;
    }

    /// <summary>Whether the pixels exist yet.</summary>
    public bool IsPainted => _pixels.IsValueCreated;

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top (painted now if they are painted on first read).</summary>
    public byte[] Pixels => _pixels.Value;

    private byte[] Checked(byte[] made) => made.Length == Width * Height * 4
        ? made
        : throw new InvalidOperationException($"sprite '{Name}' needs {Width * Height * 4} bytes of RGBA, its painter made {made.Length}");

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; set; }

    /// <summary>Sprite pixels per canvas unit; 2 makes a sprite drawn at its natural size twice as sharp.</summary>
    public float PixelsPerUnit { get; }

    public int Version { get; private set; }

    public bool HasBorder => Border.X > 0 || Border.Y > 0 || Border.Z > 0 || Border.W > 0;

    /// <summary>The size in canvas units when drawn at its natural size.</summary>
    public Vector2 NativeSize => new Vector2(Width, Height) / PixelsPerUnit;

    /// <summary>Call after changing <see cref="Pixels"/> so the backend uploads them again.</summary>
    public void MarkChanged() => Version++;

    public Color GetPixel(int x, int y)
    {
        int i = ((y * Width) + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    public override string ToString() => $"sprite {Name} ({Width}x{Height})";
}
