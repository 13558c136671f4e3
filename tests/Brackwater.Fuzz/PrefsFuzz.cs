using System.Text;
using Brackwater.Engine;
using Brackwater.Engine.IO;
using Brackwater.TestSupport;

namespace Brackwater.Fuzz;

/// <summary>
/// Opens the preference store on damaged and odd preference files next to a good (or bad)
/// backup: it must open, warn at most once, keep a good backup and store the next change.
/// </summary>
public sealed class PrefsFuzz : IFuzzTarget
{
    public string Name => "prefs";

    public FuzzSummary Run(int cases, int seed, FuzzContext context)
    {
        var rnd = new Random(seed);
        var seeds = Seeds(context, rnd);
        var goodBackup = "{\"version\": 1, \"values\": {\"UnlockLevel\": 9, \"Cash\": 100}}"u8.ToArray();
        var tally = new FuzzTally(Name);
        for (int i = 0; i < cases && !tally.Stopped; i++)
        {
            var dir = Path.Combine(context.WorkDir, "prefs-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Directory.CreateDirectory(dir);
            var file = FilePlan.ForFile(TextDamage(seeds[rnd.Next(seeds.Count)], rnd), rnd);
            var backup = FilePlan.ForBackup(goodBackup, rnd);
            string Describe() => $"file {file}, backup {backup}";
            var path = Path.Combine(dir, PrefStore.FileName);
            file.Place(path);
            backup.Place(SafeFile.BackupPath(path));

            PrefStore? store = null;
            tally.Run(
                () =>
                {
                    Runtime.Reset();
                    store = new PrefStore(path);
                    store.SetInt("Fuzz", i + 1);
                    store.Flush();
                },
                Describe);
            if (tally.Stopped)
            {
                break;
            }

            if (file.Kind == "folder" && backup.Kind == "folder")
            {
                // Both names taken: nothing can be saved; the one warning says so and the game goes on.
                tally.Note("cannot_save", Describe, show: false);
            }
            else if (store is null || store.IsDirty || new PrefStore(path).GetInt("Fuzz") != i + 1)
            {
                tally.Note("write_lost", Describe);
            }

            if (backup.IsGood && !(SafeFile.TryRead(SafeFile.BackupPath(path), PrefStore.MaxFileBytes, out var bytes, out _) && PrefStore.TryParse(bytes, out _, out _, out _)))
            {
                tally.Note("backup_lost", Describe);
            }

            OddFiles.Clear(dir);
        }

        return tally.Summary();
    }

    /// <summary>Damage that keeps the text JSON-like: a mark in front, a key twice, a number too wide, deep nesting.</summary>
    private static byte[] TextDamage(byte[] seed, Random rnd)
    {
        var text = Encoding.UTF8.GetString(seed);
        return rnd.Next(6) switch
        {
            0 => [0xEF, 0xBB, 0xBF, .. seed],
            1 => Encoding.UTF8.GetBytes(text.Replace("\"values\": {", "\"values\": {\"Cash\": 1, ", StringComparison.Ordinal)),
            2 => Encoding.UTF8.GetBytes(text.Replace("1", rnd.Next(2) == 0 ? "99999999999" : "1e400", StringComparison.Ordinal)),
            3 => Encoding.UTF8.GetBytes(new string('[', rnd.Next(1, 3000)) + text),
            _ => seed,
        };
    }

    private static List<byte[]> Seeds(FuzzContext context, Random rnd)
    {
        var seeds = new List<byte[]>();
        var dir = Path.Combine(context.SeedDir, "prefs");
        if (Directory.Exists(dir))
        {
            seeds.AddRange(Directory.GetFiles(dir).Order(StringComparer.Ordinal).Select(File.ReadAllBytes));
        }

        for (int i = 0; i < 8; i++)
        {
            var store = new PrefStore();
            for (int k = 0; k < rnd.Next(1, 30); k++)
            {
                store.SetInt("Key" + rnd.Next(40), rnd.Next(int.MinValue, int.MaxValue));
            }

            seeds.Add(store.Serialize());
        }

        return seeds;
    }
}
