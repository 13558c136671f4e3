using System.Diagnostics;
using System.Reflection;
using System.Text;
using Brackwater.Engine;
using Brackwater.Engine.Content;
using Brackwater.Engine.Sequencer;

namespace Brackwater.Fuzz;

/// <summary>
/// What a run of mutated content gave: cases tried, crashes (an exception out of the reader or
/// a builder fault it had to catch), hangs (a case slower than <see cref="ContentFuzz.HangMs"/>),
/// cases that ended in errors (the expected answer to broken text), and the slowest case and
/// the most any case allocated.
/// </summary>
public readonly record struct ContentFuzzSummary(int Cases, int Crashes, int Hangs, int Errors, double MaxMs, double MaxMb);

/// <summary>
/// Mutates the shipped scene, prefab, materials and cutscene files (flipped bytes, cut ends,
/// doubled or dropped lines, anchors and aliases, deep nesting, stray brackets, bytes that are
/// not UTF-8) and checks each mutant as the validate command does. A mutant may give any number
/// of errors; it must not throw, take long or allocate without bound.
/// </summary>
public static class ContentFuzz
{
    /// <summary>
    /// A case slower than this counts as a hang: "a few seconds", with room for the first
    /// cases of a run, which also pay for compiling the reader, on a busy machine.
    /// </summary>
    public const double HangMs = 5000;

    private static readonly string[] Tokens = ["[", "]", "{", "}", ",", ":", "- ", "? ", "~", "\"", "'", "&x ", "*x", "!!str ", "|", ">", "#", "%YAML 1.2\n", "---\n", "...\n", "\t", "\\", "\u00e9", "\U0001F600", "null", "1e999", "-", "."];

    private static readonly byte[][] BadBytes = [[0xFF], [0x80], [0xC3], [0xE2, 0x82], [0xED, 0xA0, 0x80], [0xC0, 0xAF], [0x00]];

    public static ContentFuzzSummary Run(int cases, int seed, string contentRoot)
    {
        var shipped = Path.GetFullPath(contentRoot);
        var work = Directory.CreateTempSubdirectory("brackwater-content-fuzz-").FullName;
        var quiet = Log.Capture();
        try
        {
            CopyTree(shipped, work);
            var targets = Targets(work);
            var assemblies = new[] { typeof(Runtime).Assembly, typeof(Tarn.GameManager).Assembly };

            // Content names generated meshes and materials, which exist only once the game registered them.
            Brackwater.Game.GameSetup.Install(null);
            CutsceneFiles.Register(work, assemblies, logProblems: false);

            var random = new Random(seed);
            int crashes = 0, hangs = 0, errors = 0;
            double maxMs = 0, maxMb = 0;
            for (int i = 0; i < cases; i++)
            {
                var target = targets[random.Next(targets.Count)];
                var mutant = Mutate(target.Original, random);
                File.WriteAllBytes(target.Path, mutant);
                long before = GC.GetAllocatedBytesForCurrentThread();
                var watch = Stopwatch.StartNew();
                try
                {
                    var found = Check(target, work, assemblies);
                    if (found.Exists(static e => e.Contains(": could not be checked: ", StringComparison.Ordinal)))
                    {
                        crashes++;
                    }
                    else if (found.Count > 0)
                    {
                        errors++;
                    }
                }
                catch (Exception)
                {
                    crashes++;
                }
                finally
                {
                    watch.Stop();
                    File.WriteAllBytes(target.Path, target.Original);
                    quiet.Clear();
                }

                double ms = watch.Elapsed.TotalMilliseconds;
                double mb = (GC.GetAllocatedBytesForCurrentThread() - before) / (1024.0 * 1024.0);
                hangs += ms > HangMs ? 1 : 0;
                maxMs = Math.Max(maxMs, ms);
                maxMb = Math.Max(maxMb, mb);
            }

            return new ContentFuzzSummary(cases, crashes, hangs, errors, maxMs, maxMb);
        }
        finally
        {
            Log.RestoreConsole();
            foreach (var name in Directory.GetFiles(Path.Combine(work, CutsceneFiles.Folder), "*" + CutsceneFiles.Suffix))
            {
                Assets.Unregister(CutsceneFiles.Kind, Path.GetFileName(name)[..^CutsceneFiles.Suffix.Length]);
            }

            Directory.Delete(work, recursive: true);
        }
    }

    private enum Kind
    {
        Scene,
        Prefab,
        Materials,
        Cutscene,
    }

    private sealed record Target(Kind Kind, string Name, string Path, byte[] Original);

    private static List<Target> Targets(string work)
    {
        var list = new List<Target>();
        void Add(Kind kind, string folder, string suffix)
        {
            var dir = Path.Combine(work, folder);
            if (!Directory.Exists(dir))
            {
                return;
            }

            foreach (var path in Directory.GetFiles(dir, "*" + suffix).Order(StringComparer.Ordinal))
            {
                list.Add(new Target(kind, Path.GetFileName(path)[..^suffix.Length], path, File.ReadAllBytes(path)));
            }
        }

        Add(Kind.Scene, ContentPaths.ScenesFolder, ContentPaths.SceneSuffix);
        Add(Kind.Prefab, ContentPaths.PrefabsFolder, ContentPaths.PrefabSuffix);
        Add(Kind.Scene, ContentPaths.SamplesFolder, ContentPaths.SceneSuffix);
        Add(Kind.Prefab, ContentPaths.SamplesFolder, ContentPaths.PrefabSuffix);
        Add(Kind.Cutscene, CutsceneFiles.Folder, CutsceneFiles.Suffix);
        var materials = Path.Combine(work, ContentPaths.MaterialsFile);
        if (File.Exists(materials))
        {
            list.Add(new Target(Kind.Materials, "Splash", materials, File.ReadAllBytes(materials)));
        }

        if (list.Count == 0)
        {
            throw new ArgumentException("no content files to mutate under " + work);
        }

        return list;
    }

    private static List<string> Check(Target target, string work, Assembly[] assemblies) => target.Kind switch
    {
        Kind.Scene => ContentValidator.ValidateScene(work, target.Name, assemblies),

        // The shared materials are read with any scene; a small one keeps the case cheap.
        Kind.Materials => ContentValidator.ValidateScene(work, target.Name, assemblies),
        Kind.Prefab => ContentValidator.ValidatePrefab(work, target.Name, assemblies),
        _ => ContentValidator.ValidateCutscene(work, target.Name, assemblies),
    };

    /// <summary>One to three mutations of a file's bytes.</summary>
    public static byte[] Mutate(byte[] original, Random random)
    {
        var bytes = original;
        int rounds = 1 + random.Next(3);
        for (int r = 0; r < rounds; r++)
        {
            bytes = random.Next(10) switch
            {
                0 => FlipBytes(bytes, random),
                1 => Truncate(bytes, random),
                2 => EditLines(bytes, random, duplicate: true),
                3 => EditLines(bytes, random, duplicate: false),
                4 => Aliases(bytes, random),
                5 => Nest(bytes, random),
                6 => InsertAt(bytes, random, Encoding.UTF8.GetBytes(Tokens[random.Next(Tokens.Length)])),
                7 => InsertAt(bytes, random, BadBytes[random.Next(BadBytes.Length)]),
                8 => Reindent(bytes, random),
                _ => SwapLines(bytes, random),
            };
        }

        return bytes;
    }

    private static byte[] FlipBytes(byte[] bytes, Random random)
    {
        if (bytes.Length == 0)
        {
            return bytes;
        }

        var copy = (byte[])bytes.Clone();
        int flips = 1 + random.Next(4);
        for (int i = 0; i < flips; i++)
        {
            copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
        }

        return copy;
    }

    private static byte[] Truncate(byte[] bytes, Random random) => bytes[..random.Next(bytes.Length + 1)];

    private static byte[] InsertAt(byte[] bytes, Random random, byte[] insert)
    {
        int at = random.Next(bytes.Length + 1);
        return [.. bytes.AsSpan(0, at), .. insert, .. bytes.AsSpan(at)];
    }

    private static List<string> Lines(byte[] bytes) => [.. Encoding.UTF8.GetString(bytes).Split('\n')];

    private static byte[] Join(List<string> lines) => Encoding.UTF8.GetBytes(string.Join('\n', lines));

    /// <summary>Doubles (up to many times) or drops a run of lines.</summary>
    private static byte[] EditLines(byte[] bytes, Random random, bool duplicate)
    {
        var lines = Lines(bytes);
        int start = random.Next(lines.Count);
        int count = 1 + random.Next(Math.Min(8, lines.Count - start));
        var run = lines.GetRange(start, count);
        if (!duplicate)
        {
            lines.RemoveRange(start, count);
            return Join(lines);
        }

        int copies = random.Next(4) == 0 ? 1 + random.Next(200) : 1;
        for (int c = 0; c < copies; c++)
        {
            lines.InsertRange(start, run);
        }

        return Join(lines);
    }

    private static byte[] SwapLines(byte[] bytes, Random random)
    {
        var lines = Lines(bytes);
        int a = random.Next(lines.Count);
        int b = random.Next(lines.Count);
        (lines[a], lines[b]) = (lines[b], lines[a]);
        return Join(lines);
    }

    private static byte[] Reindent(byte[] bytes, Random random)
    {
        var lines = Lines(bytes);
        int at = random.Next(lines.Count);
        lines[at] = random.Next(2) == 0 ? new string(' ', 1 + random.Next(6)) + lines[at] : lines[at].TrimStart();
        return Join(lines);
    }

    /// <summary>
    /// Puts an anchor on the value of one "key: value" line and aliases to it on other lines:
    /// copies further down, the alias inside its own value (a loop), or a ladder of anchors
    /// each listing the one before many times (a bomb).
    /// </summary>
    private static byte[] Aliases(byte[] bytes, Random random)
    {
        var lines = Lines(bytes);
        var keyed = new List<int>();
        for (int i = 0; i < lines.Count; i++)
        {
            int colon = lines[i].IndexOf(": ", StringComparison.Ordinal);
            if (colon > 0 || lines[i].TrimEnd().EndsWith(':'))
            {
                keyed.Add(i);
            }
        }

        if (keyed.Count == 0)
        {
            return bytes;
        }

        string anchor = "a" + random.Next(1000);
        int line = keyed[random.Next(keyed.Count)];
        lines[line] = WithValue(lines[line], "&" + anchor + " ", keep: true);
        switch (random.Next(3))
        {
            case 0:
                // Aliases on later keyed lines (or earlier, which names nothing yet).
                for (int n = random.Next(1, 6); n > 0; n--)
                {
                    int other = keyed[random.Next(keyed.Count)];
                    if (other != line)
                    {
                        lines[other] = WithValue(lines[other], "*" + anchor, keep: false);
                    }
                }

                break;
            case 1:
                // The alias inside its own value: the next line, indented under it.
                string indent = new string(' ', lines[line].Length - lines[line].TrimStart().Length + 2);
                lines.Insert(line + 1, indent + "- *" + anchor);
                break;
            default:
                string pad = new string(' ', lines[line].Length - lines[line].TrimStart().Length);
                int rungs = 3 + random.Next(10);
                int width = 2 + random.Next(12);
                var ladder = new List<string>();
                string previous = anchor;
                for (int r = 0; r < rungs; r++)
                {
                    string next = anchor + "r" + r;
                    ladder.Add(pad + "bomb" + r + ": &" + next + " [" + string.Join(", ", Enumerable.Repeat("*" + previous, width)) + "]");
                    previous = next;
                }

                lines.InsertRange(Math.Min(lines.Count, line + 1 + random.Next(3)), ladder);
                break;
        }

        return Join(lines);
    }

    private static string WithValue(string line, string value, bool keep)
    {
        int colon = line.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0)
        {
            return line;
        }

        string head = line[..(colon + 1)];
        string rest = line[(colon + 1)..].TrimStart();
        return head + " " + value + (keep ? rest : string.Empty);
    }

    /// <summary>Opens many lists or mappings at one place, closed or not.</summary>
    private static byte[] Nest(byte[] bytes, Random random)
    {
        int depth = random.Next(4) == 0 ? 1 + random.Next(100_000) : 1 + random.Next(200);
        string open = random.Next(3) switch
        {
            0 => "[",
            1 => "{a: ",
            _ => "- ",
        };
        var text = new StringBuilder(depth * (open.Length + 1));
        for (int i = 0; i < depth; i++)
        {
            text.Append(open);
        }

        if (random.Next(2) == 0 && open != "- ")
        {
            text.Append('x');
            text.Append(open == "[" ? ']' : '}', depth);
        }

        return InsertAt(bytes, random, Encoding.UTF8.GetBytes(text.ToString()));
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*.yaml", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
