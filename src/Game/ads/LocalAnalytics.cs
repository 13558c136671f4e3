using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;

/// <summary>
/// Analytics that stay on this machine: every screen view and event becomes one JSON object on
/// its own line of a file in the data folder, with the time and a session id made afresh each
/// run (nothing that names the player or the machine). The writing happens on a worker, so a
/// slow disk never holds a frame; when the file grows past its bound it is moved aside as the
/// older half and a new one begun. A file that cannot be written is told once, and play goes on.
/// </summary>
public sealed class LocalAnalytics : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    public const string OlderFileName = "analytics.old.jsonl";

    private readonly ConcurrentQueue<Entry> _waiting = new();
    private readonly object _gate = new();
    private readonly string _folder;
    private Task? _worker;
    private string? _failure;
    private bool _failureTold;

    /// <param name="folder">the folder the file is kept in</param>
    /// <param name="maxBytes">the size past which the file is moved aside; the build's setting when not given</param>
    public LocalAnalytics(string folder, long? maxBytes = null)
    {
        _folder = folder;
        MaxBytes = maxBytes ?? AdsSettings.Current.AnalyticsMaxBytes;
        Session = Convert.ToHexString(RandomNumberGenerator.GetBytes(6)).ToLowerInvariant();
    }

    /// <summary>The id every line of this run carries: random, so runs can be told apart and nothing else.</summary>
    public string Session { get; }

    public long MaxBytes { get; }

    public string FilePath => Path.Combine(_folder, FileName);

    public void ScreenView(string name) => Add(new Entry(DateTime.UtcNow, "screen", name, null, 0));

    public void Event(string name, string parameter, double value) => Add(new Entry(DateTime.UtcNow, "event", name, parameter, value));

    /// <summary>Waits until every line handed in is written (at quit, and before a test reads the file).</summary>
    public void Flush()
    {
        Task? worker;
        lock (_gate)
        {
            worker = _worker;
        }

        worker?.Wait();
        TellFailure();
    }

    private void Add(Entry entry)
    {
        TellFailure();
        _waiting.Enqueue(entry);
        lock (_gate)
        {
            if (_worker is null || _worker.IsCompleted)
            {
                string path = FilePath;
                _worker = Task.Run(() => WriteWaiting(path));
            }
        }
    }

    private void TellFailure()
    {
        string? failure;
        lock (_gate)
        {
            failure = _failureTold ? null : _failure;
            _failureTold |= failure is not null;
        }

        if (failure is not null)
        {
            Log.Warning("the analytics file cannot be written (" + failure + "); the game goes on without it");
        }
    }

    private void WriteWaiting(string path)
    {
        while (true)
        {
            try
            {
                WriteBatch(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lock (_gate)
                {
                    _failure ??= e.Message;
                }

                // Lines that cannot be written are let go rather than kept growing in memory.
                _waiting.Clear();
            }

            lock (_gate)
            {
                if (_waiting.IsEmpty)
                {
                    _worker = null;
                    return;
                }
            }
        }
    }

    private void WriteBatch(string path)
    {
        if (_waiting.IsEmpty)
        {
            return;
        }

        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        if (File.Exists(path) && new FileInfo(path).Length >= MaxBytes)
        {
            File.Move(path, Path.Combine(folder ?? string.Empty, OlderFileName), overwrite: true);
        }

        using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        using var json = new Utf8JsonWriter(file);
        while (file.Length < MaxBytes && _waiting.TryDequeue(out var entry))
        {
            json.Reset(file);
            json.WriteStartObject();
            json.WriteString("time", entry.At.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            json.WriteString("session", Session);
            json.WriteString("kind", entry.Kind);
            json.WriteString("name", entry.Name);
            if (entry.Parameter is not null)
            {
                json.WriteNumber(entry.Parameter, entry.Value);
            }

            json.WriteEndObject();
            json.Flush();
            file.WriteByte((byte)'\n');
        }
    }

    private readonly record struct Entry(DateTime At, string Kind, string Name, string? Parameter, double Value);
}
