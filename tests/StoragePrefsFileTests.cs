/*
 * Checks how the static Prefs store is kept on disk through PrefsFile. A test opens a file on its
 * own temporary folder, sets values, saves and closes, then reads the file directly or empties the
 * store and opens the folder again as a restarted game would. The cases cover the backup and
 * temporary files beside the main one, damaged content, and folders that refuse writes. Because
 * Prefs is shared by the whole process, it is cleared before and after each test.
 */
using System.Text;

namespace Jellimo.Tests;

public sealed class StoragePrefsFileTests : IDisposable
{
    private readonly TempFolder _data = new();

    /// <summary>
    /// The store is static, so values left by another test class would otherwise be seen here.
    /// </summary>
    public StoragePrefsFileTests() => Prefs.DeleteAll();

    public void Dispose()
    {
        // A test that failed before its Close may have left a writer attached; it is removed
        // before the store is cleared, and the folder goes last.
        Prefs.Writer = null;
        Prefs.DeleteAll();
        _data.Dispose();
    }

    /// <summary>
    /// The path of the main file, from which DataFiles derives the backup and temporary paths.
    /// </summary>
    private string Main => _data.File(PrefsFile.FileName);

    /// <summary>
    /// Imitates a restart. The store is emptied first, so a value found afterwards must have come
    /// from the disk. Callers close the earlier file beforehand and must close the one returned.
    /// </summary>
    private static PrefsFile Reopen(string folder)
    {
        Prefs.DeleteAll();
        return PrefsFile.Open(folder);
    }

    [Fact]
    public void Values_come_back_with_their_kinds_after_a_save()
    {
        var file = PrefsFile.Open(_data.Path);
        Prefs.SetInt("CoinCount", -2147483648);
        Prefs.SetInt("St3", 3);
        Prefs.SetString("Digits", "1000");
        Prefs.SetString("Name", "젤리 \"q\"\n");
        Prefs.SetString("Empty", "");
        Prefs.Save();
        file.Close();

        // Closing at once is fine for the checks below, since the loaded values stay in Prefs
        // after the file is closed.
        Reopen(_data.Path).Close();
        Assert.Equal(int.MinValue, Prefs.GetInt("CoinCount"));
        Assert.Equal(3, Prefs.GetInt("St3"));
        // A text of digits stays a text: reading it as a number gives the fallback.
        Assert.Equal("1000", Prefs.GetString("Digits"));
        Assert.Equal(-1, Prefs.GetInt("Digits", -1));
        Assert.Equal("젤리 \"q\"\n", Prefs.GetString("Name"));
        // An empty text must still count as stored, so the key itself is checked and not its
        // value.
        Assert.True(Prefs.HasKey("Empty"));
    }

    [Fact]
    public void Each_flush_keeps_the_version_before_it()
    {
        var file = PrefsFile.Open(_data.Path);
        Prefs.SetInt("BestLevel", 1);
        Prefs.Save();
        Prefs.SetInt("BestLevel", 2);
        Prefs.Save();
        file.Close();

        // The second save put 2 in the main file and left the 1 of the first save as the backup.
        // The temporary file must be gone once a save is complete.
        Assert.Equal(2, PrefsFile.Read(Main)!["BestLevel"]);
        Assert.Equal(1, PrefsFile.Read(DataFiles.BackupPath(Main))!["BestLevel"]);
        Assert.False(File.Exists(DataFiles.TempPath(Main)));
    }

    [Fact]
    public void Quitting_flushes_what_was_never_saved()
    {
        Engine.Start(new NullHost(), 1);
        var file = PrefsFile.Open(_data.Path);
        Prefs.SetInt("IsBgmOn", 0);
        // Prefs.Save is not called in this test, so the value has to reach the disk on the way
        // out. The file is therefore still open when the engine quits.
        Engine.Quit();
        file.Close();
        Engine.Reset();

        Assert.Equal(0, PrefsFile.Read(Main)!["IsBgmOn"]);
    }

    /// <summary>
    /// Each row holds a label for the failure message and the bytes that replace the main file. The
    /// last row is valid JSON, but its root is an array and so cannot hold named values.
    /// </summary>
    public static TheoryData<string, byte[]> Damage => new()
    {
        { "cut mid-write", Encoding.UTF8.GetBytes("{\"BestLevel\": 9, \"Coin") },
        { "emptied", [] },
        { "garbled", [0xff, 0x00, 0x13, 0x37] },
        { "not an object", Encoding.UTF8.GetBytes("[1, 2]") },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_set_aside_and_the_previous_version_used(string what, byte[] damage)
    {
        // Two saves are needed to have a backup: it holds 7 while the main file holds 8. The
        // damage then destroys the 8, so reading 7 proves that the backup was used.
        var file = PrefsFile.Open(_data.Path);
        Prefs.SetInt("BestLevel", 7);
        Prefs.Save();
        Prefs.SetInt("BestLevel", 8);
        Prefs.Save();
        file.Close();
        File.WriteAllBytes(Main, damage);

        using (new LogCapture())
            file = Reopen(_data.Path);
        Assert.True(Prefs.GetInt("BestLevel") == 7, $"{what}: the previous version was not used");

        // The end of the name varies, hence the pattern. Exactly one such file must exist, with
        // the damaged bytes unchanged.
        var aside = Assert.Single(Directory.GetFiles(_data.Path, PrefsFile.FileName + ".damaged-*"));
        Assert.Equal(damage, File.ReadAllBytes(aside));

        // Playing on writes a sound file again and leaves the damaged one alone.
        Prefs.SetInt("BestLevel", 9);
        Prefs.Save();
        file.Close();
        Assert.Equal(9, PrefsFile.Read(Main)!["BestLevel"]);
        Assert.Equal(damage, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_file_that_starts_with_a_byte_order_mark_is_read()
    {
        var values = new Dictionary<string, object> { ["BestLevel"] = 12, ["Name"] = "젤리" };
        File.WriteAllBytes(Main, [.. Encoding.UTF8.Preamble, .. PrefsFile.Serialize(values)]);

        Reopen(_data.Path).Close();
        Assert.Equal((12, "젤리"), (Prefs.GetInt("BestLevel"), Prefs.GetString("Name")));
        // The mark must not be mistaken for damage, which would set the file aside.
        Assert.Empty(Directory.GetFiles(_data.Path, "*.damaged-*"));
    }

    [Fact]
    public void A_kill_before_the_rename_leaves_the_old_file_in_force()
    {
        var file = PrefsFile.Open(_data.Path);
        Prefs.SetInt("CoinCount", 100);
        Prefs.Save();
        file.Close();
        // The new content was only partly written to the temporary file when the process died.
        File.WriteAllText(DataFiles.TempPath(Main), "{\"CoinCount\": 5");

        // The leftover temporary file must be neither loaded, which would show 5, nor set aside as
        // damaged.
        file = Reopen(_data.Path);
        Assert.Equal(100, Prefs.GetInt("CoinCount"));
        Assert.Empty(Directory.GetFiles(_data.Path, "*.damaged-*"));

        // The next save has to succeed although the leftover is still in its way.
        Prefs.SetInt("CoinCount", 200);
        Prefs.Save();
        file.Close();
        Assert.Equal(200, PrefsFile.Read(Main)!["CoinCount"]);
    }

    [Fact]
    public void With_the_main_file_gone_and_its_backup_damaged_play_starts_empty_and_keeps_the_wreck()
    {
        // With no main file, loading turns to the backup, and a lone brace does not parse. Nothing
        // is left to load, so the store stays empty and the wreck is renamed under the backup's
        // own name.
        File.WriteAllText(DataFiles.BackupPath(Main), "{");
        using (new LogCapture())
            Reopen(_data.Path).Close();
        Assert.Empty(Prefs.Snapshot());
        Assert.Single(Directory.GetFiles(_data.Path, PrefsFile.FileName + ".bak.damaged-*"));
    }

    [Fact]
    public void Values_that_are_neither_int_nor_text_are_skipped_not_fatal()
    {
        // B has a fraction, C is 2 to the power of 32 and so too large for an int, and D is a
        // flag. A and E must survive their neighbours being dropped.
        File.WriteAllText(Main, "{\"A\": 1, \"B\": 1.5, \"C\": 4294967296, \"D\": true, \"E\": \"x\"}");
        using (new LogCapture())
            Reopen(_data.Path).Close();
        Assert.Equal(["A", "E"], Prefs.Snapshot().Keys.Order());
    }

    [Fact]
    public void A_folder_that_refuses_writes_is_logged_once_and_play_goes_on()
    {
        var file = PrefsFile.Open(_data.Path);
        Prefs.SetInt("CoinCount", 1);
        Prefs.Save();
        // The folder disappears under a file of the same name: every write fails, for any user.
        Directory.Delete(_data.Path, recursive: true);
        File.WriteAllText(_data.Path, "");
        try
        {
            using var log = new LogCapture();
            // Three saves fail, for 2, 3 and 4. Each adds to FailedWrites, but only one error line
            // may appear, and the store in memory still moves on to 4.
            for (var i = 2; i <= 4; i++)
            {
                Prefs.SetInt("CoinCount", i);
                Prefs.Save();
            }
            Assert.Equal(4, Prefs.GetInt("CoinCount"));
            Assert.Equal(3, file.FailedWrites);
            Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        }
        finally
        {
            file.Close();
            // TempFolder.Dispose deletes a folder, not a file, so the file is removed here.
            // Dispose then finds nothing and swallows the DirectoryNotFoundException, which is an
            // IOException.
            File.Delete(_data.Path);
        }
    }

    [Fact]
    public void A_read_only_folder_is_logged_once_and_play_goes_on()
    {
        // Unix file modes cannot be set on Windows, so there the test passes without checking
        // anything.
        if (OperatingSystem.IsWindows()) return;
        var file = PrefsFile.Open(_data.Path);
        Prefs.SetInt("CoinCount", 1);
        Prefs.Save();
        // Without the write bit files can still be read, but none can be created, renamed or
        // deleted in the folder.
        File.SetUnixFileMode(_data.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            // An administrator writes anyway; then there is no refusal to observe.
            if (WritesAreRefused(_data.Path) is false) return;
            using var log = new LogCapture();
            Prefs.SetInt("CoinCount", 2);
            Prefs.Save();
            Prefs.Save();
            Assert.Equal(2, Prefs.GetInt("CoinCount"));
            Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
            Assert.Equal(1, PrefsFile.Read(Main)!["CoinCount"]);
        }
        finally
        {
            // The write bit must come back before TempFolder.Dispose, which could not empty the
            // folder without it.
            File.SetUnixFileMode(_data.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            file.Close();
        }
    }

    /// <summary>
    /// Finds out by trying, because the mode bits do not bind an administrator. Only
    /// UnauthorizedAccessException counts as a refusal; another exception reaches the test and
    /// fails it. The probe file is removed when the write succeeds.
    /// </summary>
    private static bool WritesAreRefused(string folder)
    {
        var probe = Path.Combine(folder, "probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }
}
