namespace Brackwater.Engine;

/// <summary>
/// A value that belongs to one world: written (or made on first read), it is the current
/// world's; read from a newer world, it is empty (or made afresh) again. Static slots keyed this way need no clearing when a world is
/// thrown away, and a reference held by an old world cannot leak into the next.
/// </summary>
public sealed class WorldLocal<T>
    where T : class
{
    private EngineWorld? _owner;
    private T? _value;

    /// <summary>The current world's value, made on the first read in each world.</summary>
    public T Get(Func<T> create)
    {
        var world = EngineWorld.Current;
        if (!ReferenceEquals(_owner, world) || _value is null)
        {
            _owner = world;
            _value = create();
        }

        return _value;
    }

    public T? Value
    {
        get => ReferenceEquals(_owner, EngineWorld.Current) ? _value : null;
        set
        {
            _owner = EngineWorld.Current;
            _value = value;
        }
    }
}
