namespace Brackwater.Engine.Rendering;

/// <summary>
/// How a surface looks: a base colour, an optional texture by name, and named float and
/// colour properties (for example "_Alpha" for fading). Shared by every renderer that uses it;
/// call <see cref="Clone"/> for a per-object copy before changing one object's look.
/// </summary>
public sealed class Material : IAsset
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public Material(string name) => Name = name;

    public string Name { get; }

    public Color Color = Color.White;

    /// <summary>Name of a generated texture, or null for a plain colour.</summary>
    public string? Texture;

    /// <summary>Scale applied to texture coordinates (tiling).</summary>
    public Vector2 Tiling = Vector2.One;

    /// <summary>Scroll of texture coordinates, for moving textures.</summary>
    public Vector2 Offset = Vector2.Zero;

    public bool Transparent;

    /// <summary>Unlit surfaces ignore the sun and ambient light (sky, UI-like effects).</summary>
    public bool Unlit;

    public float Smoothness = 0.2f;

    public float GetFloat(string property) => _floats.TryGetValue(property, out var v) ? v : DefaultFloat(property);

    public void SetFloat(string property, float value) => _floats[property] = value;

    public bool HasFloat(string property) => _floats.ContainsKey(property);

    public Color GetColor(string property) => _colors.TryGetValue(property, out var v) ? v : (property == "_Color" ? Color : Color.White);

    public void SetColor(string property, Color value)
    {
        if (property == "_Color")
        {
            Color = value;
        }

        _colors[property] = value;
    }

    /// <summary>Overall opacity: the colour's alpha times the "_Alpha" property.</summary>
    public float Opacity => Color.a * GetFloat("_Alpha");

    public Material Clone(string? name = null)
    {
        var m = new Material(name ?? Name + " (copy)")
        {
            Color = Color,
            Texture = Texture,
            Tiling = Tiling,
            Offset = Offset,
            Transparent = Transparent,
            Unlit = Unlit,
            Smoothness = Smoothness,
        };
        foreach (var (k, v) in _floats)
        {
            m._floats[k] = v;
        }

        foreach (var (k, v) in _colors)
        {
            m._colors[k] = v;
        }

        return m;
    }

    private static float DefaultFloat(string property) => property == "_Alpha" ? 1f : 0f;
}
