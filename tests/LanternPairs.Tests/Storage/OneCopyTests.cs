/*
 * Runs the game's data-folder lock and records against child processes that share one temporary
 * folder. The tests follow a child through the lines it prints and its exit code, and steer it
 * with "go" or a kill. A line is read before the next step is taken, so the folder is known to be
 * held when another copy tries for it. Other tests take the lock inside the test process, to check
 * its states and the file it leaves or removes.
 */
using System.Globalization;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;
using LanternPairs.Prefs;

namespace LanternPairs.Tests.Storage;

/// <summary>Two copies of the game on one data folder, as two real processes.</summary>
public class OneCopyTests
{
    /// <summary>
    /// Numbers are written with the invariant culture so the child gets "95.5" and not "95,5" on a
    /// machine with a comma locale.
    /// </summary>
    static string[] Finish(TestFolder folder, float seconds, int games) =>
        ["finish", folder.Path, "Shape3", seconds.ToString(CultureInfo.InvariantCulture), games.ToString(CultureInfo.InvariantCulture)];

    [Fact]
    public void A_second_copy_steps_aside_while_the_first_plays_so_every_finish_counts_and_the_best_time_is_the_best()
    {
        using var folder = new TestFolder();

        using (var first = CopyChildProcess.Start(Finish(folder, 95.5f, 5)))
        {
            // Waiting for this line settles who came first; without it the second process could
            // win the folder.
            Assert.Equal("playing", first.NextLine());

            // The first copy holds the folder: the second says so and ends without touching it.
            using (var second = CopyChildProcess.Start(Finish(folder, 2.53f, 3)))
            {
                Assert.Equal("running elsewhere", second.NextLine());
                Assert.Equal(4, second.WaitForExit());
            }

            // Sent only after the second copy has ended, so the two are certain to have
            // overlapped.
            first.Tell("go");
            Assert.Equal(0, first.WaitForExit());
        }

        // Once the first has ended, the next copy takes the folder and builds on its records.
        using (var next = CopyChildProcess.Start(Finish(folder, 2.53f, 3)))
        {
            Assert.Equal("playing", next.NextLine());
            next.Tell("go");
            Assert.Equal(0, next.WaitForExit());
        }
        // Slower than the 2.53 already stored, so a record that simply took the latest time would
        // end at 100.
        using (var slower = CopyChildProcess.Start(Finish(folder, 100f, 1)))
        {
            Assert.Equal("playing", slower.NextLine());
            slower.Tell("go");
            Assert.Equal(0, slower.WaitForExit());
        }

        var store = PreferenceStore.Open(folder.File(PreferenceStore.DefaultFileName), new Log(), GameIdentity.Value);
        // 5 + 3 + 1 finishes from the copies that played. Had the refused copy counted its 3, this
        // would be 12.
        Assert.Equal(9, store.GetInt("Shape3PLD", 0));
        Assert.Equal(2.53f, store.GetFloat("Shape3BST", 0f));
    }

    [Fact]
    public void The_folder_is_free_again_the_moment_its_copy_is_killed()
    {
        using var folder = new TestFolder();
        using (var holder = CopyChildProcess.Start(["hold-copy", folder.Path]))
        {
            Assert.Equal("holding", holder.NextLine());
            using (var taken = CopyLock.Take(folder.Path))
            {
                Assert.True(taken.HeldByAnother);
                Assert.False(taken.Held);
                Assert.NotNull(taken.OwnerProcessId);
                // The request has to cross to the other process: the child printing "come forward"
                // is the proof that it arrived.
                Assert.True(taken.AskOwnerToComeForward());
                Assert.Equal("come forward", holder.NextLine());
            }
            // A kill gives the child no chance to clean up, so its lock file stays behind, and
            // only the end of the process can free the folder.
            holder.Kill();
        }

        // The killed copy left its file; the next one takes it over.
        Assert.True(File.Exists(folder.File(CopyLock.FileName)));
        using var mine = CopyLock.Take(folder.Path);
        Assert.True(mine.Held);
        Assert.False(mine.HeldByAnother);
    }

    [Fact]
    public void A_copy_that_ends_normally_takes_its_lock_file_with_it_and_the_next_takes_the_folder()
    {
        using var folder = new TestFolder();
        using (var first = CopyLock.Take(folder.Path))
        {
            Assert.True(first.Held);
            Assert.Equal($"{Environment.ProcessId}\n", System.Text.Encoding.ASCII.GetString(RegularFile.ReadAll(folder.File(CopyLock.FileName), 64)));
        }
        Assert.False(File.Exists(folder.File(CopyLock.FileName)));

        for (int i = 0; i < 20; i++)
        {
            // Disposed at the end of each turn, so every take follows a release; a release that
            // lagged would fail one of the 20 starts.
            using var again = CopyLock.Take(folder.Path);
            Assert.True(again.Held, $"start {i}");
        }
        Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
    }

    [Fact]
    public void A_folder_that_cannot_hold_the_lock_is_nobody_s_and_nothing_waits()
    {
        using var folder = new TestFolder();
        File.WriteAllText(folder.File("data"), "a file where the folder should be");
        // The path given as the folder is a plain file, so no lock file can be made beneath it.
        // That is a third outcome, neither held here nor held by another.
        using var copy = CopyLock.Take(folder.File("data"));
        Assert.False(copy.Held);
        Assert.False(copy.HeldByAnother);
    }
}
