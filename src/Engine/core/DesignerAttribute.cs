namespace Brackwater.Engine;

/// <summary>
/// Marks a non-public field as designer-set: content files may fill it and copies of a
/// template carry it over, exactly like a public field.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DesignerAttribute : Attribute
{
}

/// <summary>Keeps a public field out of content files and template copies (run-time state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeOnlyAttribute : Attribute
{
}
