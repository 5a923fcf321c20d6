using LanternPairs.Board;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
using LanternPairs.Prefs;

namespace LanternPairs.Tests.Storage;

/// <summary>
/// Where kept games cannot be written: the player is told once per run (a line, and the save
/// notice), however many saves fail after it, and what a killed write left is cleared at start.
/// </summary>
public sealed class KeptFolderFaultTests : IDisposable
{
    readonly TestFolder _data = new();
    readonly Log _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _data.Dispose();
    }

    string Kept => Path.Combine(_data.Path, KeptGames.FolderName);

    static KeptGame Game(string layout, float clock) =>
        new(layout, "4-0123456789abcdef", clock, ["dot_1", "dot_2", "dot_3", "dot_4"], []);

    [Theory]
    [InlineData("kept is a file")]
    [InlineData("a folder in place of the game file")]
    public void Saves_that_cannot_be_made_say_so_in_one_line_for_the_run(string fault)
    {
        if (fault == "kept is a file") File.WriteAllText(Kept, "not a folder");
        else Directory.CreateDirectory(Path.Combine(Kept, "Shape0.game"));

        using (var kept = new KeptGames(_data.Path, _log))
        {
            for (int i = 0; i < 25; i++) kept.Keep(Game("Shape0", i));
            Assert.True(kept.WaitForWrites(TimeSpan.FromSeconds(10)));
            Assert.NotNull(kept.SaveFailure);
        }

        var said = Assert.Single(_log.Lines);
        Assert.StartsWith("Kept game", said, StringComparison.Ordinal);
        Assert.Contains(Kept, said, StringComparison.Ordinal);
        // What stood there is left as it was.
        if (fault == "kept is a file") Assert.Equal("not a folder", File.ReadAllText(Kept));
        else Assert.True(Directory.Exists(Path.Combine(Kept, "Shape0.game")));
    }

    [Fact]
    public void Another_layout_s_game_still_saves_beside_a_folder_in_place_of_one()
    {
        Directory.CreateDirectory(Path.Combine(Kept, "Shape0.game"));
        using var kept = new KeptGames(_data.Path, _log);
        kept.Keep(Game("Shape0", 1f));
        kept.Keep(Game("Shape1", 2f));
        Assert.True(kept.WaitForWrites(TimeSpan.FromSeconds(10)));
        Assert.Equal(2f, kept.Load("Shape1", _ => null)?.Clock);
        Assert.Single(_log.Lines);
        // The save that worked last clears the failure the player would be shown.
        Assert.Null(kept.SaveFailure);
    }

    [Fact]
    public void A_kept_folder_that_is_a_file_is_known_at_start_and_the_notice_shows_it_once()
    {
        File.WriteAllText(Kept, "not a folder");
        using var kept = new KeptGames(_data.Path, _log);
        Assert.NotNull(kept.SaveFailure);
        Assert.Single(_log.Lines);

        using var h = new Menus.MenuHarness();
        h.Engine.SetService(kept);
        SaveNotice.Watch(h.Engine, PreferenceStore.InMemory());
        h.StartSettled("ThemesScene");
        var notices = new HashSet<Element>();
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            h.Host.Step();
            notices.UnionWith(h.Engine.KeptElements.Where(e => e.Name == SaveNotice.ElementName));
            if (frame == 30)
            {
                var notice = Assert.Single(notices).GetComponent<SaveNotice>()!;
                Assert.EndsWith("\n" + Kept, notice.Text, StringComparison.Ordinal);
            }
        }
        Assert.Single(notices);
    }

    [Fact]
    public void Temporary_files_left_by_a_killed_write_are_cleared_at_start_and_fresh_ones_are_left()
    {
        Directory.CreateDirectory(Kept);
        string stale = Path.Combine(Kept, "Shape0.game.tmp-123-abc");
        string staleOther = Path.Combine(Kept, "Shape%20X.game.tmp-9-def");
        string fresh = Path.Combine(Kept, "Shape1.game.tmp-456-def");
        string game = Path.Combine(Kept, "Shape2.game");
        foreach (var path in new[] { stale, staleOther, fresh, game }) File.WriteAllText(path, "x");
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddHours(-1));
        File.SetLastWriteTimeUtc(staleOther, DateTime.UtcNow.AddDays(-3));
        File.SetLastWriteTimeUtc(game, DateTime.UtcNow.AddDays(-3));

        using var kept = new KeptGames(_data.Path, _log);

        Assert.False(File.Exists(stale));
        Assert.False(File.Exists(staleOther));
        // A write of a moment ago may be another copy's, and a kept game is never a leftover.
        Assert.True(File.Exists(fresh));
        Assert.True(File.Exists(game));
    }

    [Fact]
    public void On_a_full_disk_many_saves_cost_one_line()
    {
        // A full tmpfs in a mount namespace of the child's own: nothing outside it changes.
        string mount = _data.File("full");
        Directory.CreateDirectory(mount);
        string[] wrapper = ["unshare", "--mount", "--propagation", "private", "sh", "-c",
            "mount -t tmpfs -o size=64k none \"$0\" && mkdir \"$0/kept\" && (dd if=/dev/zero of=\"$0/fill\" bs=4k 2>/dev/null; true) && exec \"$@\"", mount];
        using var child = CopyChildProcess.Start(["keep-many", mount, "40"], wrapper);
        string first;
        try
        {
            first = child.NextLine();
        }
        catch (TimeoutException)
        {
            first = "";
        }
        if (!first.StartsWith("failure ", StringComparison.Ordinal))
        {
            // No mount namespace for this user: the full disk cannot be made here.
            Assert.True(child.WaitForExit() != 0, "the child ran but said " + first);
            return;
        }
        Assert.Contains("No space left on device", first, StringComparison.Ordinal);
        Assert.Equal("log-lines 1", child.NextLine());
        Assert.Equal(0, child.WaitForExit());
    }
}
