/*
 * Damages a saved preference file in many ways and checks what the next opening makes of it. The
 * tests save through PreferenceStore, overwrite the file behind its back, then open a second store
 * on the same path. That store must fall back to the backup or to defaults, log the damage and
 * keep the damaged bytes beside the file. The last test works on BackedUpFile directly, where a
 * file that is merely gone must not count as damaged.
 */
using System.Text;
using LanternPairs.Platform.Runtime;
using LanternPairs.Platform.Storage;

namespace LanternPairs.Tests.Storage;

public sealed class DamagedPreferenceFileTests : IDisposable
{
    readonly TestFolder _folder = new();
    readonly Log _log = new();

    string MainFile => _folder.File("prefs.txt");

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// Cases runs each of these with and without a backup, so a new member also needs an arm in
    /// Damaged, whose default arm throws.
    /// </summary>
    public enum Damage
    {
        CutInTheMiddle,
        CutBeforeTheChecksumLine,
        Garbage,
        Empty,
        ChecksumMismatch,
        IntThatIsNoNumber,
        FloatThatIsNoBitPattern,
        UnknownType,
        KeyTwice,
        MissingField,
        BadEscape,
        NewerVersion,
        NotAPreferencesFile,
        InvalidUtf8,
    }

    /// <summary>The damaged bytes that replace a good file holding "a" = 2.</summary>
    static byte[] Damaged(Damage damage, byte[] good)
    {
        var header = PreferenceFileFormat.Header(GameIdentity.Value.PreferenceFileKind) + "\n";
        // The cut before the checksum line searches from Length - 2 to step over the file's final
        // newline. It finds the newline that ends the last value line, and the + 1 keeps that
        // newline in the result. The checksum mismatch changes the value from 2 to 3 but leaves
        // the old checksum line, so it depends on the good file holding "int", "a" and 2 separated
        // by tabs.
        return damage switch
        {
            Damage.CutInTheMiddle => good[..(good.Length / 2)],
            Damage.CutBeforeTheChecksumLine => good[..(Array.LastIndexOf(good, (byte)'\n', good.Length - 2) + 1)],
            Damage.Garbage => new Random(7).GetItems<byte>(Enumerable.Range(0, 256).Select(b => (byte)b).ToArray(), 300),
            Damage.Empty => [],
            Damage.ChecksumMismatch => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(good).Replace("int\ta\t2", "int\ta\t3")),
            // The rest carry a correct checksum, so only the reading of the values can tell.
            Damage.IntThatIsNoNumber => SealedText.Seal(header + "int\ta\ttwo\n"),
            Damage.FloatThatIsNoBitPattern => SealedText.Seal(header + "float\ta\t0.5\n"),
            Damage.UnknownType => SealedText.Seal(header + "bool\ta\ttrue\n"),
            Damage.KeyTwice => SealedText.Seal(header + "int\ta\t2\nstring\ta\tx\n"),
            Damage.MissingField => SealedText.Seal(header + "int\ta\n"),
            Damage.BadEscape => SealedText.Seal(header + "string\ta\tback\\slash\n"),
            Damage.NewerVersion => SealedText.Seal("lantern-pairs-prefs 2\nint\ta\t2\n"),
            Damage.NotAPreferencesFile => SealedText.Seal("hello\nint\ta\t2\n"),
            Damage.InvalidUtf8 => SealBytes([.. Encoding.ASCII.GetBytes(header + "string\ta\t"), 0xC3, 0x28, (byte)'\n']),
            _ => throw new ArgumentOutOfRangeException(nameof(damage)),
        };
    }

    /// <summary>
    /// Seals raw bytes, because 0xC3 followed by 0x28 is not valid UTF-8 and could not pass through
    /// a string unchanged. The hash covers the whole body with its last newline, but not the
    /// checksum line itself.
    /// </summary>
    static byte[] SealBytes(byte[] body)
    {
        var checksum = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(body));
        return [.. body, .. Encoding.ASCII.GetBytes("sha256 " + checksum + "\n")];
    }

    public static TheoryData<Damage, bool> Cases()
    {
        var cases = new TheoryData<Damage, bool>();
        foreach (var damage in Enum.GetValues<Damage>())
        {
            cases.Add(damage, true);
            cases.Add(damage, false);
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_file_is_kept_aside_and_the_store_opens_on_the_backup_or_defaults(Damage damage, bool goodBackup)
    {
        var store = PreferenceStore.Open(MainFile, _log, GameIdentity.Value);
        // The backup is the file that the previous save wrote. With this extra save, a = 1 moves
        // to the backup when a = 2 is saved; without it there is only one save and nothing to fall
        // back on.
        if (goodBackup)
        {
            store.SetInt("a", 1);
            store.Save();
        }
        store.SetInt("a", 2);
        store.Save();
        var damaged = Damaged(damage, File.ReadAllBytes(MainFile));
        File.WriteAllBytes(MainFile, damaged);

        var reopened = PreferenceStore.Open(MainFile, _log, GameIdentity.Value);

        // -1 is the default passed in, so it shows that neither the damaged 2 nor any backup value
        // was used.
        Assert.Equal(goodBackup ? 1 : -1, reopened.GetInt("a", -1));
        var line = Assert.Single(_log.Lines);
        Assert.Contains(MainFile, line);
        var aside = Assert.Single(_folder.DamagedFiles(MainFile));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Contains(aside, line);
        // The damaged file was moved rather than copied, and opening the store does not write a
        // new main file.
        Assert.False(File.Exists(MainFile));
    }

    [Fact]
    public void The_store_saves_normally_after_recovering_from_the_backup()
    {
        var store = PreferenceStore.Open(MainFile, _log, GameIdentity.Value);
        store.SetInt("a", 1);
        store.Save();
        store.SetInt("a", 2);
        store.Save();
        File.WriteAllText(MainFile, "scribbled over");

        var recovered = PreferenceStore.Open(MainFile, _log, GameIdentity.Value);
        recovered.SetInt("b", 5);
        recovered.Save();
        // The recovery has logged the damage by now. Clearing the log lets the last check show
        // that the newly saved file opens without complaint.
        _log.Clear();

        var again = PreferenceStore.Open(MainFile, _log, GameIdentity.Value);
        Assert.Equal(1, again.GetInt("a", 0));
        Assert.Equal(5, again.GetInt("b", 0));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void When_the_backup_is_damaged_too_both_are_kept_aside_and_defaults_are_used()
    {
        var store = PreferenceStore.Open(MainFile, _log, GameIdentity.Value);
        store.SetInt("a", 1);
        store.Save();
        store.SetInt("a", 2);
        store.Save();
        File.WriteAllText(MainFile, "scribbled over");
        // An empty backup counts as damaged, not as missing, so it gets its own log line and its
        // own file kept aside.
        File.WriteAllBytes(MainFile + ".bak", []);

        var reopened = PreferenceStore.Open(MainFile, _log, GameIdentity.Value);

        Assert.Equal(-1, reopened.GetInt("a", -1));
        Assert.Equal(2, _log.Lines.Count);
        // The trailing space tells the two paths apart, since the main path is also the beginning
        // of the backup path.
        Assert.Contains(_log.Lines, l => l.Contains(MainFile + " "));
        Assert.Contains(_log.Lines, l => l.Contains(MainFile + ".bak "));
        Assert.Single(_folder.DamagedFiles(MainFile));
        Assert.Single(_folder.DamagedFiles(MainFile + ".bak"));
    }

    [Fact]
    public void A_second_damage_in_the_same_moment_does_not_overwrite_the_first_one_kept_aside()
    {
        File.WriteAllText(MainFile, "first");
        PreferenceStore.Open(MainFile, _log, GameIdentity.Value);
        File.WriteAllText(MainFile, "second");
        PreferenceStore.Open(MainFile, _log, GameIdentity.Value);

        // Sorting by text keeps the check independent of the order in which the folder lists the
        // files.
        var kept = _folder.DamagedFiles(MainFile).Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first", "second"], kept);
    }

    [Fact]
    public void A_file_renamed_away_while_it_is_read_is_passed_over_not_set_aside()
    {
        var file = new BackedUpFile(MainFile, _log, "Preferences file");
        file.Write("first\n"u8.ToArray());
        file.Write("second\n"u8.ToArray());
        var read = new List<string>();

        // Between the look and the read another store on the file saves: the file goes to the backup.
        var taken = file.Read(path =>
        {
            // On the first call the move happens before ReadAllText, which then throws because the
            // path is gone, so nothing is added to the list. Read goes on to the backup, which now
            // holds "second".
            if (path == file.Main) File.Move(file.Main, file.Backup, overwrite: true);
            read.Add(File.ReadAllText(path));
            return null;
        });

        Assert.True(taken);
        Assert.Equal(["second\n"], read);
        Assert.Empty(_log.Lines);
        Assert.Empty(_folder.DamagedFiles(MainFile));
    }
}
