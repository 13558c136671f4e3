/*
 * Carries one constant of a designer call as a tagged value: Kind says which value property
 * counts, and the others stay at their defaults. Values enter through the factories, EventBinder
 * picks a matching parameter type by Kind, and SceneEvent.CopyWith swaps object references through
 * WithObject. It is immutable, so a bound call and its stored argument cannot drift apart.
 */
namespace Brackwater.Engine.Events;

public enum EventArgumentKind
{
    /// <summary>
    /// Must stay the zero value: a defaulted EventArgument, as in EventCall's optional parameter,
    /// then means a call without an argument.
    /// </summary>
    None,
    Int,
    Float,
    String,
    Bool,
    Object,
}

/// <summary>The one constant argument of a designer call (or none).</summary>
public readonly struct EventArgument
{
    private EventArgument(EventArgumentKind kind, int i, float f, string? s, bool b, object? o)
    {
        Kind = kind;
        IntValue = i;
        FloatValue = f;
        StringValue = s;
        BoolValue = b;
        ObjectValue = o;
    }

    public EventArgumentKind Kind { get; }

    public int IntValue { get; }

    public float FloatValue { get; }

    public string? StringValue { get; }

    public bool BoolValue { get; }

    /// <summary>A scene object, component or asset reference (may be null: an unset reference).</summary>
    public object? ObjectValue { get; }

    public static EventArgument None => default;

    public static EventArgument Of(int v) => new(EventArgumentKind.Int, v, 0, null, false, null);

    public static EventArgument Of(float v) => new(EventArgumentKind.Float, 0, v, null, false, null);

    public static EventArgument Of(string v) => new(EventArgumentKind.String, 0, 0, v, false, null);

    public static EventArgument Of(bool v) => new(EventArgumentKind.Bool, 0, 0, null, v, null);

    /// <summary>
    /// Null keeps the Object kind, so binding still looks for a one-parameter operation instead of
    /// a parameterless one.
    /// </summary>
    public static EventArgument OfObject(object? v) => new(EventArgumentKind.Object, 0, 0, null, false, v);

    internal EventArgument WithObject(object? v) => new(Kind, IntValue, FloatValue, StringValue, BoolValue, v);

    /// <summary>
    /// The invariant culture keeps 1.5 printed as "1.5" whatever the machine's locale.
    /// </summary>
    public override string ToString() => Kind switch
    {
        EventArgumentKind.None => "(none)",
        EventArgumentKind.Int => IntValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
        EventArgumentKind.Float => FloatValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
        EventArgumentKind.String => "\"" + StringValue + "\"",
        EventArgumentKind.Bool => BoolValue ? "true" : "false",
        _ => ObjectValue?.ToString() ?? "null",
    };
}
