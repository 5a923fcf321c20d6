/*
 * Bodies of a child process that takes the copy lock, records finished games or times saves, and
 * reports through lines on standard output. Finish and Hold pause on standard input, so the
 * process that started them decides when they go on. The returned numbers serve as results: 4 when
 * another copy holds the lock, otherwise 0.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
using LanternPairs.Prefs;

namespace LanternPairs.PrefsCrashChild;

static class CopyChild
{
    public static int Finish(string folder, string layout, float seconds, int games)
    {
        using var copy = CopyLock.Take(folder);
        if (copy.HeldByAnother)
        {
            Say("running elsewhere");
            return 4;
        }
        // Disposal runs in reverse order: the store closes first, while its log and the copy lock
        // are still held.
        using var log = new Log();
        using var store = PreferenceStore.Open(Path.Combine(folder, PreferenceStore.DefaultFileName), log, GameIdentity.Value);
        store.SavesInBackground = true;
        Say("playing");
        Console.In.ReadLine();
        for (int i = 0; i < games; i++) Records.CountFinish(store, layout, seconds);
        return 0;
    }

    public static int Hold(string folder)
    {
        // Registered before the lock is taken, so the handler is in place by the time this copy
        // holds it. Where there is no signal number the registration is null, which using accepts.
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
        // Holds the lock until standard input is closed; lines that arrive before that are
        // ignored.
        while (Console.In.ReadLine() != null) { }
        return 0;
    }

    public static int SaveTimed(string file, int saves)
    {
        using var log = new Log();
        var clock = Stopwatch.StartNew();
        var store = PreferenceStore.Open(file, log, GameIdentity.Value);
        long openMs = clock.ElapsedMilliseconds;
        long worst = 0;
        for (int i = 0; i < saves; i++)
        {
            // The value differs from the one saved before it, so each save has a change to write.
            store.SetInt("Background", i % 5);
            clock.Restart();
            store.Save();
            // The first save also compiles the save path; from the second on it is the disk alone.
            if (i > 0) worst = Math.Max(worst, clock.ElapsedMilliseconds);
        }
        Say("open-ms " + openMs.ToString(CultureInfo.InvariantCulture));
        Say("max-save-ms " + worst.ToString(CultureInfo.InvariantCulture));
        Say("failure " + (store.SaveFailure ?? "none"));
        return 0;
    }

    /// <summary>
    /// Flushes at once, so a waiting reader gets the line before this process blocks on input.
    /// </summary>
    static void Say(string line)
    {
        Console.Out.WriteLine(line);
        Console.Out.Flush();
    }
}
