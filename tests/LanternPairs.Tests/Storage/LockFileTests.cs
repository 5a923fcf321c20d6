using LanternPairs.Platform.Storage;

namespace LanternPairs.Tests.Storage;

/// <summary>What a hostile or broken system can leave under the copy lock's name.</summary>
public sealed class LockFileTests : IDisposable
{
    readonly TestFolder _data = new();
    readonly TestFolder _outside = new();

    public void Dispose()
    {
        _data.Dispose();
        _outside.Dispose();
    }

    [Theory]
    [InlineData("link to a file of the player's")]
    [InlineData("dangling link")]
    public void A_lock_that_is_a_link_is_replaced_and_its_target_keeps_its_bytes(string kind)
    {
        string target = _outside.File("notes.txt");
        if (kind == "link to a file of the player's") File.WriteAllText(target, "my notes\n");
        string path = _data.File(CopyLock.FileName);
        File.CreateSymbolicLink(path, target);

        using (var copy = CopyLock.Take(_data.Path))
        {
            Assert.True(copy.Held);
            Assert.Null(new FileInfo(path).LinkTarget);
            // Read as the second copy reads it: without a share lock of its own.
            Assert.Equal($"{Environment.ProcessId}\n", System.Text.Encoding.ASCII.GetString(RegularFile.ReadAll(path, 64)));
            // A second copy still finds the folder taken.
            using var second = CopyLock.Take(_data.Path);
            Assert.True(second.HeldByAnother);
        }

        if (kind == "link to a file of the player's") Assert.Equal("my notes\n", File.ReadAllText(target));
        else Assert.False(File.Exists(target));
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_folder_under_the_lock_s_name_is_left_alone_and_holds_nobody()
    {
        string path = _data.File(CopyLock.FileName);
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside"), "kept");

        using (var copy = CopyLock.Take(_data.Path))
        {
            Assert.False(copy.Held);
            Assert.False(copy.HeldByAnother);
        }
        Assert.Equal("kept", File.ReadAllText(Path.Combine(path, "inside")));
    }

    [Fact]
    public async Task A_fifo_under_the_lock_s_name_holds_nobody_and_nothing_waits()
    {
        Planted.Fifo(_data.File(CopyLock.FileName));
        // A hang here would be the fault itself: the wait is bounded so the test fails instead.
        using var copy = await Task.Run(() => CopyLock.Take(_data.Path)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.False(copy.Held);
    }
}
