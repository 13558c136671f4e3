namespace Brackwater.Engine;

/// <summary>
/// A value that belongs to one world: written, it is the current world's; read from a newer
/// world, it is empty again. Static slots keyed this way need no clearing when a world is
/// thrown away, and a reference held by an old world cannot leak into the next.
/// </summary>
internal sealed class WorldLocal<T>
    where T : class
{
    private EngineWorld? _owner;
    private T? _value;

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
