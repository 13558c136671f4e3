namespace Brackwater.Engine.Rendering;

/// <summary>
/// The renderer's configuration: its list of named features. It is shared, so a switch
/// made in one scene stays until something switches it again.
/// </summary>
public sealed class RendererData : IAsset
{
    public const string Outline = "Outline";
    public const string Shadows = "Shadows";
    public const string PostProcessing = "PostProcessing";

    public RendererData(string name) => Name = name;

    public string Name { get; }

    public List<RenderFeature> Features = new();

    /// <summary>Bumped by <see cref="SetDirty"/> so the renderer rebuilds what depends on the features.</summary>
    public int Version { get; private set; }

    /// <summary>The configuration the renderer ships with: every feature on.</summary>
    public static RendererData CreateDefault()
    {
        var d = new RendererData("Default");
        d.Features.Add(new RenderFeature(Outline));
        d.Features.Add(new RenderFeature(Shadows));
        d.Features.Add(new RenderFeature(PostProcessing));
        return d;
    }

    /// <summary>The first feature with exactly this name.</summary>
    public bool TryGetFeature(string name, out RenderFeature feature)
    {
        for (int i = 0; i < Features.Count; i++)
        {
            if (string.Equals(Features[i].Name, name, StringComparison.Ordinal))
            {
                feature = Features[i];
                return true;
            }
        }

        feature = null!;
        return false;
    }

    /// <summary>Whether the named feature is on; a name that is not in the list counts as on.</summary>
    public bool IsActive(string name) => !TryGetFeature(name, out var f) || f.IsActive;

    public void SetDirty() => Version++;
}
