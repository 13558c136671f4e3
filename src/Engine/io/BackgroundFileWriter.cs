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

    // Made once, so handing a write to the thread pool allocates nothing on the caller's frame.
    private readonly Worker _work;

    // Everything below is shared with the worker and read or changed only under the gate.
    private readonly object _gate = new();
    private byte[]? _waiting;
    private Func<byte[]>? _waitingMaker;
    private byte[]? _unwritten;
    private bool _running;
    private WriteResult? _doneResult;
    private Exception? _doneError;

    /// <param name="path">the file written, for the owner to tell which writer is which</param>
    /// <param name="write">writes the bytes crash-safely; throws IOException or UnauthorizedAccessException when it cannot</param>
    public BackgroundFileWriter(string path, Func<byte[], WriteResult> write)
    {
        FilePath = path;
        _write = write;
        _work = new Worker(this);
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
            _waitingMaker = null;
            _unwritten = bytes;
            StartWorker();
        }
    }

    /// <summary>
    /// Hands in the newest contents as a call that makes them, run on the worker just before it
    /// writes, so the caller's frame spends nothing on building the bytes; returns at once. The
    /// call must be safe to run on another thread. Contents handed in this way are not held, so
    /// <see cref="Unwritten"/> is null while they wait.
    /// </summary>
    public void Submit(Func<byte[]> makeContents)
    {
        lock (_gate)
        {
            _waitingMaker = makeContents;
            _waiting = null;
            _unwritten = null;
            StartWorker();
        }
    }

    // Called under the gate.
    private void StartWorker()
    {
        if (!_running)
        {
            _running = true;
            ThreadPool.UnsafeQueueUserWorkItem(_work, preferLocal: false);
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
        lock (_gate)
        {
            while (_running)
            {
                Monitor.Wait(_gate);
            }
        }
    }

    private void WriteWaiting()
    {
        bool finished = false;
        try
        {
            while (true)
            {
                byte[]? bytes;
                Func<byte[]>? maker;
                lock (_gate)
                {
                    bytes = _waiting;
                    maker = _waitingMaker;
                    _waiting = null;
                    _waitingMaker = null;
                    if (bytes is null && maker is null)
                    {
                        _running = false;
                        finished = true;
                        Monitor.PulseAll(_gate);
                        return;
                    }
                }

                WriteResult? result = null;
                Exception? error = null;
                try
                {
                    bytes ??= maker!();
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
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }

    private sealed class Worker(BackgroundFileWriter writer) : IThreadPoolWorkItem
    {
        // Nothing may escape a pool work item (it would end the process): a fault the write did
        // not expect comes back to the owner as that write's error.
        public void Execute()
        {
            try
            {
                writer.WriteWaiting();
            }
            catch (Exception e)
            {
                lock (writer._gate)
                {
                    writer._doneResult = null;
                    writer._doneError = e;
                }
            }
        }
    }
}
