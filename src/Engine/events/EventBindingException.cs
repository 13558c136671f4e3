namespace Brackwater.Engine.Events;

/// <summary>A designer call cannot be bound: unknown operation, wrong argument, missing target.</summary>
public sealed class EventBindingException : Exception
{
    public EventBindingException(string message)
        : base(message)
    {
    }
}
