namespace Brackwater.Engine.IO;

/// <summary>
/// Writes one file's successive contents on a worker thread so the caller never waits for the
/// disk: one write at a time, and contents handed in meanwhile wait as one newest copy (older
/// ones are dropped, since the newest holds everything they did). What the worker's writes came
/// to is taken back on the caller's thread with <see cref="TakeOutcome"/>, so warnings are told
/// where a write made there would tell them.
/// </summary>
public sealed class BackgroundFileWriter
{
    private readonly Func<byte[], WriteResult> _write;

    // Everything below is shared with the worker and read or changed only under the gate.
    private readonly object _gate = new();
    private byte[]? _waiting;
    private byte[]? _unwritten;
    private bool _running;
    private Task? _worker;
    private WriteResult? _doneResult;
    private Exception? _doneError;

    /// <param name="path">the file written, for the owner to tell which writer is which</param>
    /// <param name="write">writes the bytes crash-safely; throws IOException or UnauthorizedAccessException when it cannot</param>
    public BackgroundFileWriter(string path, Func<byte[], WriteResult> write)
    {
        FilePath = path;
        _write = write;
    }

    public string FilePath { get; }

    /// <summary>Whether a write is under way or waiting.</summary>
    public bool IsWriting
    {
        get
        {
            lock (_gate)
            {
                return _running;
            }
        }
    }

    /// <summary>
    /// The newest contents handed in that are not yet known to be on disk (waiting, being
    /// written, or failed); null once the newest has been written. A reader that wants the
    /// latest state takes these instead of the file.
    /// </summary>
    public byte[]? Unwritten
    {
        get
        {
            lock (_gate)
            {
                return _unwritten;
            }
        }
    }

    /// <summary>Hands the newest contents to the worker; returns at once.</summary>
    public void Submit(byte[] bytes)
    {
        lock (_gate)
        {
            _waiting = bytes;
            _unwritten = bytes;
            if (!_running)
            {
                _running = true;
                _worker = Task.Run(WriteWaiting);
            }
        }
    }

    /// <summary>
    /// What the last finished write came to, once: a result when it reached the disk, an error
    /// when it did not. False when no write has finished since the last call.
    /// </summary>
    public bool TakeOutcome(out WriteResult? result, out Exception? error)
    {
        lock (_gate)
        {
            result = _doneResult;
            error = _doneError;
            _doneResult = null;
            _doneError = null;
        }

        return result is not null || error is not null;
    }

    /// <summary>Blocks until everything handed in has been written or has failed (at quit, or before the file is read).</summary>
    public void WaitForWrites()
    {
        Task? worker;
        lock (_gate)
        {
            worker = _running ? _worker : null;
        }

        worker?.Wait();
    }

    private void WriteWaiting()
    {
        bool finished = false;
        try
        {
            while (true)
            {
                byte[]? bytes;
                lock (_gate)
                {
                    bytes = _waiting;
                    _waiting = null;
                    if (bytes is null)
                    {
                        _running = false;
                        finished = true;
                        return;
                    }
                }

                WriteResult? result = null;
                Exception? error = null;
                try
                {
                    result = _write(bytes);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    error = e;
                }

                lock (_gate)
                {
                    _doneResult = result;
                    _doneError = error;

                    // Failed contents stay unwritten, so the newest state is still at hand.
                    if (result is not null && ReferenceEquals(_unwritten, bytes))
                    {
                        _unwritten = null;
                    }
                }
            }
        }
        finally
        {
            // A fault the write did not expect ends this worker; the next hand-in starts another
            // rather than queueing behind one that is gone.
            if (!finished)
            {
                lock (_gate)
                {
                    _running = false;
                }
            }
        }
    }
}
