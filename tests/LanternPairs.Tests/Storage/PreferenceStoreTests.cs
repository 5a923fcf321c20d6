/*
 * Checks the preference store mostly through a real file in a temporary folder: a test sets
 * values, saves, then opens a second store on the same path, so what it reads comes from the disk
 * and not from the first store's memory. The stores opened on files share the test's log, so an
 * empty log at the end speaks for their opens and saves together. xUnit builds a new instance for
 * each test case, which keeps folder and log from carrying over. Later tests block, race or hold
 * back the write to see which state is left on the disk.
 */
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;

namespace LanternPairs.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly TestFolder _folder = new();
    readonly Log _log = new();

    string MainFile => _folder.File("prefs.txt");

    /// <summary>
    /// Opens a separate store on the main file. Stores opened earlier in the test stay alive with
    /// their own values, so unsaved changes in them do not show here.
    /// </summary>
    PreferenceStore Reopen() => PreferenceStore.Open(MainFile, _log, GameIdentity.Value);

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void A_first_launch_reads_every_default_and_writes_nothing()
    {
        var store = Reopen();

        Assert.Equal(7, store.GetInt("Tiles", 7));
        Assert.Equal(0.25f, store.GetFloat("scrollposition", 0.25f));
        Assert.Equal("Shape0", store.GetString("shape", "Shape0"));
        // Asking for a key with a default must not add the key.
        Assert.False(store.HasKey("Tiles"));
        Assert.False(File.Exists(MainFile));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Saved_values_survive_a_reopen()
    {
        var store = Reopen();
        store.SetInt("Tiles", 3);
        store.SetInt("Rate", -1);
        store.SetFloat("SoundVolume", 0.7f);
        store.SetString("shape", "Shape41");
        store.SetString("UID", "");
        // Key and value both carry characters that could break a text format: tabs, line breaks
        // and backslashes. The value also holds a backslash followed by the letter n, which must
        // not come back as a line break.
        store.SetString("odd\tkey\nwith\\breaks", "tab\there\r\nnew line \\n literal, ünïcode 牌");
        store.Save();

        var again = Reopen();

        Assert.Equal(3, again.GetInt("Tiles", 0));
        Assert.Equal(-1, again.GetInt("Rate", 0));
        Assert.Equal(0.7f, again.GetFloat("SoundVolume", 0));
        Assert.Equal("Shape41", again.GetString("shape", "Shape0"));
        Assert.True(again.HasKey("UID"));
        Assert.Equal("", again.GetString("UID", "default"));
        Assert.Equal("tab\there\r\nnew line \\n literal, ünïcode 牌", again.GetString("odd\tkey\nwith\\breaks", ""));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Values_set_without_a_save_are_read_back_but_not_stored()
    {
        var store = Reopen();
        store.SetInt("AdsCounter", 5);

        Assert.Equal(5, store.GetInt("AdsCounter", 0));
        // No file exists yet, so the reopened store falls back to the default 0 while the first
        // still answers 5.
        Assert.Equal(0, Reopen().GetInt("AdsCounter", 0));
    }

    [Theory]
    [InlineData("int")]
    [InlineData("float")]
    [InlineData("string")]
    public void A_value_is_only_read_as_the_type_it_was_written_as(string writtenAs)
    {
        var store = Reopen();
        switch (writtenAs)
        {
            case "int": store.SetInt("k", 12); break;
            case "float": store.SetFloat("k", 12f); break;
            default: store.SetString("k", "12"); break;
        }
        store.Save();

        // Checks the live store and a reopened one, so the type has to hold both in memory and in
        // the file. Written as the string "12", the key gives -5 to GetInt: the text is not parsed
        // into a number.
        foreach (var reader in new[] { store, Reopen() })
        {
            Assert.Equal(writtenAs == "int" ? 12 : -5, reader.GetInt("k", -5));
            Assert.Equal(writtenAs == "float" ? 12f : -5f, reader.GetFloat("k", -5f));
            Assert.Equal(writtenAs == "string" ? "12" : "none", reader.GetString("k", "none"));
            Assert.True(reader.HasKey("k"));
        }
    }

    [Fact]
    public void Writing_a_key_as_another_type_replaces_the_old_value()
    {
        var store = Reopen();
        store.SetInt("k", 1);
        // One key holds one value whatever its type: the string pushes out the int, so GetInt
        // later returns its default 0 and not 1.
        store.SetString("k", "one");
        store.Save();

        var again = Reopen();
        Assert.Equal(0, again.GetInt("k", 0));
        Assert.Equal("one", again.GetString("k", ""));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1f / 3f)]
    [InlineData(0.7f)]
    [InlineData(123.456f)]
    [InlineData(float.Epsilon)]
    [InlineData(float.MaxValue)]
    [InlineData(float.MinValue)]
    [InlineData(-0f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void Floats_come_back_bit_for_bit(float value)
    {
        var store = Reopen();
        store.SetFloat("BST", value);
        store.Save();

        // The default 42 is not among the cases, so a value that was never stored cannot pass as
        // read.
        var read = Reopen().GetFloat("BST", 42f);

        // Bits are compared because 0 and -0 are equal as floats, and a lost sign would go unseen.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(read));
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        var store = Reopen();
        store.SetInt("Tiles", 1);
        store.SetInt("tiles", 2);
        store.Save();

        var again = Reopen();
        Assert.Equal(1, again.GetInt("Tiles", 0));
        Assert.Equal(2, again.GetInt("tiles", 0));
        // A third casing that was never set must find neither of the other two.
        Assert.Equal(0, again.GetInt("TILES", 0));
        Assert.False(again.HasKey("TILES"));
    }

    [Fact]
    public void Each_save_keeps_the_previous_file_as_the_backup()
    {
        var store = Reopen();
        store.SetInt("AdsCounter", 1);
        store.Save();
        store.SetInt("AdsCounter", 2);
        store.Save();

        Assert.Equal(2, Reopen().GetInt("AdsCounter", 0));
        // Opens the backup as a store in its own right. After saves of 1 and then 2, the main file
        // holds 2 and the backup 1.
        Assert.Equal(1, PreferenceStore.Open(MainFile + ".bak", _log, GameIdentity.Value).GetInt("AdsCounter", 0));
    }

    [Fact]
    public void Without_a_main_file_the_backup_is_loaded_silently()
    {
        // The state a save leaves when it is cut between its two renames.
        var store = Reopen();
        // Two saves are needed, since the first has no earlier file to keep. With the main file
        // deleted, only the backup with 4 is left, so 5 is lost and 4 is expected.
        store.SetInt("Rate", 4);
        store.Save();
        store.SetInt("Rate", 5);
        store.Save();
        File.Delete(MainFile);

        Assert.Equal(4, Reopen().GetInt("Rate", 0));
        Assert.Empty(_log.Lines);
        Assert.Empty(_folder.DamagedFiles(MainFile));
    }

    [Fact]
    public void Saves_are_counted_and_announced()
    {
        var store = Reopen();
        var announced = 0;
        store.Saved += () => announced++;

        store.SetInt("Tiles", 1);
        store.Save();
        // Nothing changed since the save before, yet an explicit Save still counts and announces;
        // only disposing skips a save when there is nothing new.
        store.Save();

        Assert.Equal(2, store.SaveCount);
        Assert.Equal(2, announced);
    }

    [Fact]
    public void Disposing_saves_what_was_set_since_the_last_save()
    {
        var store = Reopen();
        store.SetInt("Tiles", 1);
        store.Save();
        store.SetString("UID", "abc");
        Assert.True(store.HasUnsavedChanges);

        store.Dispose();

        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(2, store.SaveCount);
        Assert.Equal("abc", Reopen().GetString("UID", ""));
    }

    [Fact]
    public void Disposing_without_changes_does_not_save()
    {
        var store = Reopen();
        store.SetInt("Tiles", 1);
        store.Save();
        // Setting the value already held is no change. If it were, the dispose would save again
        // and the count would be 2.
        store.SetInt("Tiles", 1);

        store.Dispose();

        Assert.Equal(1, store.SaveCount);
    }

    [Fact]
    public void Changing_a_float_from_zero_to_minus_zero_is_an_unsaved_change()
    {
        var store = Reopen();
        store.SetFloat("x", 0f);
        store.Save();

        // An equality test with == would call this no change, and a dispose, which saves only when
        // something changed, would then drop the new sign.
        store.SetFloat("x", -0f);

        Assert.True(store.HasUnsavedChanges);
    }

    [Fact]
    public void An_in_memory_store_counts_saves_and_writes_no_file()
    {
        // Without a file, Save still counts, announces and clears the unsaved mark, so callers see
        // the same behaviour as with a stored one.
        var store = PreferenceStore.InMemory();
        var announced = 0;
        store.Saved += () => announced++;

        store.SetFloat("MusicVolume", 0.5f);
        store.Save();

        Assert.Null(store.FilePath);
        Assert.Equal(0.5f, store.GetFloat("MusicVolume", 0));
        Assert.Equal(1, store.SaveCount);
        Assert.Equal(1, announced);
        Assert.False(store.HasUnsavedChanges);
        Assert.Empty(Directory.GetFileSystemEntries(_folder.Path));
    }

    /// <summary>
    /// Ways to make a save fail. Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Obstacle
    {
        /// <summary>
        /// The parent of the main file is a plain file, so nothing can be created below it.
        /// </summary>
        FolderIsAFile,
        /// <summary>
        /// A directory already sits at the main file's own path, so no file can take that name.
        /// </summary>
        MainFileIsAFolder,
    }

    [Theory]
    [InlineData(Obstacle.FolderIsAFile)]
    [InlineData(Obstacle.MainFileIsAFolder)]
    public void A_failed_save_logs_once_keeps_the_values_and_does_not_throw(Obstacle obstacle)
    {
        // Permissions are no use here: tests may run as root, who writes into read-only folders.
        var blocker = obstacle == Obstacle.FolderIsAFile ? _folder.File("data") : _folder.File("prefs.txt");
        // With FolderIsAFile the blocker is the parent, giving data/prefs.txt; otherwise the
        // blocker is the main path itself.
        var mainFile = obstacle == Obstacle.FolderIsAFile ? Path.Combine(blocker, "prefs.txt") : blocker;
        if (obstacle == Obstacle.FolderIsAFile) File.WriteAllText(blocker, "not a folder");
        else Directory.CreateDirectory(blocker);

        var store = PreferenceStore.Open(mainFile, _log, GameIdentity.Value);
        var announced = 0;
        store.Saved += () => announced++;
        store.SetInt("Tiles", 2);

        store.Save();

        // The log was empty before the open, so open and failed save together may add just this
        // one line.
        var line = Assert.Single(_log.Lines);
        Assert.Contains(mainFile, line);
        Assert.Equal(2, store.GetInt("Tiles", 0));
        // The mark must outlive the failure, or a later dispose would skip the values that never
        // reached the disk.
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(0, store.SaveCount);
        Assert.Equal(0, announced);
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp-*", SearchOption.AllDirectories));

        // Once the way is clear the same values reach the disk.
        if (obstacle == Obstacle.FolderIsAFile) File.Delete(blocker);
        else Directory.Delete(blocker);
        // Nothing is set again: the store saves what it kept. In the FolderIsAFile case the parent
        // no longer exists after the delete, so the save also has to create it.
        store.Save();

        Assert.Equal(1, store.SaveCount);
        Assert.Equal(2, PreferenceStore.Open(mainFile, _log, GameIdentity.Value).GetInt("Tiles", 0));
    }

    [Fact]
    public void Two_stores_on_one_file_leave_the_last_writers_values()
    {
        var first = Reopen();
        // Opened before either saves, so neither store has seen the other's values; the later save
        // decides both keys.
        var second = Reopen();
        first.SetInt("a", 1);
        first.SetString("from", "first");
        second.SetInt("a", 2);
        second.SetString("from", "second");

        first.Save();
        second.Save();

        var again = Reopen();
        Assert.Equal(2, again.GetInt("a", 0));
        Assert.Equal("second", again.GetString("from", ""));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public async Task Stores_saving_at_once_from_two_threads_always_leave_one_whole_state()
    {
        var writers = Enumerable.Range(1, 2).Select(id => Task.Run(() =>
        {
            var store = Reopen();
            for (var n = 0; n < 150; n++)
            {
                // Ranges do not overlap: 1000 to 1149 for the first writer, 2000 to 2149 for the
                // second. The three entries all follow from this number, so a file mixed from two
                // saves would give itself away. The string's length varies too: 1149 gives 82
                // characters, 2149 gives 15.
                var value = id * 1000 + n;
                store.SetInt("a", value);
                store.SetInt("b", value);
                store.SetString("s", new string('x', value % 97));
                store.Save();
            }
        })).ToArray();
        await Task.WhenAll(writers);

        var again = Reopen();
        // Either writer may land last, so only agreement is checked, not a fixed number. The
        // defaults -1 and -2 differ, so a file missing both keys fails as well.
        var a = again.GetInt("a", -1);
        Assert.Equal(a, again.GetInt("b", -2));
        Assert.Equal(new string('x', a % 97), again.GetString("s", "?"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void A_background_save_held_by_the_disk_leaves_the_last_saved_state_until_it_lands()
    {
        var store = Reopen();
        store.SetInt("a", 1);
        store.Save();
        // Switched on only after a normal save, so the disk already holds a = 1 when the held
        // write begins.
        store.SavesInBackground = true;
        using var disk = new ManualResetEventSlim();
        using var saved = new ManualResetEventSlim();
        // Blocks the write just as it starts, until the test sets the event.
        store.WriteStarting = disk.Wait;
        store.Saved += saved.Set;
        store.SetInt("a", 2);

        try
        {
            // Returns at once: the write waits on the writer's thread, not here.
            store.Save();
            Assert.Equal(1, Reopen().GetInt("a", 0));
            // A queued write is not yet a save: the change stays unsaved and Saved stays silent
            // until the file is in place.
            Assert.True(store.HasUnsavedChanges);
            Assert.False(saved.IsSet);
        }
        finally
        {
            // In a finally so that a failed check cannot leave the writer blocked on the event.
            disk.Set();
        }

        // The save count and the unsaved mark are read right after this, so both must be settled
        // before Saved is raised.
        Assert.True(saved.Wait(TimeSpan.FromSeconds(10)));
        Assert.Equal(2, Reopen().GetInt("a", 0));
        Assert.Equal(1, PreferenceStore.Open(MainFile + ".bak", _log, GameIdentity.Value).GetInt("a", 0));
        Assert.Equal(2, store.SaveCount);
        Assert.False(store.HasUnsavedChanges);
    }

    [Fact]
    public void A_lock_file_held_beside_the_store_does_not_hold_a_save()
    {
        // Earlier versions locked "prefs.txt.lock" for each save; one left held must cost nothing.
        var store = Reopen();
        store.SetInt("a", 1);

        // FileShare.None keeps others from opening the file while the stream lives. The save and
        // its count are checked inside the block, while the file is still held.
        using (new FileStream(MainFile + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            store.Save();
            Assert.Equal(1, store.SaveCount);
        }

        Assert.Equal(1, Reopen().GetInt("a", 0));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Opening_removes_old_temporary_files_of_a_killed_save_but_not_fresh_ones()
    {
        var old = MainFile + ".tmp-1-old";
        var fresh = MainFile + ".tmp-1-fresh";
        File.WriteAllText(old, "half");
        File.WriteAllText(fresh, "half");
        // Only the age tells the two apart: both names begin with the main file's name and
        // ".tmp-". The old one is set back an hour, the other keeps the present time.
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddHours(-1));

        // Opening alone does the cleaning; the returned store is not needed.
        Reopen();

        Assert.False(File.Exists(old));
        Assert.True(File.Exists(fresh));
    }
}
