namespace Brackwater.Engine;

/// <summary>Maps objects and components of a template to their copies while a template is copied.</summary>
public sealed class CopyMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => _map[original] = copy;

    /// <summary>The copy of a template part, or the reference itself when it points outside the template.</summary>
    public T? Remap<T>(T? value)
        where T : class => value is not null && _map.TryGetValue(value, out var c) ? (T)c : value;

    public object? RemapObject(object? value) => value is not null && _map.TryGetValue(value, out var c) ? c : value;
}
