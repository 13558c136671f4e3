namespace Brackwater.Engine.UI;

/// <summary>
/// A picture for UI images: RGBA pixels (row 0 at the top, straight alpha) with optional
/// nine-slice borders in pixels. Sprites are made by code (see <see cref="SpriteFactory"/>);
/// the backend uploads them once and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Sprite : IAsset
{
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
        Pixels = pixels;
        Border = border;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 1f;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top.</summary>
    public byte[] Pixels { get; }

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
