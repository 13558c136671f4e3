namespace Brackwater.Engine.Animation;

/// <summary>
/// A call fired when a clip's play position passes <see cref="time"/>: the public operation
/// named <see cref="functionName"/> on the animated object's components, with
/// <see cref="stringParameter"/> when the operation takes a string.
/// </summary>
public sealed class AnimationEvent
{
    public float time;
    public string functionName = string.Empty;
    public string stringParameter = string.Empty;

    public AnimationEvent()
    {
    }

    public AnimationEvent(float time, string functionName, string stringParameter = "")
    {
        this.time = time;
        this.functionName = functionName;
        this.stringParameter = stringParameter;
    }
}
