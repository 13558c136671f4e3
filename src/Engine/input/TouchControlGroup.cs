using Brackwater.Engine.Tween;

namespace Brackwater.Engine.Input;

/// <summary>
/// The rig that holds a set of touch controls. Disabling it, or clearing
/// <see cref="TakesTouches"/>, stops every control below it from taking fingers and lets go of
/// the ones they hold; <see cref="Alpha"/> is the fade the HUD draws the controls with.
/// </summary>
public sealed class TouchControlGroup : Component, IAlphaTarget, ITouchGate
{
    public bool TakesTouches = true;

    /// <summary>Opacity of the controls, 0…1 (drawing only; a transparent control still takes touches).</summary>
    public float Alpha = 1f;

    float IAlphaTarget.Alpha
    {
        get => Alpha;
        set => Alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether controls under this group may hold fingers now (a disabled rig takes none).</summary>
    public bool AllowsTouches => TakesTouches && IsActiveAndEnabled;
}
