using Brackwater.Engine.Events;

/// <summary>One sentence of a conversation, with the gesture and the events that come with it.</summary>
public sealed class Dialogue
{
    public string sentences = "";

    public Tarn.ActionTrigger? Actions;

    public SceneEvent? TriggerEvents;
}
