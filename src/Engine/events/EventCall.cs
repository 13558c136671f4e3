namespace Brackwater.Engine.Events;

/// <summary>One designer call of an event list: a target, a public operation by name, an argument.</summary>
public sealed class EventCall
{
    public EventCall(object target, string operation, EventArgument argument = default)
    {
        Target = target;
        Operation = operation;
        Argument = argument;
        Bound = EventBinder.Bind(target, operation, argument);
    }

    public object Target { get; }

    public string Operation { get; }

    public EventArgument Argument { get; }

    internal Action Bound { get; }

    public override string ToString() => $"{Target}.{Operation}({Argument})";
}
