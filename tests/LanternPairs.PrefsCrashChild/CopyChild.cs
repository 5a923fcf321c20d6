/*
 * Plays the short child-process roles that tests run against one data folder: recording finishes,
 * holding the copy lock, saving preferences and keeping games many times over. Each method reports
 * its progress in plain lines on stdout, and its return value becomes the exit code. Finish and
 * Hold also wait on stdin, so the parent process sets their pace.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using LanternPairs.Board;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
using LanternPairs.Prefs;

namespace LanternPairs.PrefsCrashChild;

static class CopyChild
{
    public static int Finish(string folder, string layout, float seconds, int games)
    {
        // Disposal runs in reverse order, store, log, then lock, so the folder stays held until
        // the store is closed.
        using var copy = CopyLock.Take(folder);
        if (copy.HeldByAnother)
        {
            Say("running elsewhere");
            return 4;
        }
        using var log = new Log();
        using var store = PreferenceStore.Open(Path.Combine(folder, PreferenceStore.DefaultFileName), log, GameIdentity.Value);
        store.SavesInBackground = true;
        Say("playing");
        // A closed stdin ends the wait too, since ReadLine then returns null.
        Console.In.ReadLine();
        for (int i = 0; i < games; i++) Records.CountFinish(store, layout, seconds);
        return 0;
    }

    public static int Hold(string folder)
    {
        // Registered before "holding" is said, so a signal sent on reading that line finds its
        // handler.
        using var signal = CopyLock.ComeForwardSignal is int number
            ? PosixSignalRegistration.Create((PosixSignal)number, context =>
            {
                // Cancels the signal's default action, which could end the process.
                context.Cancel = true;
                Say("come forward");
            })
            : null;
        using var copy = CopyLock.Take(folder);
        Say(copy.Held ? "holding" : "not held");
        while (Console.In.ReadLine() != null) { }
        return 0;
    }

    public static int SaveMany(string file, int saves)
    {
        using var log = new Log();
        var store = PreferenceStore.Open(file, log, GameIdentity.Value);
        Say("failure-at-open " + (store.SaveFailure ?? "none"));
        for (int i = 0; i < saves; i++)
        {
            // Neighbouring saves differ: 0, 1, 2, 3, 4, then 0 again.
            store.SetInt("Background", i % 5);
            store.Save();
        }
        Say("saved " + store.SaveCount.ToString(CultureInfo.InvariantCulture));
        Say("failure " + (store.SaveFailure ?? "none"));
        Say("log-lines " + log.Lines.Count.ToString(CultureInfo.InvariantCulture));
        return 0;
    }

    /// <summary>Keeps <paramref name="keeps"/> games through the kept games' writer, then says how many were written and how many lines were logged.</summary>
    public static int KeepMany(string dataFolder, int keeps)
    {
        using var log = new Log();
        using (var kept = new KeptGames(dataFolder, log))
        {
            for (int i = 0; i < keeps; i++)
                kept.Keep(new KeptGame("Shape" + (i % 3).ToString(CultureInfo.InvariantCulture), "4-0123456789abcdef", i, ["dot_1", "dot_2", "dot_3", "dot_4"], []));
            // SaveFailure is read only after this wait of at most 20 seconds.
            kept.WaitForWrites(TimeSpan.FromSeconds(20));
            Say("failure " + (kept.SaveFailure ?? "none"));
        }
        // Counted after the writer is disposed, so lines logged while it closes are included.
        Say("log-lines " + log.Lines.Count.ToString(CultureInfo.InvariantCulture));
        return 0;
    }

    static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }
}
