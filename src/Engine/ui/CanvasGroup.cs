namespace Brackwater.Engine.UI;

/// <summary>
/// Controls a whole subtree: its alpha multiplies every graphic below it, and it can make the
/// subtree non-interactable or let the pointer pass through it. Nested groups multiply, unless a
/// group ignores its parents.
/// </summary>
public sealed class CanvasGroup : Component, Brackwater.Engine.Tween.IAlphaTarget
{
    float Brackwater.Engine.Tween.IAlphaTarget.Alpha
    {
        get => Alpha;
        set => Alpha = value;
    }

    public float Alpha = 1f;

    public bool Interactable = true;

    public bool BlocksRaycasts = true;

    public bool IgnoreParentGroups;

    /// <summary>Whether every group from this element up to the canvas allows interaction.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var comps = t.Object.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    if (!g.Interactable)
                    {
                        return false;
                    }

                    if (g.IgnoreParentGroups)
                    {
                        return true;
                    }
                }
            }
        }

        return true;
    }
}
