using System.Diagnostics;
using System.Globalization;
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
/// anywhere), so the folders are made unwritable in ways root cannot get round.
/// </summary>
[Collection(RealTimeCollection.Name)]
public class UnsavableFolderTests
{
    [Fact]
    public void On_a_read_only_disk_opening_and_each_save_fail_at_once()
    {
        // A read-only mount in a mount namespace of the child's own: nothing outside it changes.
        using var folder = new TestFolder();
        string mount = folder.File("ro");
        Directory.CreateDirectory(mount);
        string[] wrapper = ["unshare", "--mount", "--propagation", "private", "sh", "-c",
            "mount -t tmpfs -o ro none \"$0\" && exec \"$@\"", mount];
        using var child = CopyChildProcess.Start(["save-timed", Path.Combine(mount, "preferences.txt"), "40"], wrapper);
        string first;
        try
        {
            first = child.NextLine();
        }
        catch (TimeoutException)
        {
            first = "";
        }
        if (!first.StartsWith("open-ms ", StringComparison.Ordinal))
        {
            // No mount namespace for this user: the read-only case cannot be made here.
            Assert.True(child.WaitForExit() != 0, "the child ran but said " + first);
            return;
        }

        Assert.True(int.Parse(first["open-ms ".Length..], CultureInfo.InvariantCulture) < 1000, first);
        var worst = child.NextLine();
        Assert.StartsWith("max-save-ms ", worst);
        // A save used to wait 2 s for a lock that no wait can bring; now it fails at once.
        Assert.True(int.Parse(worst["max-save-ms ".Length..], CultureInfo.InvariantCulture) < 200, worst + " (a save waited for a lock that cannot be had)");
        Assert.Contains("Read-only file system", child.NextLine());
        Assert.Equal(0, child.WaitForExit());
    }

    [Fact]
    public void Menu_picks_on_a_folder_that_is_a_file_never_hold_a_frame_and_the_notice_shows_once()
    {
        // The same picks once on a store in memory first, so the frames measured below pay for
        // no first-time compiling of the menu's code.
        using (var warm = new MenuHarness())
        {
            warm.StartSettled("ThemesScene");
            for (int i = 0; i < 30; i++)
            {
                if (i % 6 == 0) warm.Controller<ThemesScene>().OnThumb(i / 6 % 5);
                warm.Host.Step();
            }
        }

        using var temp = new TestFolder();
        string notAFolder = temp.File("home");
        File.WriteAllText(notAFolder, "the data folder path is taken by a file");
        var log = new Log();
        var prefs = PreferenceStore.Open(Path.Combine(notAFolder, PreferenceStore.DefaultFileName), log, GameIdentity.Value);
        prefs.SavesInBackground = true;
        using var h = new MenuHarness(prefs: prefs);
        SaveNotice.Watch(h.Engine, prefs);
        h.StartSettled("ThemesScene");
        var themes = h.Controller<ThemesScene>();

        var notices = new HashSet<Platform.Runtime.Element>();
        var clock = new Stopwatch();
        long worst = 0;
        for (int frame = 0; frame < 12 * 60; frame++)
        {
            clock.Restart();
            if (frame % 6 == 0) themes.OnThumb(frame / 6 % 5);
            h.Host.Step();
            worst = Math.Max(worst, clock.ElapsedMilliseconds);
            if (frame == 60) Assert.True(prefs.WaitForSaves(TimeSpan.FromSeconds(5)));
            notices.UnionWith(h.Engine.KeptElements.Where(e => e.Name == SaveNotice.ElementName));
            if (frame == 90)
            {
                var notice = Assert.Single(h.Engine.KeptElements, e => e.Name == SaveNotice.ElementName).GetComponent<SaveNotice>()!;
                Assert.Equal(Strings.Get("save_failed") + "\n" + notAFolder, notice.Text);
            }
        }

        // Alone a frame here takes a few milliseconds; the bound leaves room for a loaded machine
        // and still tells a frame that waited on the disk (a lock wait was 2 s).
        Assert.True(worst < 250, $"a frame took {worst} ms");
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
        using var h = new MenuHarness(prefs: prefs);
        h.StartSettled("ThemesScene");
        var themes = h.Controller<ThemesScene>();

        // Another holder of the save lock makes every write wait its full patience (2 s).
        var clock = Stopwatch.StartNew();
        using (new FileStream(file + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            clock.Restart();
            for (int frame = 0; frame < 60; frame++)
            {
                if (frame % 6 == 0) themes.OnThumb(frame / 6 % 5);
                h.Host.Step();
            }
            Assert.True(clock.ElapsedMilliseconds < 1500, $"60 frames with 10 picks took {clock.ElapsedMilliseconds} ms");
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
    public void A_folder_planted_at_the_preferences_file_costs_one_line_and_no_wait()
    {
        using var folder = new TestFolder();
        string file = folder.File(PreferenceStore.DefaultFileName);
        Planted.Plant("directory", file);
        var log = new Log();
        var store = PreferenceStore.Open(file, log, GameIdentity.Value);
        store.SetInt("Tiles", 1);
        var clock = Stopwatch.StartNew();
        store.Save();
        Assert.True(clock.ElapsedMilliseconds < 1000);
        Assert.NotNull(store.SaveFailure);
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
