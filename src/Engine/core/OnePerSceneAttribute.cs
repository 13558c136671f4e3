namespace Brackwater.Engine;

/// <summary>
/// Marks a component of which a scene may hold only one, such as a manager that claims a
/// single slot or the brain that drives the rendering camera: a second one would tick beside
/// the first and which of them wins would hang on the order the scene was written in. A scene
/// built from content with two of one such type does not build.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class OnePerSceneAttribute : Attribute
{
}
