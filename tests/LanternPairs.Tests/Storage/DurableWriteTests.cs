/*
 * Exercises DurableWrite.Replace through its successes and its failures: a half-finished write, a
 * refused rename and temporary names that are already taken. The tests look at the target, at the
 * backup where there is one, and at whatever else lies in the folder afterwards. Draws replaces
 * the random part of the temporary name, so that collisions can be planted in advance.
 */
using System.Text;
using LanternPairs.Platform.Storage;

namespace LanternPairs.Tests.Storage;

/// <summary>
/// The one way every file of the game is replaced: whatever fails, the file holds its old
/// contents or its new ones, and nothing of the write is left beside it.
/// </summary>
public sealed class DurableWriteTests : IDisposable
{
    readonly TestFolder _folder = new();

    string Target => _folder.File("state.txt");

    public void Dispose() => _folder.Dispose();

    static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>Every name in the folder but the ones given, as a failure message can show them.</summary>
    string[] OthersThan(params string[] names) =>
        Directory.GetFileSystemEntries(_folder.Path).Select(Path.GetFileName).Except(names).Order(StringComparer.Ordinal).ToArray()!;

    /// <summary>Draws the given names in turn, as the random part of a temporary file's name.</summary>
    static Func<string> Draws(params string[] names)
    {
        // Dequeue throws InvalidOperationException once the names run out, which the tests do not
        // accept as an IOException. The number of names given is therefore also the limit on how
        // many may be drawn.
        var queue = new Queue<string>(names);
        return queue.Dequeue;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_new_file_gets_the_contents_and_nothing_else_is_left(bool flush)
    {
        DurableWrite.Replace(Target, Bytes("first\n"), flush: flush);

        Assert.Equal("first\n", File.ReadAllText(Target));
        Assert.Empty(OthersThan("state.txt"));
    }

    [Fact]
    public void An_existing_file_is_replaced_whole()
    {
        // The old text is longer than the new one, so writing over it in place without cutting it
        // would leave a tail behind.
        File.WriteAllText(Target, "an older and much longer state than the one that replaces it\n");

        DurableWrite.Replace(Target, Bytes("new\n"));

        Assert.Equal("new\n", File.ReadAllText(Target));
        Assert.Empty(OthersThan("state.txt"));
    }

    [Fact]
    public void The_replaced_file_becomes_the_backup_when_one_is_asked_for()
    {
        string backup = Target + ".bak";
        // The backup keeps one generation. The first Replace finds no target to keep, and the
        // second moves "one" over whatever the backup held.
        File.WriteAllText(backup, "two saves ago\n");
        DurableWrite.Replace(Target, Bytes("one\n"), keepOldAs: backup);
        DurableWrite.Replace(Target, Bytes("two\n"), keepOldAs: backup);

        Assert.Equal("two\n", File.ReadAllText(Target));
        Assert.Equal("one\n", File.ReadAllText(backup));
        Assert.Empty(OthersThan("state.txt", "state.txt.bak"));
    }

    [Fact]
    public void A_write_that_fails_halfway_leaves_the_old_file_and_its_backup_whole_and_no_temporary_file()
    {
        string backup = Target + ".bak";
        File.WriteAllText(Target, "the last good state\n");
        File.WriteAllText(backup, "the one before\n");

        // The callback fails after some bytes are written. The backup may therefore change only
        // once the new contents are complete, and the callback's own exception must reach the
        // caller.
        var failure = Assert.Throws<IOException>(() => DurableWrite.Replace(Target, stream =>
        {
            stream.Write(Bytes("half of a new st"));
            throw new IOException("No space left on device");
        }, keepOldAs: backup, flush: true, drawName: null));

        Assert.Equal("No space left on device", failure.Message);
        Assert.Equal("the last good state\n", File.ReadAllText(Target));
        Assert.Equal("the one before\n", File.ReadAllText(backup));
        Assert.Empty(OthersThan("state.txt", "state.txt.bak"));
    }

    [Fact]
    public void A_rename_that_fails_leaves_no_temporary_file()
    {
        // A folder where the file belongs: the data is on the disk, the rename over it is refused.
        Directory.CreateDirectory(Target);
        // The file inside shows that the folder was neither emptied nor replaced in the attempt.
        File.WriteAllText(Path.Combine(Target, "inside.txt"), "not ours");

        Assert.ThrowsAny<IOException>(() => DurableWrite.Replace(Target, Bytes("new\n")));

        Assert.True(Directory.Exists(Target));
        Assert.Equal("not ours", File.ReadAllText(Path.Combine(Target, "inside.txt")));
        Assert.Empty(OthersThan("state.txt"));
    }

    [Theory]
    [InlineData("file")]
    [InlineData("link")]
    public void A_temporary_name_already_taken_is_left_alone_and_another_is_drawn(string planted)
    {
        string victim = _folder.File("victim.txt");
        File.WriteAllText(victim, "precious");
        string taken = DurableWrite.TemporaryPrefix(Target) + "taken";
        // Opening the taken name for writing would follow the link and overwrite victim.txt, so
        // the name has to be refused even when it is a link.
        if (planted == "link") File.CreateSymbolicLink(taken, victim);
        else File.WriteAllText(taken, "someone else's");

        DurableWrite.Replace(Target, stream => stream.Write(Bytes("new\n")), keepOldAs: null, flush: true, Draws("taken", "free"));

        Assert.Equal("new\n", File.ReadAllText(Target));
        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.Equal(planted == "link" ? "precious" : "someone else's", File.ReadAllText(taken));
        // LinkTarget is null for a plain file, so this also shows that the link is still a link
        // and was not replaced by a file with the same text.
        Assert.Equal(planted == "link", new FileInfo(taken).LinkTarget is not null);
        Assert.Empty(OthersThan("state.txt", "victim.txt", Path.GetFileName(taken)));
    }

    [Fact]
    public void When_every_name_drawn_is_taken_the_write_fails_and_the_file_stays()
    {
        File.WriteAllText(Target, "old\n");
        var names = new[] { "a", "b", "c", "d" };
        // All four names are occupied, so Replace has to give up with an IOException by the fourth
        // draw; a fifth would empty the queue and fail the test.
        foreach (var name in names) File.WriteAllText(DurableWrite.TemporaryPrefix(Target) + name, "planted");

        Assert.ThrowsAny<IOException>(() =>
            DurableWrite.Replace(Target, stream => stream.Write(Bytes("new\n")), keepOldAs: null, flush: true, Draws(names)));

        Assert.Equal("old\n", File.ReadAllText(Target));
        Assert.All(names, name => Assert.Equal("planted", File.ReadAllText(DurableWrite.TemporaryPrefix(Target) + name)));
        // The literal ".tmp-" pins the form of the temporary name: the target's name, then this
        // mark, then the drawn part.
        Assert.Empty(OthersThan(["state.txt", .. names.Select(n => "state.txt.tmp-" + n)]));
    }
}
