/*
 * Finds a GPU texture in two steps: a name leads to its TextureData, and that object to its
 * upload, made on first request. Data is matched by reference, so names that resolve to one object
 * share one texture. Uploads stay until Dispose, and pixels changed after the upload do not reach
 * the GPU.
 */
using Brackwater.Engine.Rendering;
using Raylib_cs;

namespace Brackwater.Engine.Raylib.Rendering;

/// <summary>GPU copies of generated textures, made on first use, mipmapped and filtered.</summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    private readonly Dictionary<TextureData, Texture2D> _uploaded = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// A null value records a name that GeneratedTextures could not resolve, so it is asked only
    /// once for each name.
    /// </summary>
    private readonly Dictionary<string, TextureData?> _byName = new(StringComparer.Ordinal);

    /// <summary>The GPU texture for a texture name, or null for none / unknown names.</summary>
    public Texture2D? Get(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        if (!_byName.TryGetValue(name, out var data))
        {
            data = GeneratedTextures.Get(name);
            _byName[name] = data;
        }

        return data is null ? null : Get(data);
    }

    public Texture2D Get(TextureData data)
    {
        if (_uploaded.TryGetValue(data, out var t))
        {
            return t;
        }

        // The pixels need pinning only during the load, which copies them to the GPU.
        fixed (byte* p = data.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = data.Width,
                Height = data.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            t = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }

        // Trilinear filtering blends between mipmap levels, so they are generated first.
        Raylib_cs.Raylib.GenTextureMipmaps(ref t);
        Raylib_cs.Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
        Raylib_cs.Raylib.SetTextureWrap(t, data.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        _uploaded[data] = t;
        return t;
    }

    public void Dispose()
    {
        foreach (var t in _uploaded.Values)
        {
            Raylib_cs.Raylib.UnloadTexture(t);
        }

        _uploaded.Clear();
        _byName.Clear();
    }
}
