namespace Brackwater.Engine.Events;

/// <summary>
/// A designer-filled, ordered list of calls plus listeners added at run time. Invoking it runs
/// the designer calls in order, then the listeners; an empty list does nothing. Changing the
/// listeners while it runs affects the next run only.
/// </summary>
public sealed class SceneEvent
{
    private EventCall[] _calls = [];
    private Action[] _listeners = [];

    public int CallCount => _calls.Length;

    public int ListenerCount => _listeners.Length;

    public bool IsEmpty => _calls.Length == 0 && _listeners.Length == 0;

    public IReadOnlyList<EventCall> Calls => _calls;

    /// <summary>Appends a designer call (bound at once; a bad call throws <see cref="EventBindingException"/>).</summary>
    public SceneEvent AddCall(object target, string operation, EventArgument argument = default)
    {
        var list = new EventCall[_calls.Length + 1];
        _calls.CopyTo(list, 0);
        list[^1] = new EventCall(target, operation, argument);
        _calls = list;
        return this;
    }

    public void AddListener(Action listener)
    {
        var list = new Action[_listeners.Length + 1];
        _listeners.CopyTo(list, 0);
        list[^1] = listener;
        _listeners = list;
    }

    public void RemoveListener(Action listener)
    {
        int at = Array.LastIndexOf(_listeners, listener);
        if (at < 0)
        {
            return;
        }

        var list = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, list, 0, at);
        Array.Copy(_listeners, at + 1, list, at, _listeners.Length - at - 1);
        _listeners = list;
    }

    /// <summary>Removes the run-time listeners; the designer's calls stay.</summary>
    public void RemoveAllListeners() => _listeners = [];

    public void Invoke()
    {
        var calls = _calls;
        for (int i = 0; i < calls.Length; i++)
        {
            var target = calls[i].Target;
            if (target is Component c && c.IsDestroyed)
            {
                continue;
            }

            if (target is SceneObject o && o.IsDestroyed)
            {
                continue;
            }

            if (AllocationProfile.Enabled)
            {
                // Charged to the component called, so a report names the operation's owner
                // rather than whatever raised the event.
                long mark = AllocationProfile.Begin();
                try
                {
                    calls[i].Bound();
                }
                finally
                {
                    AllocationProfile.End(target.GetType(), mark);
                }
            }
            else
            {
                calls[i].Bound();
            }
        }

        var listeners = _listeners;
        for (int i = 0; i < listeners.Length; i++)
        {
            listeners[i]();
        }
    }

    /// <summary>A copy for a template copy: targets inside the template point at their copies.</summary>
    internal SceneEvent CopyWith(CopyMap map)
    {
        var copy = new SceneEvent();
        var calls = new EventCall[_calls.Length];
        for (int i = 0; i < calls.Length; i++)
        {
            var c = _calls[i];
            var arg = c.Argument.Kind == EventArgumentKind.Object ? c.Argument.WithObject(map.RemapObject(c.Argument.ObjectValue)) : c.Argument;
            calls[i] = new EventCall(map.RemapObject(c.Target)!, c.Operation, arg);
        }

        copy._calls = calls;
        return copy;
    }
}
