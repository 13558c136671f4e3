namespace Brackwater.Engine.Sequencer;

/// <summary>Reads what a track needs out of whatever was bound to its stream (an object or a component).</summary>
public static class Binding
{
    public static SceneObject? ObjectOf(object? binding) => binding switch
    {
        SceneObject o when o.IsAlive() => o,
        Component c when c.IsAlive() => c.Object,
        _ => null,
    };

    /// <summary>The bound component of type <typeparamref name="T"/>, or the first such on the bound object.</summary>
    public static T? Get<T>(object? binding)
        where T : Component
    {
        if (binding is T t)
        {
            return t.IsAlive() ? t : null;
        }

        var o = ObjectOf(binding);
        return o?.GetComponent<T>();
    }
}
