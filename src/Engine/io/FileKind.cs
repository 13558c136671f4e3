namespace Brackwater.Engine.IO;

/// <summary>What sits at a path, following symbolic links to their end.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    Pipe,
    Device,
    Socket,

    /// <summary>A symbolic link whose target does not exist.</summary>
    BrokenLink,
    Other,
}
