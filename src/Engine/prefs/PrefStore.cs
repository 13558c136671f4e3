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

    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private double _dirtySince = -1;

    /// <summary>A store kept in memory only (nothing is written).</summary>
    public PrefStore()
    {
    }

    public PrefStore(string path)
    {
        FilePath = path;
        Load();
    }

    public string? FilePath { get; }

    /// <summary>Seconds after the first unsaved change before the store writes itself.</summary>
    public double WriteDelay { get; set; } = 1.0;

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
        if (_dirtySince >= 0 && Time.UnscaledTimeExact - _dirtySince >= WriteDelay)
        {
            Flush();
        }
    }

    /// <summary>Writes pending changes now. A failed write is logged and retried later; nothing is lost in memory.</summary>
    public void Flush()
    {
        if (_dirtySince < 0)
        {
            return;
        }

        if (FilePath is null)
        {
            _dirtySince = -1;
            return;
        }

        bool profiled = AllocationProfile.Enabled;
        long mark = profiled ? AllocationProfile.Begin() : 0;
        try
        {
            var bytes = Serialize();
            SafeFile.Write(FilePath, bytes, static b => TryParse(b, out _, out _));
            _dirtySince = -1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"preferences could not be written to '{FilePath}': {e.Message}");
            _dirtySince = Time.UnscaledTimeExact;
        }
        finally
        {
            if (profiled)
            {
                AllocationProfile.End(typeof(PrefStore), mark);
            }
        }
    }

    internal byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("values");
            foreach (var (k, v) in _values)
            {
                w.WriteNumber(k, v);
            }

            w.WriteEndObject();
            w.WriteEndObject();
        }

        return ms.ToArray();
    }

    private void Load()
    {
        var path = FilePath!;
        if (TryLoadFrom(path, out var problem))
        {
            return;
        }

        if (problem is null)
        {
            // No file yet: a fresh start, unless a backup survived an interrupted swap.
            TryLoadFrom(SafeFile.BackupPath(path), out _);
            return;
        }

        string where = path;
        try
        {
            where = SafeFile.KeepAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keeping the copy failed; the original stays where it is and is not overwritten below
            // until a change is made.
        }

        if (TryLoadFrom(SafeFile.BackupPath(path), out _))
        {
            Log.Warning($"preferences file was unreadable ({problem}); kept it as '{System.IO.Path.GetFileName(where)}' and used the backup");
        }
        else
        {
            _values.Clear();
            Log.Warning($"preferences file was unreadable ({problem}); kept it as '{System.IO.Path.GetFileName(where)}' and started empty");
        }
    }

    private bool TryLoadFrom(string path, out string? problem)
    {
        problem = null;
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return false;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }

        if (!TryParse(bytes, out var values, out problem))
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

    internal static bool TryParse(byte[] bytes, out Dictionary<string, int>? values, out string? problem)
    {
        values = null;
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 4 });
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

                values[p.Name] = v;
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
