using System.Globalization;
using YamlDotNet.RepresentationModel;

namespace Brackwater.Engine.Content;

/// <summary>
/// The format version every content file states at its top (<c>format: 1</c>), so a file
/// written for a later build is refused whole instead of being half understood. A file
/// without the key was written before versions existed and reads as version 1.
/// </summary>
public static class ContentFormat
{
    public const string Key = "format";

    /// <summary>The version this build writes and what a file without the key is taken to be.</summary>
    public const int Current = 1;

    /// <summary>Every version this build reads.</summary>
    public static readonly IReadOnlyList<int> Readable = [1];

    /// <summary>
    /// Null when this build reads the file whose top-level mapping is <paramref name="root"/>;
    /// otherwise the reason, naming the version the file states and the versions read here
    /// (the caller puts the file's name and <paramref name="line"/> in front).
    /// </summary>
    public static string? Problem(YamlMappingNode root, out int line)
    {
        line = 0;
        if (ContentParser.Get(root, Key) is not { } node)
        {
            return null;
        }

        line = ContentParser.Line(node);
        string written = ContentParser.Scalar(node) ?? "a list or mapping";
        if (int.TryParse(written, NumberStyles.None, CultureInfo.InvariantCulture, out int version) && Contains(version))
        {
            return null;
        }

        return $"the file is written in content format {written}, but this build reads format {string.Join(", ", Readable)} only";
    }

    private static bool Contains(int version)
    {
        foreach (var v in Readable)
        {
            if (v == version)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Reports an unreadable version; false when the file must not be read further.</summary>
    internal static bool Check(YamlMappingNode root, string file, BuildReport report)
    {
        string? problem = Problem(root, out int line);
        if (problem is null)
        {
            return true;
        }

        report.Fail(file, line, null, null, problem);
        return false;
    }
}
