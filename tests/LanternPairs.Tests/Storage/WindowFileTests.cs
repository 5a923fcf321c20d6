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
        File.CreateSymbolicLink(path + ".tmp", victim);

        new WindowState(900, 700).Save(path, new Log());

        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Equal(900, WindowState.Load(path, new Log()).Width);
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
}
