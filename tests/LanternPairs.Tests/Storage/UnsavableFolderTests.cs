using LanternPairs.Localization;
using LanternPairs.Menus;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
using LanternPairs.Prefs;
using LanternPairs.Tests.Menus;

namespace LanternPairs.Tests.Storage;

/// <summary>
/// A data folder the game cannot write to: every save must fail at once, off the frame, and the
/// player is told once per run. Permissions are no use here (tests may run as root, who writes
/// anywhere), so the folders are made unwritable in ways root cannot get round. Nothing here is
/// timed: a frame that waits on the disk shows as a write on the frame's thread, or as frames
/// that cannot go on while the disk is held.
/// </summary>
public class UnsavableFolderTests
{
    [Fact]
    public void On_a_read_only_disk_opening_knows_and_every_save_fails_with_one_line()
    {
        // A read-only mount in a mount namespace of the child's own: nothing outside it changes.
        using var folder = new TestFolder();
        string mount = folder.File("ro");
        Directory.CreateDirectory(mount);
        string[] wrapper = ["unshare", "--mount", "--propagation", "private", "sh", "-c",
            "mount -t tmpfs -o ro none \"$0\" && exec \"$@\"", mount];
        using var child = CopyChildProcess.Start(["save-many", Path.Combine(mount, "preferences.txt"), "40"], wrapper);
        string first;
        try
        {
            first = child.NextLine();
        }
        catch (TimeoutException)
        {
            first = "";
        }
        if (!first.StartsWith("failure-at-open ", StringComparison.Ordinal))
        {
            // No mount namespace for this user: the read-only case cannot be made here.
            Assert.True(child.WaitForExit() != 0, "the child ran but said " + first);
            return;
        }

        // Known at the opening, so the player is told at the first frame, before any save.
        Assert.Contains("Read-only file system", first);
        Assert.Equal("saved 0", child.NextLine());
        Assert.Contains("Read-only file system", child.NextLine());
        // One line for the whole run, not one per save.
        Assert.Equal("log-lines 1", child.NextLine());
        Assert.Equal(0, child.WaitForExit());
    }

    [Fact]
    public void Menu_picks_on_a_folder_that_is_a_file_never_write_on_the_frame_and_the_notice_shows_once()
    {
        using var temp = new TestFolder();
        string notAFolder = temp.File("home");
        File.WriteAllText(notAFolder, "the data folder path is taken by a file");
        var log = new Log();
        var prefs = PreferenceStore.Open(Path.Combine(notAFolder, PreferenceStore.DefaultFileName), log, GameIdentity.Value);
        prefs.SavesInBackground = true;
        var writers = new HashSet<int>();
        prefs.WriteStarting = () =>
        {
            lock (writers) writers.Add(Environment.CurrentManagedThreadId);
        };
        using var h = new MenuHarness(prefs: prefs);
        SaveNotice.Watch(h.Engine, prefs);
        h.StartSettled("ThemesScene");
        var themes = h.Controller<ThemesScene>();

        var notices = new HashSet<Platform.Runtime.Element>();
        for (int frame = 0; frame < 12 * 60; frame++)
        {
            if (frame % 6 == 0) themes.OnThumb(frame / 6 % 5);
            h.Host.Step();
            if (frame == 60) Assert.True(prefs.WaitForSaves(TimeSpan.FromSeconds(5)));
            notices.UnionWith(h.Engine.KeptElements.Where(e => e.Name == SaveNotice.ElementName));
            if (frame == 90)
            {
                var notice = Assert.Single(h.Engine.KeptElements, e => e.Name == SaveNotice.ElementName).GetComponent<SaveNotice>()!;
                Assert.Equal(Strings.Get("save_failed") + "\n" + notAFolder, notice.Text);
            }
        }

        // Every save was tried, each on the writer's thread: none held a frame.
        Assert.True(prefs.WaitForSaves(TimeSpan.FromSeconds(5)));
        lock (writers)
        {
            Assert.NotEmpty(writers);
            Assert.DoesNotContain(Environment.CurrentManagedThreadId, writers);
        }
        Assert.Single(notices);
        // Gone after its seconds, and the failures that go on do not bring it back.
        Assert.DoesNotContain(h.Engine.KeptElements, e => e.Name == SaveNotice.ElementName);
        Assert.NotNull(prefs.SaveFailure);
        Assert.Single(log.Lines, l => l.StartsWith("Preferences ", StringComparison.Ordinal));
        // The picks stay in memory for the rest of the run.
        Assert.Equal(4, prefs.GetInt("Background", -1));
    }

    [Fact]
    public void Frames_go_on_while_the_disk_keeps_a_save_waiting()
    {
        using var folder = new TestFolder();
        string file = folder.File(PreferenceStore.DefaultFileName);
        var prefs = PreferenceStore.Open(file, new Log(), GameIdentity.Value);
        prefs.SavesInBackground = true;
        int frameThread = Environment.CurrentManagedThreadId;
        bool frameWrote = false;
        // The disk takes no write until it is let go. A frame that waited on it would never end:
        // the watchdog lets it go then, and the test fails instead of hanging.
        using var disk = new ManualResetEventSlim();
        bool released = false;
        prefs.WriteStarting = () =>
        {
            if (Environment.CurrentManagedThreadId == frameThread) frameWrote = true;
            else disk.Wait();
        };
        using var h = new MenuHarness(prefs: prefs);
        h.StartSettled("ThemesScene");
        var themes = h.Controller<ThemesScene>();

        using (new Timer(_ =>
        {
            released = true;
            disk.Set();
        }, null, TimeSpan.FromSeconds(30), Timeout.InfiniteTimeSpan))
        {
            for (int frame = 0; frame < 60; frame++)
            {
                if (frame % 6 == 0) themes.OnThumb(frame / 6 % 5);
                h.Host.Step();
            }
            Assert.False(released, "a frame waited on the disk");
            Assert.False(frameWrote, "a frame wrote the preferences itself");
            Assert.False(File.Exists(file));
            Assert.True(prefs.HasUnsavedChanges);
            disk.Set();
        }

        Assert.True(prefs.WaitForSaves(TimeSpan.FromSeconds(10)));
        Assert.Equal(4, PreferenceStore.Open(file, new Log(), GameIdentity.Value).GetInt("Background", -1));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero link")]
    public async Task A_planted_preferences_file_is_set_aside_unread_and_the_store_opens_empty(string kind)
    {
        using var folder = new TestFolder();
        string file = folder.File(PreferenceStore.DefaultFileName);
        Planted.Plant(kind, file);
        var log = new Log();

        // A hang here would be the fault itself: the wait is bounded so the test fails instead.
        var store = await Task.Run(() => PreferenceStore.Open(file, log, GameIdentity.Value)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.False(store.HasKey("shape"));
        Assert.Contains(log.Lines, l => l.Contains("not a regular file", StringComparison.Ordinal));
        store.SetInt("Tiles", 1);
        store.Save();
        Assert.Null(store.SaveFailure);
        Assert.Equal(1, PreferenceStore.Open(file, new Log(), GameIdentity.Value).GetInt("Tiles", 0));
    }

    [Fact]
    public void A_folder_planted_at_the_preferences_file_costs_one_line()
    {
        using var folder = new TestFolder();
        string file = folder.File(PreferenceStore.DefaultFileName);
        Planted.Plant("directory", file);
        var log = new Log();
        var store = PreferenceStore.Open(file, log, GameIdentity.Value);
        store.SetInt("Tiles", 1);
        store.Save();
        store.Save();
        Assert.NotNull(store.SaveFailure);
        Assert.Single(log.Lines, l => l.StartsWith("Preferences not saved to " + file, StringComparison.Ordinal));
        Assert.True(Directory.Exists(file));
    }

    [Fact]
    public void Saves_in_the_background_all_reach_the_disk_by_the_close()
    {
        using var folder = new TestFolder();
        string file = folder.File(PreferenceStore.DefaultFileName);
        var store = PreferenceStore.Open(file, new Log(), GameIdentity.Value);
        store.SavesInBackground = true;
        for (int i = 1; i <= 200; i++)
        {
            store.SetInt("AdsCounter", i);
            store.Save();
        }
        store.SetString("UID", "kept at the end");
        store.Dispose();

        var reopened = PreferenceStore.Open(file, new Log(), GameIdentity.Value);
        Assert.Equal(200, reopened.GetInt("AdsCounter", 0));
        Assert.Equal("kept at the end", reopened.GetString("UID", ""));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp-*"));
    }
}
