namespace Brackwater.Engine;

/// <summary>Handed to a scene source: makes dormant objects in the scene being built.</summary>
public sealed class SceneBuilder
{
    internal SceneBuilder(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    /// <summary>A new dormant root object (parent it with <see cref="Transform.SetParent"/>).</summary>
    public SceneObject CreateObject(string name) => new(name, Scene, dormant: true);

    /// <summary>A dormant copy of a template hierarchy (prefab instancing).</summary>
    public SceneObject Copy(SceneObject template, out CopyMap map) => Objects.CopyDormant(template, Scene, out map);
}
