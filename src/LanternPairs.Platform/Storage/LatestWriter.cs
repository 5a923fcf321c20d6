namespace LanternPairs.Platform.Storage;

/// <summary>
/// One background thread that runs writes off the frame, one at a time. A write handed over
/// while another waits replaces it: only the newest state of a file is worth the disk's time.
/// </summary>
internal sealed class LatestWriter
{
    readonly object _gate = new();
    readonly string _name;
    Action? _queued;
    Thread? _thread;
    bool _writing;
    bool _closed;

    public LatestWriter(string name) => _name = name;

    /// <summary>Hands <paramref name="write"/> to the thread; false once closed, when the caller writes itself.</summary>
    public bool Post(Action write)
    {
        lock (_gate)
        {
            if (_closed) return false;
            _queued = write;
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
    public bool WaitIdle(TimeSpan patience)
    {
        var deadline = Environment.TickCount64 + (long)patience.TotalMilliseconds;
        lock (_gate)
        {
            while (_queued is not null || _writing)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0) return false;
                Monitor.Wait(_gate, TimeSpan.FromMilliseconds(left));
            }
        }
        return true;
    }

    /// <summary>No write is taken after this; one waiting still runs, one in progress finishes.</summary>
    public void Close()
    {
        lock (_gate)
        {
            _closed = true;
            Monitor.PulseAll(_gate);
        }
    }

    void Run()
    {
        while (true)
        {
            Action next;
            lock (_gate)
            {
                while (_queued is null)
                {
                    if (_closed) return;
                    Monitor.Wait(_gate);
                }
                next = _queued;
                _queued = null;
                _writing = true;
            }
            try
            {
                next();
            }
            finally
            {
                lock (_gate)
                {
                    _writing = false;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }
}
