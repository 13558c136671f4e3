namespace Brackwater.Engine.Rendering;

/// <summary>An image made by code: RGBA bytes, row by row from the top, ready for a backend to upload.</summary>
public sealed class TextureData : IAsset
{
    public TextureData(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>Repeats when texture coordinates leave 0…1 (tiling); off for sprites like the soft dot.</summary>
    public bool Repeat = true;

    public void Set(int x, int y, Color c)
    {
        int i = ((y * Width) + x) * 4;
        Pixels[i] = ToByte(c.r);
        Pixels[i + 1] = ToByte(c.g);
        Pixels[i + 2] = ToByte(c.b);
        Pixels[i + 3] = ToByte(c.a);
    }

    public Color Get(int x, int y)
    {
        int i = ((y * Width) + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
