using LanternPairs.Platform.Runtime;

namespace LanternPairs.Platform.Storage;

/// <summary>
/// What the files of one kind (every kept game) say when they cannot be saved: one log line per
/// run, however many saves fail after it (a full disk would otherwise add a line per move), and
/// the reason of the last failure, which the game shows the player from.
/// </summary>
public sealed class SaveFailures
{
    readonly object _gate = new();
    readonly Log _log;
    string? _failure;
    bool _said;

    public SaveFailures(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    /// <summary>Why the last save failed, or none once one succeeded.</summary>
    public string? Failure
    {
        get { lock (_gate) return _failure; }
    }

    /// <summary>A save failed: <paramref name="line"/> goes to the log if none has this run.</summary>
    public void Failed(string line, string reason)
    {
        bool say;
        lock (_gate)
        {
            _failure = reason;
            say = !_said;
            _said = true;
        }
        if (say) _log.Warn(line);
    }

    public void Succeeded()
    {
        lock (_gate) _failure = null;
    }
}
