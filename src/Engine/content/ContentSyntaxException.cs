namespace Brackwater.Engine.Content;

/// <summary>A content file cannot be read as a whole; carries the line the problem is on.</summary>
internal sealed class ContentSyntaxException : Exception
{
    public ContentSyntaxException(int line, string message)
        : base(message) => Line = line;

    public int Line { get; }
}
