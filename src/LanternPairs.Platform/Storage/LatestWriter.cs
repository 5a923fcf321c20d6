namespace LanternPairs.Platform.Storage;

/// <summary>
/// One background thread that runs writes off the frame, one at a time, for any number of files.
/// A write handed over for a file while another for the same file waits replaces it: only the
/// newest state of a file is worth the disk's time. Each file's writes run in the order they
/// were handed over, and files take turns in the order their waiting writes first came.
/// </summary>
public sealed class LatestWriter
{
    readonly object _gate = new();
    readonly string _name;
    readonly Dictionary<string, Action> _queued = new(StringComparer.Ordinal);
    readonly Queue<string> _turns = new();
    Thread? _thread;
    string? _writing;
    bool _closed;

    /// <param name="name">The thread's name, as a debugger or a crash report shows it.</param>
    public LatestWriter(string name) => _name = name;

    /// <summary>
    /// Hands <paramref name="write"/> for <paramref name="file"/> to the thread, in place of one
    /// for the same file that still waits; false once closed, when the caller writes itself.
    /// </summary>
    public bool Post(string file, Action write)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(write);
        lock (_gate)
        {
            if (_closed) return false;
            if (!_queued.ContainsKey(file)) _turns.Enqueue(file);
            _queued[file] = write;
            if (_thread is null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = _name };
                _thread.Start();
            }
            Monitor.PulseAll(_gate);
            return true;
        }
    }

    /// <summary>Waits until every write handed over has been tried (at most <paramref name="patience"/>).</summary>
    public bool WaitIdle(TimeSpan patience) => WaitUntil(() => _queued.Count == 0 && _writing is null, patience);

    /// <summary>Waits until every write handed over for <paramref name="file"/> has been tried (at most <paramref name="patience"/>).</summary>
    public bool WaitIdle(string file, TimeSpan patience) =>
        WaitUntil(() => !_queued.ContainsKey(file) && !string.Equals(_writing, file, StringComparison.Ordinal), patience);

    /// <summary>No write is taken after this; those waiting still run, one in progress finishes.</summary>
    public void Close()
    {
        lock (_gate)
        {
            _closed = true;
            Monitor.PulseAll(_gate);
        }
    }

    bool WaitUntil(Func<bool> idle, TimeSpan patience)
    {
        var deadline = Environment.TickCount64 + (long)patience.TotalMilliseconds;
        lock (_gate)
        {
            while (!idle())
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(left));
            }
        }
        return true;
    }

    void Run()
    {
        while (true)
        {
            Action next;
            lock (_gate)
            {
                while (_turns.Count == 0)
                {
                    if (_closed) return;
                    Monitor.Wait(_gate);
                }
                var file = _turns.Dequeue();
                next = _queued[file];
                _queued.Remove(file);
                _writing = file;
            }
            try
            {
                next();
            }
            finally
            {
                lock (_gate)
                {
                    _writing = null;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }
}
