using System.Globalization;
using LanternPairs;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
using LanternPairs.PrefsCrashChild;

// Saves the preference store in a loop until it is killed. Every save writes one whole state,
// numbered n: "a", "b" and "c" all hold n, "f" holds n as a float and "s" holds n's digits
// repeated (so the file's length changes from state to state). The crash test kills this
// process at random moments and checks that the store always opens on one whole state.
//
// Usage: LanternPairs.PrefsCrashChild <preferences file> [step]
// Counting starts after the stored "a"; with a step of 2 two writers can share one file and
// still never write the same n.

// Other uses, each a real second process for the tests of one data folder:
//   finish <data folder> <layout> <seconds> <games>   takes the folder as the game does, says
//       "playing", waits for a line on stdin, then records that many finished games of that time
//       through the finish dialog's bookkeeping; exits 4 at once when another copy holds the folder.
//   kept-play <data folder> <states file> <seed>   plays the game scene without a window, keeping
//       its game in the folder, says "playing" after the first deal and plays until killed.
//   journal-play <data folder> <lines file> <seed> <cap>   plays whole games of the game scene
//       without a window, with the journal (capped at that many lines) in the folder, says
//       "playing" after the first deal and plays until killed.
//   hold-copy <data folder>   takes the folder, says "holding", says "come forward" at each such
//       signal, and ends when stdin closes.
//   save-many <preferences file> <saves>   opens the store, says "failure-at-open" (what the store
//       knows it cannot save, or "none"), saves it that many times, then says "saved" (how many
//       saves succeeded), "failure" (the store's last failure) and "log-lines" (how many it logged).
//   keep-many <data folder> <keeps>   keeps that many games of three layouts, then says "failure"
//       (the kept games' last failure, or "none") and "log-lines" (how many lines were logged).
if (args is ["finish", var finishFolder, var layout, var seconds, var games])
    return CopyChild.Finish(finishFolder, layout, float.Parse(seconds, CultureInfo.InvariantCulture), int.Parse(games, CultureInfo.InvariantCulture));
if (args is ["kept-play", var keptFolder, var statesFile, var seed])
    return KeptChild.Play(keptFolder, statesFile, int.Parse(seed, CultureInfo.InvariantCulture));
if (args is ["journal-play", var journalFolder, var linesFile, var journalSeed, var cap])
    return JournalChild.Play(journalFolder, linesFile, int.Parse(journalSeed, CultureInfo.InvariantCulture), int.Parse(cap, CultureInfo.InvariantCulture));
if (args is ["hold-copy", var holdFolder])
    return CopyChild.Hold(holdFolder);
if (args is ["save-many", var savedFile, var saves])
    return CopyChild.SaveMany(savedFile, int.Parse(saves, CultureInfo.InvariantCulture));

if (args is ["keep-many", var keepFolder, var keeps])
    return CopyChild.KeepMany(keepFolder, int.Parse(keeps, CultureInfo.InvariantCulture));

if (args.Length < 1)
{
    Console.Error.WriteLine("usage: LanternPairs.PrefsCrashChild <preferences file> [step]");
    return 2;
}

var step = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1;
using var log = new Log { EchoToStderr = true };
WarmUp(log);
var store = PreferenceStore.Open(args[0], log, GameIdentity.Value);
var n = store.GetInt("a", 0);

Console.Out.WriteLine("saving");
Console.Out.Flush();

while (true)
{
    n += step;
    store.SetInt("a", n);
    store.SetInt("b", n);
    store.SetInt("c", n);
    store.SetFloat("f", n);
    store.SetString("s", Digits(n));
    store.Save();
}

// A fresh process spends its first tens of milliseconds compiling the save path; doing that on a
// scratch file first lets the kills land among real saves instead of always in the first one.
static void WarmUp(Log log)
{
    var scratch = Path.Combine(Path.GetTempPath(), "lp-crash-warmup-" + Guid.NewGuid().ToString("N"));
    try
    {
        var store = PreferenceStore.Open(Path.Combine(scratch, "prefs.txt"), log, GameIdentity.Value);
        for (var n = 1; n <= 3; n++)
        {
            store.SetInt("a", n);
            store.SetFloat("f", n);
            store.SetString("s", Digits(n));
            store.Save();
        }
        PreferenceStore.Open(Path.Combine(scratch, "prefs.txt"), log, GameIdentity.Value);
    }
    finally
    {
        Directory.Delete(scratch, recursive: true);
    }
}

static string Digits(int n) =>
    string.Concat(Enumerable.Repeat(n.ToString(CultureInfo.InvariantCulture), 1 + n % 40));
