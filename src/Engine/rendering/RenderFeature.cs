namespace Brackwater.Engine.Rendering;

/// <summary>A named step of the renderer that content can switch on or off ("Outline", "Shadows", "PostProcessing").</summary>
public sealed class RenderFeature
{
    public string Name = "";

    public bool IsActive = true;

    public RenderFeature()
    {
    }

    public RenderFeature(string name, bool active = true)
    {
        Name = name;
        IsActive = active;
    }
}
