using Brackwater.Engine.Rendering;

/// <summary>Switches one named feature of the renderer on or off when its scene starts.</summary>
public sealed class RenderFeatureSwitcher : Component
{
    /// <summary>The renderer configuration (content names it as renderer/Default); the one the renderer uses when unset.</summary>
    public RendererData? rendererData;

    public string featureName = string.Empty;

    public bool SetTransition;

    protected override void OnStart() => StartTransition(SetTransition);

    public void StartTransition(bool State)
    {
        if (!TryGetFeature(out var feature))
        {
            return;
        }

        feature.IsActive = State;
        (rendererData ?? QualitySettings.Renderer).SetDirty();
    }

    public bool TryGetFeature(out RenderFeature feature) => (rendererData ?? QualitySettings.Renderer).TryGetFeature(featureName, out feature);
}
