namespace Brackwater.Game.Save;

/// <summary>How a member is recorded in the stream.</summary>
internal enum NrbfMemberKind
{
    Int32,
    Boolean,
    String,
    Class,
    ClassArray,
}

/// <summary>One member of a recorded class, in declaration order.</summary>
internal readonly record struct NrbfMember(string Name, NrbfMemberKind Kind, string? ClassName = null);

/// <summary>A class as the stream describes it: its exact name and its members in order.</summary>
internal sealed record NrbfClass(string Name, NrbfMember[] Members);

/// <summary>
/// A value tree ready to be written: an instance of a described class with one value per
/// member (int, bool, string, <see cref="NrbfInstance"/>, array of instances, or null).
/// </summary>
internal sealed class NrbfInstance
{
    public NrbfInstance(NrbfClass type, object?[] values)
    {
        if (values.Length != type.Members.Length)
        {
            throw new ArgumentException($"{type.Name} has {type.Members.Length} members, got {values.Length} values");
        }

        Type = type;
        Values = values;
    }

    public NrbfClass Type { get; }

    public object?[] Values { get; }
}
