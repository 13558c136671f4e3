using Brackwater.Engine.Events;

namespace Tarn;

/// <summary>One named animation event and the scene events it runs.</summary>
public sealed class AnimationEvents
{
    public string EventCallBack = "";

    public SceneEvent? OnEventCallBack;
}
