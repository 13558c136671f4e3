using System.Text;
using System.Text.Json;
using Brackwater.Engine.IO;

namespace Brackwater.Engine;

/// <summary>
/// Integer preferences by key, kept in one JSON file. Changes are written at most about once
/// a second and at quit, atomically. An unreadable file is kept aside with one warning and
/// the backup (or an empty store) is used instead.
/// </summary>
public sealed class PrefStore
{
    public const string FileName = "prefs.json";
    private const int FormatVersion = 1;

    /// <summary>A preference file larger than this is treated as unreadable (it holds a few dozen integers).</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    // A sorted list rather than a tree: walking it in key order, as every write does, needs no
    // enumerator stack, so a frame that hands a write on allocates nothing.
    private readonly SortedList<string, int> _values = new(StringComparer.Ordinal);
    private double _dirtySince = -1;

    // The values as they stood at the newest background write, for the worker to serialize;
    // the arrays only ever grow. Read and written under their own lock.
    private readonly object _snapshotGate = new();
    private string[] _snapshotKeys = new string[SnapshotRoom];
    private int[] _snapshotValues = new int[SnapshotRoom];
    private int _snapshotCount;
    private readonly Func<byte[]> _serializeSnapshot;

    // Room made up front for the few dozen keys a game keeps, so a write in play never grows it.
    private const int SnapshotRoom = 64;

    private readonly TroubleOnce _trouble = new();

    // Set when the store has a file: it carries the writes made off the frame.
    private readonly BackgroundFileWriter? _background;

    /// <summary>A store kept in memory only (nothing is written).</summary>
    public PrefStore()
    {
        _serializeSnapshot = SerializeSnapshot;
    }

    public PrefStore(string path)
        : this()
    {
        FilePath = path;
        _background = new BackgroundFileWriter(path, WriteFile);
        Load();
    }

    public string? FilePath { get; }

    /// <summary>Seconds after the first unsaved change before the store writes itself.</summary>
    public double WriteDelay { get; set; } = 1.0;

    /// <summary>
    /// Whether the writes due after <see cref="WriteDelay"/> run on a worker thread, so a frame
    /// never waits for the disk: one write at a time, and changes made meanwhile wait as one
    /// newest copy. <see cref="Flush"/> (at quit) waits for the worker, then writes what is left.
    /// </summary>
    public bool WritesInBackground { get; set; }

    /// <summary>Whether a background write is under way or waiting.</summary>
    public bool IsWriting => _background?.IsWriting ?? false;

    public bool IsDirty => _dirtySince >= 0;

    public int Count => _values.Count;

    public IEnumerable<KeyValuePair<string, int>> Entries => _values;

    public int GetInt(string key) => _values.TryGetValue(key, out var v) ? v : 0;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        _values[key] = value;
        MarkDirty();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key))
        {
            MarkDirty();
        }
    }

    public void DeleteAll()
    {
        if (_values.Count > 0)
        {
            _values.Clear();
            MarkDirty();
        }
    }

    private void MarkDirty()
    {
        if (_dirtySince < 0)
        {
            _dirtySince = Time.UnscaledTimeExact;
        }
    }

    /// <summary>Writes when a change has waited long enough; called once per frame.</summary>
    public void Tick()
    {
        if (WritesInBackground)
        {
            TakeBackgroundOutcome();
        }

        if (_dirtySince >= 0 && Time.UnscaledTimeExact - _dirtySince >= WriteDelay)
        {
            if (WritesInBackground && FilePath is not null)
            {
                WriteInBackground();
            }
            else
            {
                Flush();
            }
        }
    }

    private void WriteInBackground()
    {
        using var measured = AllocationProfile.Measure(typeof(PrefStore));
        TakeSnapshot();
        _dirtySince = -1;
        _background!.Submit(_serializeSnapshot);
    }

    private void TakeSnapshot()
    {
        lock (_snapshotGate)
        {
            int n = _values.Count;
            if (_snapshotKeys.Length < n)
            {
                int size = Math.Max(n, _snapshotKeys.Length * 2);
                _snapshotKeys = new string[size];
                _snapshotValues = new int[size];
            }

            for (int i = 0; i < n; i++)
            {
                _snapshotKeys[i] = _values.GetKeyAtIndex(i);
                _snapshotValues[i] = _values.GetValueAtIndex(i);
            }

            Array.Clear(_snapshotKeys, n, _snapshotCount > n ? _snapshotCount - n : 0);
            _snapshotCount = n;
        }
    }

    // Runs on the background writer's thread.
    private byte[] SerializeSnapshot()
    {
        lock (_snapshotGate)
        {
            return Serialize(_snapshotKeys, _snapshotValues, _snapshotCount);
        }
    }

    // What the worker's last write came to, told on the frame's thread as a write made there would be.
    private void TakeBackgroundOutcome()
    {
        if (_background is null || !_background.TakeOutcome(out var result, out var error))
        {
            return;
        }

        if (result is { } r)
        {
            Report(r);
        }
        else if (error is not null)
        {
            ReportFailure(error);
        }
    }

    private WriteResult WriteFile(byte[] bytes) =>
        SafeFile.Write(FilePath!, bytes, static b => TryParse(b, out _, out _, out _), MaxFileBytes);

    // The values stay in memory and are tried again a full delay later, unless a newer change
    // has already set the clock running.
    private void ReportFailure(Exception error)
    {
        Tell($"preferences cannot be saved to '{FilePath}' and are kept in memory until a write succeeds: {error.Message}");
        if (_dirtySince < 0)
        {
            _dirtySince = Time.UnscaledTimeExact;
        }
    }

    /// <summary>Waits until the background writer has written everything handed to it.</summary>
    public void WaitForWrites()
    {
        _background?.WaitForWrites();
        TakeBackgroundOutcome();
    }

    private void Report(WriteResult result)
    {
        if (result.Clean)
        {
            _trouble.Clear(FilePath!);
        }
        else if (result.KeptUnderBackupName)
        {
            Tell($"preferences are kept in '{System.IO.Path.GetFileName(SafeFile.BackupPath(FilePath!))}': {result.Problem}");
        }
        else if (result.BackupSkipped)
        {
            Tell($"preferences were written without a backup: {result.Problem}");
        }
    }

    /// <summary>
    /// Writes pending changes now. A failed write is logged once and retried later, quietly,
    /// until one succeeds; nothing is lost in memory.
    /// </summary>
    public void Flush()
    {
        WaitForWrites();
        if (_dirtySince < 0)
        {
            return;
        }

        if (FilePath is null)
        {
            _dirtySince = -1;
            return;
        }

        using var measured = AllocationProfile.Measure(typeof(PrefStore));
        try
        {
            var bytes = Serialize();
            _dirtySince = -1;
            Report(WriteFile(bytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportFailure(e);
        }
    }

    private void Tell(string message) => _trouble.Tell(FilePath!, message);

    internal byte[] Serialize()
    {
        var keys = _values.Keys;
        var values = _values.Values;
        int n = _values.Count;
        var keyArray = new string[n];
        var valueArray = new int[n];
        keys.CopyTo(keyArray, 0);
        values.CopyTo(valueArray, 0);
        return Serialize(keyArray, valueArray, n);
    }

    private static byte[] Serialize(string[] keys, int[] values, int count)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("values");
            for (int i = 0; i < count; i++)
            {
                w.WriteNumber(keys[i], values[i]);
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        return ms.ToArray();
    }

    private void Load()
    {
        var path = FilePath!;
        var backup = SafeFile.BackupPath(path);
        if (TryLoadFrom(path, out var problem, out var duplicates))
        {
            if (duplicates is not null)
            {
                Tell($"preferences file names {duplicates} more than once; the last value of each is used");
            }

            return;
        }

        bool missing = problem is null;
        var kind = FileProbe.KindOf(path);
        string? keptAs = null;
        if (!missing && kind == FileKind.Regular)
        {
            try
            {
                keptAs = System.IO.Path.GetFileName(SafeFile.KeepAside(path));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Keeping the copy failed; the original stays where it is and is not overwritten
                // below, since nothing is written back without a backup to recover.
            }
        }

        string what = missing ? "preferences file was missing" : $"preferences file was unreadable ({problem})" + (keptAs is null ? string.Empty : $"; kept it as '{keptAs}'");
        if (!TryLoadFrom(backup, out var backupProblem, out _))
        {
            _values.Clear();
            if (!missing || backupProblem is not null)
            {
                Tell(what + (backupProblem is null ? string.Empty : $" and its backup was unreadable ({backupProblem})") + "; started empty");
            }

            return;
        }

        Tell(what + " and used the backup");

        // Put the recovered values back under the file's name now, so the next start is clean
        // instead of repeating the warning (and another kept-aside copy) every time. A folder
        // cannot be replaced, and a damaged file that could not be copied aside is kept.
        if (kind != FileKind.Directory && (kind != FileKind.Regular || keptAs is not null))
        {
            MarkDirty();
            Flush();
        }
    }

    private bool TryLoadFrom(string path, out string? problem, out string? duplicates)
    {
        duplicates = null;
        if (!SafeFile.TryRead(path, MaxFileBytes, out var bytes, out problem))
        {
            return false;
        }

        if (!TryParse(bytes, out var values, out problem, out duplicates))
        {
            return false;
        }

        _values.Clear();
        foreach (var (k, v) in values!)
        {
            _values[k] = v;
        }

        return true;
    }

    /// <summary>
    /// Reads the file's values. A leading UTF-8 byte-order mark is allowed (editors add one); a key
    /// given twice keeps its last value, as most JSON readers do, and is named in <paramref name="duplicates"/>.
    /// </summary>
    internal static bool TryParse(byte[] bytes, out Dictionary<string, int>? values, out string? problem, out string? duplicates)
    {
        values = null;
        problem = null;
        duplicates = null;
        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith(Utf8Bom))
        {
            json = json[Utf8Bom.Length..];
        }

        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 4 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("version", out var ver) || ver.ValueKind != JsonValueKind.Number)
            {
                problem = "not a preferences file";
                return false;
            }

            if (ver.GetInt32() != FormatVersion)
            {
                problem = $"unknown format version {ver.GetInt32()}";
                return false;
            }

            if (!root.TryGetProperty("values", out var vals) || vals.ValueKind != JsonValueKind.Object)
            {
                problem = "no values";
                return false;
            }

            values = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var p in vals.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out int v))
                {
                    problem = $"key '{p.Name}' does not hold a 32-bit integer";
                    values = null;
                    return false;
                }

                if (!values.TryAdd(p.Name, v))
                {
                    values[p.Name] = v;
                    var named = $"'{p.Name}'";
                    if (duplicates is null)
                    {
                        duplicates = named;
                    }
                    else if (!duplicates.Contains(named, StringComparison.Ordinal))
                    {
                        duplicates += ", " + named;
                    }
                }
            }

            return true;
        }
        catch (JsonException e)
        {
            problem = "broken JSON: " + e.Message;
            return false;
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or DecoderFallbackException)
        {
            problem = e.Message;
            return false;
        }
    }
}
