using Brackwater.Engine.Events;

/// <summary>Fires its list when the player taps the object's collider.</summary>
public sealed class OnMouseDownEvents : Component
{
    public SceneEvent? OnClick;

    // Taps reach colliders only through the picker, so the first tappable object brings it into the world.
    protected override void OnEnabled() => Runtime.AddOnce<TapPicker>();

    protected override void OnTapped() => OnClick?.Invoke();
}
