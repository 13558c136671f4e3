namespace Brackwater.Engine.Characters;

/// <summary>
/// Makes objects that hang on other bones (a sleeve on the upper arm, the right shoe) show,
/// hide and go away together with the piece that carries this component, so a garment
/// spanning several bones still switches as one object.
/// </summary>
public sealed class LinkedParts : Component
{
    public SceneObject[] parts = [];

    protected override void OnEnabled() => Show(true);

    protected override void OnDisabled()
    {
        // Only a hidden piece hides its parts; the whole character being hidden hides them anyway.
        if (!Object.ActiveSelf)
        {
            Show(false);
        }
    }

    protected override void OnDestroyed()
    {
        foreach (var p in parts)
        {
            if (p.IsAlive())
            {
                Objects.Destroy(p);
            }
        }
    }

    private void Show(bool visible)
    {
        foreach (var p in parts)
        {
            if (p.IsAlive() && p.ActiveSelf != visible)
            {
                p.SetActive(visible);
            }
        }
    }
}
