/*
 * Covers where the game keeps its files and how files from an earlier single folder reach their
 * new places. The first test feeds GameFolders.Resolve made-up environment variables for three
 * systems and compares the four folders it returns. The others call MoveEarlierFiles through the
 * Move helper, with the data folder as the source and the config and state folders as targets.
 * They check that contents survive, that nothing is overwritten and that a single shared folder is
 * left alone.
 */
using LanternPairs.Board;
using LanternPairs.Platform.Analytics;
using LanternPairs.Platform.Device;
using LanternPairs.Platform.MonoGame;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
using LanternPairs.Prefs;

namespace LanternPairs.Tests.Storage;

public sealed class GameFoldersTests : IDisposable
{
    readonly TestFolder _root = new();

    public void Dispose() => _root.Dispose();

    // "~" in a row stands for this test's own root folder, so nothing touches the real home.
    [Theory]
    // home variable, XDG config, XDG state, XDG runtime (made), system -> config, data, state, runtime
    [InlineData(null, null, null, null, DesktopSystem.Linux,
        "~/home/.config/lantern-pairs", "~/home/.local/share/lantern-pairs", "~/home/.local/state/lantern-pairs", "~/home/.local/state/lantern-pairs")]
    [InlineData(null, "~/cfg", "~/st", "~/run", DesktopSystem.Linux,
        "~/cfg/lantern-pairs", "~/home/.local/share/lantern-pairs", "~/st/lantern-pairs", "~/run/lantern-pairs")]
    [InlineData(null, "relative/cfg", "", "relative/run", DesktopSystem.Linux,
        "~/home/.config/lantern-pairs", "~/home/.local/share/lantern-pairs", "~/home/.local/state/lantern-pairs", "~/home/.local/state/lantern-pairs")]
    [InlineData("~/one", "~/cfg", "~/st", "~/run", DesktopSystem.Linux, "~/one", "~/one", "~/one", "~/one")]
    [InlineData(null, "~/cfg", "~/st", "~/run", DesktopSystem.Windows,
        "~/appdata/lantern-pairs", "~/appdata/lantern-pairs", "~/appdata/lantern-pairs", "~/appdata/lantern-pairs")]
    [InlineData(null, "~/cfg", "~/st", "~/run", DesktopSystem.MacOS,
        "~/home/Library/Application Support/lantern-pairs", "~/home/Library/Application Support/lantern-pairs",
        "~/home/Library/Application Support/lantern-pairs", "~/home/Library/Application Support/lantern-pairs")]
    public void The_folders_follow_the_XDG_variables_or_are_one(string? lanternPairsHome, string? config, string? state, string? runtime,
        DesktopSystem system, string wantConfig, string wantData, string wantState, string wantRuntime)
    {
        // Only a runtime folder under the test root is made beforehand; the relative one is not.
        // The config and state folders are left for Resolve to create.
        if (runtime?.StartsWith('~') == true) Directory.CreateDirectory(Rooted(runtime)!);
        // Stands in for the environment, so the real variables of the machine play no part. A null
        // entry and a name that is not listed both read as unset.
        var variables = new Dictionary<string, string?>
        {
            ["LANTERNPAIRS_HOME"] = Rooted(lanternPairsHome),
            ["XDG_CONFIG_HOME"] = Rooted(config),
            ["XDG_STATE_HOME"] = Rooted(state),
            ["XDG_RUNTIME_DIR"] = Rooted(runtime),
            ["HOME"] = Rooted("~/home"),
            ["APPDATA"] = Rooted("~/appdata"),
        };

        // In the second row config, state and runtime follow their variables, while data stays
        // under home. In the third the relative and empty values are ignored, so the defaults
        // under home apply and runtime shares the state folder.
        var folders = GameFolders.Resolve(GameIdentity.Value, name => variables.GetValueOrDefault(name), system);

        Assert.Equal(new GameFolders(Full(wantConfig), Full(wantData), Full(wantState), Full(wantRuntime)), folders);
        // The folders count as one when the game's own home variable is set or the system is not
        // Linux.
        Assert.Equal(lanternPairsHome != null || system != DesktopSystem.Linux, folders.OneFolder);
        // Resolve must also have created the folders, since callers write into them straight away.
        foreach (var f in new[] { folders.Config, folders.Data, folders.State, folders.Runtime }) Assert.True(Directory.Exists(f), f);
    }

    [Fact]
    public void A_folder_as_the_earlier_version_wrote_it_comes_through_with_every_record_setting_and_kept_game()
    {
        var folders = Split();
        // The earlier single folder is the same path as today's data folder, so the move starts
        // from there and whatever is not listed for moving simply stays.
        string old = folders.Data;
        var log = new Log();

        // The earlier version's one folder, written by the game's own writers.
        using (var store = PreferenceStore.Open(Path.Combine(old, PreferenceStore.DefaultFileName), log, GameIdentity.Value))
        {
            store.SetInt(PrefKeys.Tiles, 2);
            store.SetInt(PrefKeys.Background, 3);
            store.SetFloat(PrefKeys.SoundVolume, 0.25f);
            store.SetString(PrefKeys.Language, "French");
            // Shape3 finishes twice here, at 95.5 and 80.25, which leaves a count of 2 and a best
            // of 80.25. The finish of 500 after the move must then come out as the third, with the
            // best unchanged.
            Records.CountFinish(store, "Shape3", 95.5f);
            Records.CountFinish(store, "Shape3", 80.25f);
            Records.CountFinish(store, "Shape7", 301f);
            store.Save();
            store.Save(); // a second save leaves the backup beside it
        }
        new WindowState(1024, 700, 40, 60).Save(Path.Combine(old, WindowState.FileName), log);
        using (var kept = new KeptGames(old, log))
        {
            kept.Keep(new KeptGame("Shape3", "2-0123456789abcdef", 12f, ["dot_1", "dot_1"], []));
            kept.Keep(new KeptGame("Shape12", "2-0123456789abcdef", 40f, ["dot_2", "dot_2"], []));
            // The games must be on the disk before the snapshot below is taken, or they would be
            // missing from the comparison.
            Assert.True(kept.WaitForWrites(TimeSpan.FromSeconds(10)));
        }
        new FileAnalytics(old, log).CustomEvent("Tiles", new Dictionary<string, string> { ["Tiles"] = "2" });
        // A log of its own writes this file and is disposed at once, so the file is closed before
        // it is moved. The shared log never opens a file and only collects lines for the check on
        // damage.
        using (var oldLog = new Log()) { oldLog.OpenFile(Path.Combine(old, "lantern-pairs.log")); oldLog.Write("earlier run"); }
        Directory.CreateDirectory(Path.Combine(old, LayoutFolder.FolderName));
        File.WriteAllText(Path.Combine(old, LayoutFolder.FolderName, "mine.xml"), "<layout/>");
        File.WriteAllText(Path.Combine(old, CopyLock.FileName), "123\n");
        File.WriteAllText(Path.Combine(old, PreferenceStore.DefaultFileName + ".lock"), "");
        // Taken before the move. Names are relative to the folder, such as the kept folder's name
        // followed by Shape3.game, so the same file has the same key in its old and new place.
        var before = Snapshot(old);

        var faults = Move(folders);

        Assert.Empty(faults);
        // Each file moved whole: the same bytes, under the same name, in its new folder.
        var after = Snapshot(folders.Config).Concat(Snapshot(folders.State)).Concat(Snapshot(old)).ToDictionary();
        // Building the merged dictionary throws on a duplicate key, so a file left behind in one
        // folder after being copied to another would fail here too. Locks are left out because the
        // move deletes them instead of carrying them over.
        foreach (var (name, bytes) in before.Where(b => !b.Key.EndsWith(".lock", StringComparison.Ordinal)))
            Assert.True(after.TryGetValue(name, out var moved) && moved.SequenceEqual(bytes), $"{name} did not come through");
        using (var store = PreferenceStore.Open(Path.Combine(folders.Config, PreferenceStore.DefaultFileName), log, GameIdentity.Value))
        {
            Assert.Equal(2, store.GetInt(PrefKeys.Tiles, 0));
            Assert.Equal(3, store.GetInt(PrefKeys.Background, 0));
            Assert.Equal(0.25f, store.GetFloat(PrefKeys.SoundVolume, 1f));
            Assert.Equal("French", store.GetString(PrefKeys.Language, ""));
            Assert.Equal(80.25f, store.GetFloat(PrefKeys.BestTime("Shape3"), 0f));
            Assert.Equal(301f, store.GetFloat(PrefKeys.BestTime("Shape7"), 0f));
            // The count of games played came too: this is the third finish of Shape3, and no new best.
            var third = Records.CountFinish(store, "Shape3", 500f);
            Assert.Equal((3, 80.25f, false), (third.Played, third.Best, third.NewBest));
        }
        Assert.Equal(new WindowState(1024, 700, 40, 60), WindowState.Load(Path.Combine(folders.State, WindowState.FileName), log));
        using (var kept = new KeptGames(folders.State, log))
        {
            Assert.Equal(12f, kept.Load("Shape3", _ => null)?.Clock);
            Assert.Equal(40f, kept.Load("Shape12", _ => null)?.Clock);
        }
        Assert.Contains("Tiles", File.ReadAllText(Path.Combine(folders.State, FileAnalytics.FileName)), StringComparison.Ordinal);
        Assert.Equal(["earlier run"], File.ReadAllLines(Path.Combine(folders.State, "lantern-pairs.log")));
        Assert.DoesNotContain(log.Lines, l => l.Contains("damaged", StringComparison.Ordinal));

        // The player's layouts stay with the data; the earlier version's locks are gone.
        Assert.True(File.Exists(Path.Combine(old, LayoutFolder.FolderName, "mine.xml")));
        // Only the layouts folder may remain, so the emptied folder of kept games has to be gone
        // as well.
        Assert.Equal([LayoutFolder.FolderName], Directory.GetFileSystemEntries(old).Select(Path.GetFileName));
    }

    [Fact]
    public void A_file_already_in_its_new_place_is_never_overwritten_and_the_earlier_one_stays()
    {
        var folders = Split();
        File.WriteAllText(Path.Combine(folders.Data, "preferences.txt"), "earlier");
        File.WriteAllText(Path.Combine(folders.Config, "preferences.txt"), "current");
        // The kept folder exists on both sides, so it has to be merged file by file: Shape3 is in
        // both and stays where it is, while Shape4 is only in the earlier folder and moves.
        Directory.CreateDirectory(Path.Combine(folders.Data, "kept"));
        File.WriteAllText(Path.Combine(folders.Data, "kept", "Shape3.game"), "earlier game");
        File.WriteAllText(Path.Combine(folders.Data, "kept", "Shape4.game"), "moved game");
        Directory.CreateDirectory(Path.Combine(folders.State, "kept"));
        File.WriteAllText(Path.Combine(folders.State, "kept", "Shape3.game"), "current game");

        Assert.Empty(Move(folders));

        Assert.Equal("current", File.ReadAllText(Path.Combine(folders.Config, "preferences.txt")));
        Assert.Equal("earlier", File.ReadAllText(Path.Combine(folders.Data, "preferences.txt")));
        Assert.Equal("current game", File.ReadAllText(Path.Combine(folders.State, "kept", "Shape3.game")));
        Assert.Equal("earlier game", File.ReadAllText(Path.Combine(folders.Data, "kept", "Shape3.game")));
        Assert.Equal("moved game", File.ReadAllText(Path.Combine(folders.State, "kept", "Shape4.game")));

        // A second start finds nothing more to do.
        Assert.Empty(Move(folders));
        Assert.Equal("current", File.ReadAllText(Path.Combine(folders.Config, "preferences.txt")));
    }

    [Fact]
    public void One_folder_moves_nothing()
    {
        string one = Path.Combine(_root.Path, "one");
        Directory.CreateDirectory(one);
        File.WriteAllText(Path.Combine(one, "preferences.txt"), "x");
        // Source and targets are the same path here, so the file is already in place and must be
        // neither deleted nor reported as a fault.
        Assert.Empty(Move(new GameFolders(one, one, one, one)));
        Assert.True(File.Exists(Path.Combine(one, "preferences.txt")));
    }

    /// <summary>
    /// Gives separate config, data and state folders under the test root. With the XDG variables
    /// unset the Linux defaults apply, and runtime falls back to the state folder.
    /// </summary>
    GameFolders Split()
    {
        var variables = new Dictionary<string, string?>
        {
            ["HOME"] = _root.Path,
            ["XDG_RUNTIME_DIR"] = null,
        };
        return GameFolders.Resolve(GameIdentity.Value, name => variables.GetValueOrDefault(name), DesktopSystem.Linux);
    }

    /// <summary>
    /// Returns the faults met on the way, so an empty list means the move went through. A file the
    /// game starts to keep in config or state needs its name in one of these lists, or it stays in
    /// the data folder.
    /// </summary>
    static IReadOnlyList<string> Move(GameFolders folders) =>
        folders.MoveEarlierFiles(
            toConfig: [PreferenceStore.DefaultFileName],
            toState: [WindowState.FileName, "lantern-pairs.log", FileAnalytics.FileName, KeptGames.FolderName],
            staleLocks: [CopyLock.FileName, PreferenceStore.DefaultFileName + ".lock"]);

    static Dictionary<string, byte[]> Snapshot(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f), File.ReadAllBytes);

    /// <summary>
    /// Brings an expected path into the full form that Resolve returns, so the two compare as equal
    /// text.
    /// </summary>
    string Full(string path) => Path.GetFullPath(Rooted(path)!);

    /// <summary>
    /// Turns "~/cfg" into the test root followed by "/cfg". Null, empty and relative values pass
    /// through unchanged, because the rows use them to test the fallbacks.
    /// </summary>
    string? Rooted(string? value) =>
        value is not null && value.StartsWith('~') ? _root.Path + value[1..] : value;
}
