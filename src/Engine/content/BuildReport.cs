namespace Brackwater.Engine.Content;

/// <summary>
/// Where build errors go: a scene load stops at the first (the scene must not start half
/// built), validation keeps going and collects them all.
/// </summary>
internal sealed class BuildReport
{
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);

    public BuildReport(bool collect) => Collect = collect;

    public bool Collect { get; }

    public List<string> Errors { get; } = new();

    public void Fail(string message)
    {
        if (!Collect)
        {
            throw new SceneBuildException(message);
        }

        // A prefab instanced in several scenes reports its own faults once.
        if (_seen.Add(message))
        {
            Errors.Add(message);
        }
    }

    public void Fail(string file, int line, string? objectPath, string? field, string problem) =>
        Fail(Format(file, line, objectPath, field, problem));

    /// <summary>A problem at a place that is not a scene object, such as "track 2 'Camera', clip 1" of a cutscene.</summary>
    public void FailAt(string file, int line, string place, string? field, string problem) =>
        Fail(field is null ? $"{Where(file, line)}: {place}: {problem}" : $"{Where(file, line)}: {place}, field '{field}': {problem}");

    private static string Where(string file, int line) => line > 0 ? $"{file}:{line}" : file;

    public static string Format(string file, int line, string? objectPath, string? field, string problem)
    {
        var where = Where(file, line);
        if (objectPath is null)
        {
            return $"{where}: {problem}";
        }

        return field is null
            ? $"{where}: object '{objectPath}': {problem}"
            : $"{where}: object '{objectPath}', field '{field}': {problem}";
    }
}

/// <summary>A value in a content file does not fit; carries the node's line to the report.</summary>
internal sealed class ContentValueException : Exception
{
    public ContentValueException(int line, string message)
        : base(message) => Line = line;

    public int Line { get; }
}
