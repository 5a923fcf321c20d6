/*
 * Checks how a read behaves when the main file vanishes in the middle of it. Two writes give a
 * main file and a backup, and a callback moves the main one away before reading it.
 */
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;

namespace LanternPairs.Tests.Storage;

public sealed class BackedUpFileTests : IDisposable
{
    readonly TestFolder _folder = new();
    readonly Log _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void A_file_renamed_away_while_it_is_read_is_passed_over_not_set_aside()
    {
        var file = new BackedUpFile(_folder.File("prefs.txt"), _log, "Preferences file");
        file.Write("first\n"u8.ToArray());
        // The second write pushes "first" into the backup, so the move below overwrites that and
        // "second" is the only text left.
        file.Write("second\n"u8.ToArray());
        var read = new List<string>();

        // Between the look and the read another store on the file saves: the file goes to the backup.
        var taken = file.Read(path =>
        {
            if (path == file.Main) File.Move(file.Main, file.Backup, overwrite: true);
            read.Add(File.ReadAllText(path));
            return null;
        });

        Assert.True(taken);
        Assert.Equal(["second\n"], read);
        Assert.Empty(_log.Lines);
        Assert.Empty(_folder.DamagedFiles(file.Main));
    }
}
