using Brackwater.Engine.Events;

namespace Tarn;

/// <summary>An intro sequence's object: its cameras show while it is on, and its lists mark both ends. It leaves cutscene mode alone.</summary>
public sealed class IntroEvents : Component
{
    public SceneObject? Cameras;

    public SceneEvent? OnTimelineStart;

    public SceneEvent? OnTimelineEnd;

    protected override void OnEnabled()
    {
        if (Cameras.IsAlive())
        {
            Cameras.SetActive(true);
        }

        OnTimelineStart?.Invoke();
    }

    protected override void OnDisabled()
    {
        if (Cameras.IsAlive())
        {
            Cameras.SetActive(false);
        }

        OnTimelineEnd?.Invoke();
    }
}
