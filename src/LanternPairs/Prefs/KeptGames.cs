using System.Text;
using LanternPairs.Board;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;

namespace LanternPairs.Prefs;

/// <summary>
/// The games in progress, one per layout, each in its own file in the data folder's "kept"
/// folder, named after the layout as the records name it. Writes go off the frame, all of them
/// through one writer: each file's writes in order, the newest one replacing one that waits.
/// </summary>
public sealed class KeptGames : IDisposable
{
    public const string FolderName = "kept";

    readonly string _folder;
    readonly Log _log;
    readonly Dictionary<string, DurableFile> _files = new(StringComparer.Ordinal);
    readonly LatestWriter _writer = new("Kept game writer");

    // What this run last asked of each file: a write or a removal may still be on its way.
    readonly Dictionary<string, bool> _kept = new(StringComparer.Ordinal);

    // Temporary files of a run that was killed mid-write; a minute is far beyond any live write.
    static readonly TimeSpan StaleTemporaryAge = TimeSpan.FromMinutes(1);

    readonly SaveFailures _failures;

    public KeptGames(string dataFolder, Log log)
    {
        _folder = Path.Combine(dataFolder, FolderName);
        _log = log;
        _failures = new SaveFailures(log);
        DurableWrite.RemoveStaleTemporariesIn(_folder, StaleTemporaryAge);
        // Known before the first save, as for the preferences: the player can be told at once.
        if (File.Exists(_folder))
            _failures.Failed($"Kept games cannot be saved to {_folder}: it is a file, not a folder", "not a folder");
    }

    /// <summary>Why the last kept game could not be saved, or none; a failure is logged once a run.</summary>
    public string? SaveFailure => _failures.Failure;

    /// <summary>The folder the games are kept in.</summary>
    public string Folder => _folder;

    /// <summary>The file of <paramref name="layout"/>'s game: letters, digits, "-" and "_" as they are, every other byte as %XX.</summary>
    public string PathOf(string layout)
    {
        var name = new StringBuilder();
        foreach (var b in Encoding.UTF8.GetBytes(layout))
        {
            char c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '_') name.Append(c);
            else name.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return Path.Combine(_folder, name + ".game");
    }

    /// <summary>True when a game of <paramref name="layout"/> is kept (the chooser marks its thumbnail).</summary>
    public bool Has(string layout)
    {
        lock (_files)
            return _kept.TryGetValue(layout, out var kept) ? kept : FileFor(layout).Exists;
    }

    /// <summary>
    /// The kept game of <paramref name="layout"/>, or none. A file that is damaged, or that
    /// <paramref name="misfit"/> says does not belong on the board, is set aside with a log line.
    /// </summary>
    internal KeptGame? Load(string layout, Func<KeptGame, string?> misfit)
    {
        KeptGame? game = null;
        // A game left a moment ago may still be on its way to the disk.
        FileFor(layout).WaitForWrites(TimeSpan.FromSeconds(2));
        var text = FileFor(layout).Read(KeptGame.MaxBytes, body =>
        {
            game = KeptGame.Parse(body, out var reason);
            return game == null ? reason : misfit(game);
        });
        return text == null ? null : game;
    }

    /// <summary>Each text handed to the writer, before it goes (the kill test notes every state written).</summary>
    internal event Action<string>? Keeping;

    internal void Keep(KeptGame game) => Keep(game.Layout, () => game);

    /// <summary>Keeps the game <paramref name="make"/> gives; it runs on the writer thread, and may give none.</summary>
    internal void Keep(string layout, Func<KeptGame?> make)
    {
        lock (_files) _kept[layout] = true;
        FileFor(layout).Write(() =>
        {
            if (make()?.Write() is not { } body) return null;
            Keeping?.Invoke(body);
            return body;
        });
    }

    /// <summary>Forgets the game of <paramref name="layout"/>: the next visit deals afresh.</summary>
    public void Drop(string layout)
    {
        lock (_files) _kept[layout] = false;
        FileFor(layout).Delete();
    }

    // What the game screen on show keeps when the program ends while it is up.
    Action? _leaving;

    /// <summary>The game screen on show sets what it keeps when the program ends; it clears it when it goes.</summary>
    internal void Leaving(Action? keep) => _leaving = keep;

    /// <summary>The program ends (the window closed): the game on show is kept as it stands, then the writes are let finish.</summary>
    public void KeepBeforeQuit()
    {
        var keep = _leaving;
        _leaving = null;
        keep?.Invoke();
    }

    /// <summary>Waits until every write handed over has been tried (at most <paramref name="patience"/>).</summary>
    public bool WaitForWrites(TimeSpan patience) => _writer.WaitIdle(patience);

    int _marks;

    /// <summary>Done once every write and removal handed over before it has been tried, whatever is handed over after it.</summary>
    internal Task WrittenSoFar()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // A name of its own takes the last turn: the files' turns go in the order they were asked for.
        if (!_writer.Post("written so far " + Interlocked.Increment(ref _marks).ToString(System.Globalization.CultureInfo.InvariantCulture), () => done.TrySetResult()))
            done.TrySetResult();
        return done.Task;
    }

    /// <summary>Lets the last writes finish (a disk that hangs must not hold the game open); a write asked for later is made at once, on the caller's thread.</summary>
    public void Dispose()
    {
        _writer.WaitIdle(TimeSpan.FromSeconds(3));
        _writer.Close();
    }

    DurableFile FileFor(string layout)
    {
        lock (_files)
        {
            if (!_files.TryGetValue(layout, out var file))
                _files[layout] = file = new DurableFile(PathOf(layout), _log, "Kept game", _writer, _failures);
            return file;
        }
    }
}
