/*
 * Puts something wrong at or beside the window file's path in a fresh TestFolder, then runs
 * WindowState.Load and Save against it on the real file system. A pipe, a device link, a folder or
 * damaged text must each give WindowState.Default from Load, without an exception or a hang.
 * Damaged text is moved aside, which frees the path for the next Save, while a folder stays and
 * makes Save fail. Log lines are matched by their opening words, so rewording those messages
 * breaks the tests.
 */
using LanternPairs.Platform.MonoGame;
using LanternPairs.Platform.Runtime;

namespace LanternPairs.Tests.Storage;

/// <summary>The window's place file, where a hostile or broken system has planted something else.</summary>
public class WindowFileTests
{
    [Fact]
    public void A_link_planted_at_the_old_temporary_name_is_not_followed()
    {
        using var folder = new TestFolder();
        string victim = folder.File("victim.txt");
        File.WriteAllText(victim, "precious");
        string path = folder.File("window.json");
        // Opening this link for writing would replace the contents of victim.txt, so Save must not
        // write through the fixed name.
        File.CreateSymbolicLink(path + ".tmp", victim);

        new WindowState(900, 700).Save(path, new Log());

        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Equal(900, WindowState.Load(path, new Log()).Width);
        // The hyphen keeps the planted window.json.tmp out of the match, so only a temporary file
        // that Save left behind fails here.
        Assert.DoesNotContain(Directory.GetFiles(folder.Path), f => Path.GetFileName(f).StartsWith("window.json.tmp-", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("/dev/zero link")]
    [InlineData("directory")]
    public async Task A_planted_window_file_gives_the_default_place_at_once(string kind)
    {
        using var folder = new TestFolder();
        string path = folder.File("window.json");
        Planted.Plant(kind, path);
        var log = new Log();
        // A hang here would be the fault itself: the wait is bounded so the test fails instead.
        var state = await Task.Run(() => WindowState.Load(path, log)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(WindowState.Default, state);
    }

    // Damage a start must survive: each ended every start before, or was refused silently.
    [Theory]
    [InlineData("duplicate key", "{\"w\":500,\"w\":3000,\"h\":800}")]
    [InlineData("truncated", "{\"w\":900,\"h\":7")]
    [InlineData("width out of range", "{\"w\":99999999,\"h\":800}")]
    [InlineData("negative height", "{\"w\":900,\"h\":-5}")]
    [InlineData("not an object", "[900,700]")]
    [InlineData("not JSON", "w=900 h=700")]
    public void A_damaged_window_file_is_set_aside_and_the_window_opens_at_its_default_size(string what, string text)
    {
        using var folder = new TestFolder();
        string path = folder.File(WindowState.FileName);
        File.WriteAllText(path, text);
        var log = new Log();

        Assert.Equal(WindowState.Default, WindowState.Load(path, log));

        Assert.False(File.Exists(path), what);
        var aside = Assert.Single(folder.DamagedFiles(path));
        Assert.Equal(text, File.ReadAllText(aside));
        // The match stops at the bracket, because the reason inside it may differ from case to
        // case.
        Assert.Contains(log.Lines, l => l.StartsWith($"Window settings {path} is damaged (", StringComparison.Ordinal));
        // The next start finds no damage, and a save writes a sound file again.
        new WindowState(900, 700).Save(path, log);
        Assert.Equal(900, WindowState.Load(new FileInfo(path).FullName, new Log()).Width);
    }

    [Fact]
    public void A_folder_in_the_window_file_s_place_gives_the_default_size_and_stays()
    {
        using var folder = new TestFolder();
        string path = folder.File(WindowState.FileName);
        Directory.CreateDirectory(path);
        var log = new Log();
        Assert.Equal(WindowState.Default, WindowState.Load(path, log));
        new WindowState(900, 700).Save(path, log);
        Assert.True(Directory.Exists(path));
        // A folder does not count as damage: Load leaves it in place, and Save must then log the
        // failure and return, since a throw would end the test before these checks.
        Assert.Empty(folder.DamagedFiles(path));
        Assert.Contains(log.Lines, l => l.StartsWith("Window settings not saved", StringComparison.Ordinal));
    }
}
