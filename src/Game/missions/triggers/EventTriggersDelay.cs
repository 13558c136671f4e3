using System.Collections;
using Brackwater.Engine.Events;

/// <summary>Each time its object is enabled, fires its events after a fixed delay of game time.</summary>
public sealed class EventTriggersDelay : Component
{
    public float EnableDelay;
    public SceneEvent? OnEnableEvent;

    protected override void OnEnabled() => StartRoutine(FireLater());

    private IEnumerator FireLater()
    {
        yield return new WaitSeconds(EnableDelay);
        OnEnableEvent?.Invoke();
    }
}
