namespace Brackwater.Engine;

public enum SceneLoadMode
{
    /// <summary>The new scene replaces every loaded scene (objects kept across loads stay).</summary>
    Single,

    /// <summary>The new scene is added beside the loaded ones.</summary>
    Additive,
}
