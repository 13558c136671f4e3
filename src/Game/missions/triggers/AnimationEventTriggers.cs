namespace Tarn;

/// <summary>Turns named animation events into scene events; the first entry of a name wins.</summary>
public sealed class AnimationEventTriggers : Component, IAnimationEventReceiver
{
    public AnimationEvents[] AnimationCallBacks = [];

    public void EventTrigger(string str)
    {
        var entries = AnimationCallBacks;
        if (entries is null)
        {
            return;
        }

        for (int i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            if (entry is not null && string.Equals(entry.EventCallBack, str, StringComparison.Ordinal))
            {
                entry.OnEventCallBack?.Invoke();
                return;
            }
        }
    }
}
