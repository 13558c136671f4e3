using Brackwater.Engine.Input;
using Brackwater.Engine.UI;

namespace Tarn;

/// <summary>
/// Lets a UI group decide whether the touch controls under it take fingers: when the group
/// stops blocking (the HUD is focused), the stick and buttons let go and take no new touches.
/// Put it on the group's object.
/// </summary>
public sealed class ControlsTouchGate : Component, ITouchGate
{
    /// <summary>The group that decides; the one on this object when not set.</summary>
    public CanvasGroup? Group;

    public bool AllowsTouches => Group is null || !Group.IsActiveAndEnabled || Group.BlocksRaycasts;

    protected override void OnCreated() => Group ??= GetComponent<CanvasGroup>();
}
