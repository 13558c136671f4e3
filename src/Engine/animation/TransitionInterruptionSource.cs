namespace Brackwater.Engine.Animation;

/// <summary>Which state's transitions may cut into a running transition.</summary>
public enum TransitionInterruptionSource
{
    None,
    Source,
    Destination,
    SourceThenDestination,
    DestinationThenSource,
}
