namespace Brackwater.Engine.Sequencer;

/// <summary>A cutscene file that cannot be read: says where and what.</summary>
public sealed class CutsceneFileException : Exception
{
    public CutsceneFileException(string file, int line, string problem)
        : base(file + ":" + line + ": " + problem)
    {
        File = file;
        Line = line;
        Problem = problem;
    }

    public string File { get; }

    public int Line { get; }

    public string Problem { get; }
}
