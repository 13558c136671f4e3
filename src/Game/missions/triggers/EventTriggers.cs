using Brackwater.Engine.Events;

/// <summary>Fires scene events when its object is created, enabled, started and disabled.</summary>
public sealed class EventTriggers : Component
{
    public SceneEvent? OnAwakeEvent;
    public SceneEvent? OnEnableEvent;
    public SceneEvent? OnStartEvent;
    public SceneEvent? OnDisableEvents;

    protected override void OnCreated() => OnAwakeEvent?.Invoke();

    protected override void OnEnabled() => OnEnableEvent?.Invoke();

    protected override void OnStart() => OnStartEvent?.Invoke();

    protected override void OnDisabled() => OnDisableEvents?.Invoke();
}
