namespace Tarn;

/// <summary>Where a humanoid passes the named animation events of its current action.</summary>
public interface IAnimationEventReceiver
{
    void EventTrigger(string str);
}
