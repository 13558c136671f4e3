namespace Brackwater.Game.Save;

/// <summary>The save file cannot be read as a game-data record; the message says why.</summary>
public sealed class SaveFileException : Exception
{
    public SaveFileException(string message)
        : base(message)
    {
    }

    public SaveFileException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
