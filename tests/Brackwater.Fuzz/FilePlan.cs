using Brackwater.TestSupport;

namespace Brackwater.Fuzz;

/// <summary>
/// What one case puts at a file's name: damaged bytes of a seed, an odd kind of file, nothing,
/// or (for a backup) a good copy. Chosen by weight so most cases exercise the reader itself.
/// </summary>
public readonly record struct FilePlan(string Kind, byte[]? Bytes)
{
    private static readonly string[] OddKinds = OddFiles.Kinds.Where(OddFiles.Supported).ToArray();

    public bool IsGood => Kind == "good";

    /// <summary>The file under test: mostly damaged bytes, sometimes an odd kind or nothing.</summary>
    public static FilePlan ForFile(byte[] seed, Random rnd) => rnd.Next(100) switch
    {
        < 85 => new FilePlan("mutated", Mutator.Mutate(seed, rnd)),
        < 95 => new FilePlan(OddKinds[rnd.Next(OddKinds.Length)], null),
        _ => new FilePlan("missing", null),
    };

    /// <summary>The backup beside it: mostly good, sometimes missing, empty, damaged or a folder.</summary>
    public static FilePlan ForBackup(byte[] good, Random rnd) => rnd.Next(100) switch
    {
        < 80 => new FilePlan("good", good),
        < 88 => new FilePlan("missing", null),
        < 92 => new FilePlan("empty", null),
        < 96 => new FilePlan("folder", null),
        _ => new FilePlan("mutated", Mutator.Mutate(good, rnd)),
    };

    public void Place(string path)
    {
        switch (Kind)
        {
            case "missing":
                break;
            case "good" or "mutated":
                File.WriteAllBytes(path, Bytes!);
                break;
            default:
                OddFiles.Make(Kind, path);
                break;
        }
    }

    public override string ToString() => Bytes is null ? Kind : $"{Kind} ({Bytes.Length} bytes)";
}
