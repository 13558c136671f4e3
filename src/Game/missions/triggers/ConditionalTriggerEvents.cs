using Brackwater.Engine.Events;

/// <summary>
/// A run-time switch of a mission step: triggers and buttons call it only while it is attached
/// to them, so a scene event can make a step possible (attach) and withdraw it again (detach).
/// </summary>
public sealed class ConditionalTriggerEvents : Component
{
    public SceneEvent? OnTriggerEvent;

    public void OnEvent() => OnTriggerEvent?.Invoke();
}
