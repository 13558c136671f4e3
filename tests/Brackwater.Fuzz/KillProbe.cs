using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Brackwater.Engine;
using Brackwater.Engine.IO;
using Brackwater.Game.Save;

namespace Brackwater.Fuzz;

/// <summary>
/// Kills a writer process at random moments while it writes the preferences and the save file
/// in a loop, then checks what a next launch would find: a value older than the last one the
/// writer reported done is lost progress; an empty or torn backup is a fault of the swap.
/// </summary>
public static class KillProbe
{
    private const string Counter = "Counter";

    /// <summary>The writer: counts up, writes both files, reports each number once both are on disk.</summary>
    public static int WriteLoop(string dir)
    {
        Runtime.Reset();
        AppPaths.PersistentData = dir;
        // As the game writes them: both files on their background writers, so kills land in those threads too.
        SaveLoadData.WritesInBackground = true;
        var store = new PrefStore(Path.Combine(dir, PrefStore.FileName)) { WritesInBackground = true, WriteDelay = 0 };
        int n = Math.Max(store.GetInt(Counter), SaveLoadData.LoadData()?.m_PlayerData?.PlayerCoins ?? 0);
        Console.WriteLine("start " + n.ToString(CultureInfo.InvariantCulture));
        while (true)
        {
            n++;
            store.SetInt(Counter, n);
            store.Tick();
            store.WaitForWrites();
            SaveLoadData.SaveData(new GameData { m_PlayerData = new PlayerData(n) });
            SaveLoadData.Flush();
            Console.WriteLine("done " + n.ToString(CultureInfo.InvariantCulture));
        }
    }

    public static string Run(int kills, int seed, string workDir)
    {
        var rnd = new Random(seed);
        var dir = Path.Combine(workDir, "kill-probe");
        Directory.CreateDirectory(dir);
        int lost = 0, emptyBackups = 0, tornBackups = 0, tornFiles = 0, warnings = 0, startedBehind = 0;
        int acknowledged = 0;
        for (int k = 0; k < kills; k++)
        {
            var (last, started, warned) = RunAndKill(dir, rnd);
            warnings += warned;
            if (started is int s && s < acknowledged)
            {
                startedBehind++;
            }

            acknowledged = Math.Max(acknowledged, last);
            var prefs = Inspect(Path.Combine(dir, PrefStore.FileName), PrefsValue, ref emptyBackups, ref tornBackups, ref tornFiles);
            var save = Inspect(Path.Combine(dir, SaveLoadData.FileName), SaveValue, ref emptyBackups, ref tornBackups, ref tornFiles);
            if (prefs < acknowledged || save < acknowledged)
            {
                lost++;
            }
        }

        Directory.Delete(dir, recursive: true);
        return string.Create(CultureInfo.InvariantCulture, $"kill-probe: kills={kills} writes_done={acknowledged} progress_lost={lost} started_behind={startedBehind} empty_backups={emptyBackups} torn_backups={tornBackups} torn_files={tornFiles} warnings={warnings}");
    }

    /// <summary>Starts the writer, kills it after a random moment past its start, returns the last number it reported done.</summary>
    private static (int Last, int? Started, int Warnings) RunAndKill(string dir, Random rnd)
    {
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            info.ArgumentList.Add(typeof(KillProbe).Assembly.Location);
        }

        info.ArgumentList.Add("--write-loop");
        info.ArgumentList.Add(dir);
        int last = 0;
        int? started = null;
        int warned = 0;
        var startedSignal = new ManualResetEventSlim();
        using var writer = Process.Start(info)!;
        writer.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }

            if (e.Data.StartsWith("done ", StringComparison.Ordinal))
            {
                Volatile.Write(ref last, int.Parse(e.Data.AsSpan(5), CultureInfo.InvariantCulture));
            }
            else if (e.Data.StartsWith("start ", StringComparison.Ordinal))
            {
                started = int.Parse(e.Data.AsSpan(6), CultureInfo.InvariantCulture);
                startedSignal.Set();
            }
            else if (e.Data.StartsWith("warning:", StringComparison.Ordinal))
            {
                Interlocked.Increment(ref warned);
            }
        };
        writer.BeginOutputReadLine();
        startedSignal.Wait(TimeSpan.FromSeconds(30));
        Thread.Sleep(rnd.Next(1, 120));
        writer.Kill(entireProcessTree: true);
        writer.WaitForExit();
        return (Volatile.Read(ref last), started, warned);
    }

    /// <summary>The value a next launch would load (the file, else the backup), counting damaged files on the way.</summary>
    private static int Inspect(string path, Func<byte[], int?> value, ref int emptyBackups, ref int tornBackups, ref int tornFiles)
    {
        int? main = File.Exists(path) ? value(File.ReadAllBytes(path)) : null;
        if (File.Exists(path) && main is null)
        {
            tornFiles++;
        }

        var bak = SafeFile.BackupPath(path);
        int? backup = null;
        if (File.Exists(bak))
        {
            var bytes = File.ReadAllBytes(bak);
            backup = value(bytes);
            if (bytes.Length == 0)
            {
                emptyBackups++;
            }
            else if (backup is null)
            {
                tornBackups++;
            }
        }

        return main ?? backup ?? 0;
    }

    private static int? PrefsValue(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            return doc.RootElement.GetProperty("values").TryGetProperty(Counter, out var v) ? v.GetInt32() : 0;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    private static int? SaveValue(byte[] bytes)
    {
        try
        {
            return GameDataCodec.Decode(bytes).m_PlayerData?.PlayerCoins ?? 0;
        }
        catch (SaveFileException)
        {
            return null;
        }
    }
}
