namespace Brimo.Runtime.Storage;

/// <summary>
/// Writes a data folder's files on a worker thread, one after another in the order they were
/// asked for, so that a frame that saves (a win writes the save, its backup, the achievements and
/// the cloud copy, each flushed to the disk) does not wait for the disk. A read of a file with a
/// write still to come waits for that write first, so every reader sees what was last written.
/// <see cref="Drain"/> waits for everything; the engine drains when it is disposed, so a game that
/// closes normally keeps every write. A write that fails is handed back to its folder, which
/// reports it on its own thread.
/// </summary>
public sealed class DataWriter : IDisposable
{
    private readonly Queue<(string Path, string? Other, Action Write, Action<Exception> Failed)> _queue = new();
    private readonly Dictionary<string, int> _pending = new(StringComparer.Ordinal);
    // The bytes of the last whole-file write still to come, by path: a read is answered from them.
    // Kept as written and decoded only when read: a save is written far more often than read back.
    private readonly Dictionary<string, byte[]> _latest = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private Thread? _thread;
    private bool _disposed;

    /// <summary>
    /// Queues <paramref name="write"/>, which changes the file at <paramref name="path"/> (and at
    /// <paramref name="other"/>, a backup, when given); it runs after every write queued before it.
    /// What it throws goes to <paramref name="failed"/>, on the worker.
    /// </summary>
    public void Enqueue(string path, string? other, Action write, Action<Exception> failed) => Enqueue(path, other, null, write, failed);

    /// <summary>
    /// Queues a write that leaves <paramref name="bytes"/> (UTF-8 text, which the writer keeps and
    /// the caller no longer changes) as the whole file at <paramref name="path"/>: until it is
    /// done, <see cref="TryPending"/> answers reads of the file with it.
    /// </summary>
    public void EnqueueWhole(string path, string? backup, byte[] bytes, Action write, Action<Exception> failed) => Enqueue(path, backup, bytes, write, failed);

    /// <summary>The text a whole-file write still to come leaves at <paramref name="path"/>; false when none is queued.</summary>
    public bool TryPending(string path, out string text)
    {
        lock (_gate)
        {
            if (_latest.TryGetValue(path, out var t)) { text = System.Text.Encoding.UTF8.GetString(t); return true; }
            text = "";
            return false;
        }
    }

    private void Enqueue(string path, string? other, byte[]? text, Action write, Action<Exception> failed)
    {
        lock (_gate)
        {
            if (_disposed)
            {
                // Nothing runs behind a disposed writer: the write happens here and now.
                Run(write, failed);
                return;
            }
            _queue.Enqueue((path, other, write, failed));
            // An append after a whole write makes the file something else: such reads wait instead.
            if (text != null) _latest[path] = text;
            else _latest.Remove(path);
            // The backup will hold what the file holds before this write, which a read must wait for.
            if (other != null) _latest.Remove(other);
            _pending[path] = _pending.GetValueOrDefault(path) + 1;
            if (other != null) _pending[other] = _pending.GetValueOrDefault(other) + 1;
            if (_thread == null)
            {
                _thread = new Thread(Work) { IsBackground = true, Name = "data writer", Priority = ThreadPriority.BelowNormal };
                _thread.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Whether a write to <paramref name="path"/> (or of it as a backup) is still to come.</summary>
    public bool IsPending(string path)
    {
        lock (_gate) return _pending.ContainsKey(path);
    }

    /// <summary>Waits until no write to <paramref name="path"/> is still to come.</summary>
    public void WaitFor(string path)
    {
        lock (_gate)
            while (_pending.ContainsKey(path)) Monitor.Wait(_gate);
    }

    /// <summary>Waits until every queued write has been done.</summary>
    public void Drain()
    {
        lock (_gate)
            while (_pending.Count > 0) Monitor.Wait(_gate);
    }

    private void Work()
    {
        while (true)
        {
            (string Path, string? Other, Action Write, Action<Exception> Failed) job;
            lock (_gate)
            {
                while (_queue.Count == 0)
                {
                    if (_disposed) return;
                    Monitor.Wait(_gate);
                }
                job = _queue.Dequeue();
            }
            Run(job.Write, job.Failed);
            lock (_gate)
            {
                Done(job.Path);
                if (job.Other != null) Done(job.Other);
                Monitor.PulseAll(_gate);
            }
        }
    }

    private void Done(string path)
    {
        if (--_pending[path] != 0) return;
        _pending.Remove(path);
        _latest.Remove(path);
    }

    private static void Run(Action write, Action<Exception> failed)
    {
        try { write(); }
        // Whatever a write meets is its folder's to report: nothing may end the worker.
        catch (Exception e) { failed(e); }
    }

    /// <summary>Does every queued write, then stops the worker.</summary>
    public void Dispose()
    {
        Drain();
        lock (_gate)
        {
            _disposed = true;
            Monitor.PulseAll(_gate);
        }
        _thread?.Join();
    }
}
