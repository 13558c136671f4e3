namespace Brackwater.Engine.Sequencer;

/// <summary>One stream of a cutscene bound to an object of the scene (or one of its components).</summary>
public sealed class DirectorBinding
{
    public string Stream = "";

    public SceneObject? Target;

    /// <summary>A component to bind instead of the whole object (an animator, a brain, a label).</summary>
    public Component? Component;

    public object? Value => Component.IsAlive() ? Component : Target.IsAlive() ? Target : null;
}
