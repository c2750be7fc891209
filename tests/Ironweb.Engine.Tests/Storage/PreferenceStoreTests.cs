/*
 * Checks how the preference store keeps string values in prefs.json and survives damage to it.
 * SetString and DeleteKey change values in memory, Flush writes them and turns the previous file
 * into prefs.json.bak, and Open reads the file or falls back to that backup. Tests reopen the
 * store to see what really reached the disk, and read the engine's log to see what was reported.
 * Files that cannot be used are expected to be renamed and kept, not deleted.
 */
using System.Text;
using System.Text.RegularExpressions;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Logging;
using Ironweb.Engine.Storage;

namespace Ironweb.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// The engine is reset for each test, as xUnit makes a new instance every time. Several tests
    /// count warnings in its log and depend on that.
    /// </summary>
    private readonly GameEngine _engine = GameEngine.Reset();

    public void Dispose() => _folder.Dispose();

    private string PrefsPath => _folder.File("prefs.json");

    private string BackupPath => _folder.File("prefs.json.bak");

    private PreferenceStore Open() => PreferenceStore.Open(_folder.Path, _engine.Log);

    private List<string> Lines(LogLevel level) => [.. _engine.Log.Capture.Lines.Where(l => l.Level == level).Select(l => l.Text)];

    /// <summary>The bytes of a real file the store wrote.</summary>
    private static byte[] RealFile()
    {
        // Uses a folder and a log of its own, so that making the sample leaves nothing in the
        // test's folder or its captured lines. The bytes are read before the folder is disposed on
        // return.
        using var folder = new TempFolder();
        var store = PreferenceStore.Open(folder.Path, new Log());
        store.SetString("train_selected", "2");
        store.SetString("name", "Zoë \"the\" driver\n");
        store.SetString("levels", "1,1,0,0");
        Assert.True(store.Flush());
        return File.ReadAllBytes(folder.File("prefs.json"));
    }

    [Fact]
    public void Values_come_back_from_the_file_as_they_went_in()
    {
        var store = Open();
        Assert.Equal(PrefsPath, store.FilePath);
        var values = new Dictionary<string, string>
        {
            ["plain"] = "text",
            ["empty"] = "",
            ["quotes and slashes"] = "say \"hi\" \\ / done",
            ["lines"] = "one\ntwo\r\n\tthree",
            ["unicode"] = "Zoë, 東京, 🚂",
            ["<html>&"] = "</script>",
            ["gone"] = "soon",
        };
        foreach (var (key, value) in values)
            store.SetString(key, value);
        // The key is removed before the first flush, so it must never reach the file. Six of the
        // seven values remain, which is the count checked below.
        store.DeleteKey("gone");
        Assert.True(store.Flush());

        var again = Open();

        foreach (var (key, value) in values)
        {
            if (key == "gone")
                Assert.False(again.HasKey(key));
            else
                Assert.Equal(value, again.GetString(key, "missing"));
        }
        Assert.Equal(values.Count - 1, again.Count);
        Assert.Empty(Lines(LogLevel.Warning));
    }

    [Fact]
    public void A_flush_with_nothing_changed_writes_nothing()
    {
        var store = Open();
        Assert.True(store.Flush());
        Assert.False(File.Exists(PrefsPath));

        store.SetString("a", "1");
        Assert.True(store.Flush());
        Assert.True(File.Exists(PrefsPath));

        // Deleting the file makes any write visible, since a flush that wrote would bring it back.
        // Setting the value a key already has and deleting an absent key must both count as no
        // change.
        File.Delete(PrefsPath);
        store.SetString("a", "1");
        store.DeleteKey("not there");
        Assert.True(store.Flush());
        Assert.False(File.Exists(PrefsPath));

        store.SetString("a", "2");
        Assert.True(store.Flush());
        Assert.Equal("2", Open().GetString("a"));
    }

    [Fact]
    public void Each_write_keeps_the_previous_file_as_the_backup_and_leaves_no_temporary_file()
    {
        var store = Open();
        store.SetString("a", "1");
        store.Flush();
        var first = File.ReadAllBytes(PrefsPath);
        // The first write has no earlier file to keep, so there is no backup yet.
        Assert.False(File.Exists(BackupPath));

        store.SetString("a", "2");
        store.Flush();
        var second = File.ReadAllBytes(PrefsPath);
        Assert.Equal(first, File.ReadAllBytes(BackupPath));

        store.SetString("b", "3");
        store.Flush();
        // The backup stays one write behind: after the third write it holds the bytes of the
        // second.
        Assert.Equal(second, File.ReadAllBytes(BackupPath));
        Assert.Equal(["prefs.json", "prefs.json.bak"], _folder.Names());
        var reopened = Open();
        Assert.Equal("2", reopened.GetString("a"));
        Assert.Equal("3", reopened.GetString("b"));
    }

    /// <summary>
    /// Each case is listed twice, without and with a good backup. The 17 named contents and 7 cut
    /// files make 48 rows.
    /// </summary>
    public static TheoryData<string, byte[], bool> BadFiles()
    {
        var real = RealFile();
        // The index of the last closing brace is also the longest cut that still lacks it, so
        // every prefix taken below is incomplete JSON.
        var close = Array.LastIndexOf(real, (byte)'}');
        var cases = new List<(string, byte[])>
        {
            ("empty", []),
            ("blank", "  \n\t "u8.ToArray()),
            ("array", "[]"u8.ToArray()),
            ("null", "null"u8.ToArray()),
            ("number", "42"u8.ToArray()),
            ("text", "\"prefs\""u8.ToArray()),
            ("number value", "{\"a\":1}"u8.ToArray()),
            ("null value", "{\"a\":null}"u8.ToArray()),
            ("object value", "{\"a\":{\"b\":\"c\"}}"u8.ToArray()),
            ("invalid UTF-8", [.. "{\"a\":\""u8, 0xFF, 0xFE, .. "\"}"u8]),
            ("lone surrogate", "{\"a\":\"\\ud800\"}"u8.ToArray()),
            ("two objects", "{\"a\":\"1\"}{\"b\":\"2\"}"u8.ToArray()),
            ("trailing comma", "{\"a\":\"1\",}"u8.ToArray()),
            ("comment", "{\"a\":\"1\"/* x */}"u8.ToArray()),
            ("deep nesting", Encoding.ASCII.GetBytes(new string('[', 100_000))),
            ("deep nesting in a value", Encoding.ASCII.GetBytes("{\"a\":" + new string('[', 100_000))),
            ("random bytes", RandomBytes()),
        };
        foreach (var length in new[] { 1, 2, 7, close / 3, close / 2, close - 1, close })
            cases.Add(($"cut at {length} of {real.Length}", real[..length]));

        var data = new TheoryData<string, byte[], bool>();
        foreach (var (name, bytes) in cases)
        {
            data.Add(name, bytes, false);
            data.Add(name, bytes, true);
        }
        return data;

        static byte[] RandomBytes()
        {
            var bytes = new byte[300];
            // The fixed seed gives the same bytes in every run, so a failing row can be repeated.
            new Random(99).NextBytes(bytes);
            return bytes;
        }
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void An_unreadable_file_is_moved_aside_with_a_warning_and_the_backup_used_when_good(string name, byte[] bad, bool goodBackup)
    {
        File.WriteAllBytes(PrefsPath, bad);
        if (goodBackup)
            File.WriteAllText(BackupPath, "{\"from\":\"backup\"}");

        var store = Open();

        var aside = Directory.GetFiles(_folder.Path, "prefs.json.unreadable-*");
        var moved = Assert.Single(aside);
        Assert.Matches(new Regex(@"^prefs\.json\.unreadable-\d{8}-\d{6}$"), Path.GetFileName(moved));
        // The bad file is renamed with its bytes untouched, so that whatever it held can still be
        // recovered by hand.
        Assert.Equal(bad, File.ReadAllBytes(moved));
        Assert.Contains(Lines(LogLevel.Warning), w => w.Contains(moved, StringComparison.Ordinal));
        if (goodBackup)
        {
            Assert.Equal("backup", store.GetString("from"));
            Assert.Equal(1, store.Count);
            Assert.Equal("backup", Open().GetString("from"));
            // Recovery reads from the backup but must not replace it, least of all with the file
            // that was just found to be bad.
            Assert.Equal("{\"from\":\"backup\"}", File.ReadAllText(BackupPath));
        }
        else
        {
            // Without a backup the store starts empty and creates no file, because an empty start
            // is not a change that needs writing.
            Assert.Equal(0, store.Count);
            Assert.False(File.Exists(PrefsPath), $"{name}: nothing should be written over until a value changes");
        }
    }

    [Fact]
    public void When_file_and_backup_are_both_unreadable_both_are_moved_aside_and_the_store_starts_empty()
    {
        File.WriteAllText(PrefsPath, "{\"a\":");
        File.WriteAllText(BackupPath, "[1]");

        var store = Open();

        Assert.Equal(0, store.Count);
        // One warning for each file that was moved.
        Assert.Equal(2, Lines(LogLevel.Warning).Count);
        var names = _folder.Names();
        Assert.Equal(2, names.Length);
        // The backup's name comes first because the names are compared in sorted order, where
        // "bak" precedes "unreadable".
        Assert.StartsWith("prefs.json.bak.unreadable-", names[0], StringComparison.Ordinal);
        Assert.StartsWith("prefs.json.unreadable-", names[1], StringComparison.Ordinal);

        store.SetString("fresh", "start");
        Assert.True(store.Flush());
        Assert.Equal("start", Open().GetString("fresh"));
    }

    [Fact]
    public void A_store_opened_without_the_folder_lock_reads_the_record_and_never_writes_it()
    {
        var first = Open();
        first.SetString("GameData", "won level 3");
        Assert.True(first.Flush());
        var before = File.ReadAllBytes(PrefsPath);

        // The last argument is the reason for opening read-only, and the warning has to quote it.
        var store = PreferenceStore.OpenReadOnly(_folder.Path, _engine.Log, "another copy may be writing");
        Assert.Equal("won level 3", store.GetString("GameData"));
        store.SetString("GameData", "fresh record");
        // The flush reports failure by returning false and does not throw. Two refused flushes
        // still give a single warning, as the last assertion checks.
        Assert.False(store.Flush());
        store.SetString("isMusic", "False");
        Assert.False(store.Flush());

        Assert.Equal(before, File.ReadAllBytes(PrefsPath));
        Assert.False(File.Exists(BackupPath));
        Assert.Single(Lines(LogLevel.Warning), l => l.Contains("another copy may be writing", StringComparison.Ordinal));
    }

    [Fact]
    public void A_missing_file_is_restored_from_the_backup()
    {
        File.WriteAllText(BackupPath, "{\"level\":\"4\"}");

        var store = Open();

        Assert.Equal("4", store.GetString("level"));
        Assert.Contains(Lines(LogLevel.Warning), w => w.Contains(BackupPath, StringComparison.Ordinal));
        // The file is there without any flush, so opening alone has restored it.
        Assert.True(File.Exists(PrefsPath));
        Assert.Equal("4", Open().GetString("level"));
    }

    /// <summary>
    /// The rows cover a repeated key, where the last value wins ("1" then "2" reads as "2"), a
    /// leading byte order mark, spaces with escapes, and an empty value, which must not be taken
    /// for a missing one.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":\"1\",\"b\":\"x\",\"a\":\"2\"}", "2")]
    [InlineData("\uFEFF{\"a\":\"2\"}", "2")]
    [InlineData(" \n{ \"a\" : \"\\u00e9\\n\" }\n\n", "é\n")]
    [InlineData("{\"a\":\"\"}", "")]
    public void Readable_files_in_any_valid_shape_are_read(string text, string expected)
    {
        // The encoder adds no byte order mark, so the file has one only in the row whose text
        // begins with it.
        File.WriteAllText(PrefsPath, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));

        var store = Open();

        Assert.Equal(expected, store.GetString("a", "missing"));
        Assert.Empty(Lines(LogLevel.Warning));
        Assert.Equal(["prefs.json"], _folder.Names());
    }

    [Fact]
    public void A_temporary_file_left_by_a_cut_short_write_is_ignored()
    {
        File.WriteAllText(PrefsPath, "{\"a\":\"old\"}");
        File.WriteAllText(PrefsPath + ".tmp", "{\"a\":\"ne");
        File.WriteAllText(BackupPath + ".tmp", "{");
        // Leftovers are tried with both forms of name, the plain suffix and one with extra parts
        // before it. Opening must remove all four without a warning and without reading them in
        // place of the real file.
        File.WriteAllText(PrefsPath + ".4242-0123456789abcdef0123456789abcdef.tmp", "{\"a\":");
        File.WriteAllText(BackupPath + ".4242-fedcba9876543210fedcba9876543210.tmp", "{\"a\"");

        var store = Open();

        Assert.Equal("old", store.GetString("a"));
        Assert.Empty(Lines(LogLevel.Warning));
        Assert.Equal(["prefs.json"], _folder.Names());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_data_folder_that_cannot_be_made_or_written_fails_to_open_naming_it(bool readOnlyFolder)
    {
        string folder;
        // The permission case is used only where permissions really stop the current user.
        // Otherwise the test takes the other route, which fails for everyone.
        if (readOnlyFolder && TempFolder.ReadOnlyFoldersStopUs(_folder.Path))
        {
            folder = _folder.File("locked");
            Directory.CreateDirectory(folder);
            TempFolder.Lock(folder);
        }
        else
        {
            // Running as root, nothing is read-only; but nobody can make a folder inside a file.
            var plainFile = _folder.File("a-file");
            File.WriteAllText(plainFile, "x");
            folder = Path.Combine(plainFile, "data");
        }

        var thrown = Assert.Throws<StorageException>(() => PreferenceStore.Open(folder, _engine.Log));

        // StorageException must remain a kind of IOException, so that callers catching the general
        // type also catch this one.
        Assert.IsAssignableFrom<IOException>(thrown);
        Assert.Contains(folder, thrown.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failed_flush_logs_the_file_keeps_the_values_and_leaves_the_old_file(bool readOnlyFolder)
    {
        // Two writes are needed to have both files: prefs.json then holds "2" and the backup "1".
        // Both are remembered to prove that the failed flush changes neither.
        var store = Open();
        store.SetString("a", "1");
        Assert.True(store.Flush());
        store.SetString("a", "2");
        Assert.True(store.Flush());
        var onDisk = File.ReadAllBytes(PrefsPath);
        var backup = File.ReadAllBytes(BackupPath);

        // Root writes in read-only folders; a folder where the backup has to go stops root too.
        var useChmod = readOnlyFolder && TempFolder.ReadOnlyFoldersStopUs(_folder.Path);
        var keptBackup = BackupPath + ".kept";
        if (useChmod)
        {
            TempFolder.Lock(_folder.Path);
        }
        else
        {
            // The real backup is set aside and a folder takes its name. The file inside matters,
            // because an empty folder might be replaced or removed where a filled one cannot.
            File.Move(BackupPath, keptBackup);
            Directory.CreateDirectory(BackupPath);
            File.WriteAllText(Path.Combine(BackupPath, "in the way"), "x");
        }

        store.SetString("a", "3");
        Assert.False(store.Flush());

        Assert.Contains(Lines(LogLevel.Error), e => e.Contains(PrefsPath, StringComparison.Ordinal));
        // The new value stays in memory although it could not be written, so the game can go on
        // using it.
        Assert.Equal("3", store.GetString("a"));
        Assert.Equal(onDisk, File.ReadAllBytes(PrefsPath));
        if (useChmod)
        {
            TempFolder.Unlock(_folder.Path);
        }
        else
        {
            Directory.Delete(BackupPath, recursive: true);
            File.Move(keptBackup, BackupPath);
        }
        Assert.Equal(backup, File.ReadAllBytes(BackupPath));
        Assert.DoesNotContain(_folder.Names(), n => n.EndsWith(".tmp", StringComparison.Ordinal));
        // No value is set again before this flush. It writes "3" only because the failed one left
        // the change marked as still to be saved.
        Assert.True(store.Flush());
        Assert.Equal("3", Open().GetString("a"));
    }

    [Fact]
    public void A_file_the_backup_check_refuses_never_replaces_the_backup()
    {
        var store = Open();
        // The check judges the values that are about to become the backup, not those being
        // written. A store without a record gives null, which is not "broken", and so passes.
        store.KeepsBackup = values => values.GetValueOrDefault("record") != "broken";
        store.SetString("record", "good");
        Assert.True(store.Flush());
        store.SetString("record", "good too");
        Assert.True(store.Flush());
        store.SetString("record", "broken");
        Assert.True(store.Flush());
        // Writing "broken" replaces "good too", which passes the check and becomes the backup. The
        // next write replaces "broken", which is refused, so the backup stays as it was; the write
        // after that lets "mended" in.
        Assert.Equal("good too", Reopened(BackupPath));

        // The broken file is replaced without becoming the backup; the next good file does become it.
        store.SetString("record", "mended");
        Assert.True(store.Flush());
        Assert.Equal("good too", Reopened(BackupPath));
        store.SetString("record", "later");
        Assert.True(store.Flush());
        Assert.Equal("mended", Reopened(BackupPath));
    }

    [Fact]
    public void The_backup_text_of_a_key_is_read_without_touching_the_files()
    {
        var store = Open();
        // No backup exists before the second write, and that gives null, not an error.
        Assert.Null(store.GetBackupString("a"));
        store.SetString("a", "first");
        Assert.True(store.Flush());
        store.SetString("a", "second");
        Assert.True(store.Flush());
        var names = _folder.Names();

        Assert.Equal("first", store.GetBackupString("a"));
        Assert.Null(store.GetBackupString("missing"));
        File.WriteAllText(BackupPath, "{\"a\":");
        // A damaged backup also gives null. Unlike opening the store, this lookup must not move
        // the file aside, which the unchanged list of names confirms.
        Assert.Null(store.GetBackupString("a"));
        Assert.Equal(names, _folder.Names());
        Assert.Null(PreferenceStore.InMemory(_engine.Log).GetBackupString("a"));
    }

    /// <summary>The text under "record" of a store file, read as JSON.</summary>
    private static string? Reopened(string path) =>
        System.Text.Json.JsonDocument.Parse(File.ReadAllText(path)).RootElement.GetProperty("record").GetString();

    /// <summary>Well-formed stores past 16 MB with the game's record in them: one huge foreign value, or a great many small foreign entries.</summary>
    public static TheoryData<string> OversizedStores() => ["one huge value", "many small entries"];

    [Theory]
    [MemberData(nameof(OversizedStores))]
    public void A_well_formed_store_past_16_MB_keeps_the_record_drops_the_foreign_bulk_and_keeps_the_whole_file_aside(string bulk)
    {
        var text = new StringBuilder("{\"GameData\":\"won level 7\",");
        // A single value of 17 MB is enough to pass the limit by itself.
        if (bulk == "one huge value")
            text.Append("\"somebody.cache\":\"").Append('x', (17 * 1024 * 1024) + 5).Append('"');
        else
        {
            // Each entry takes about 53 bytes, so 400,000 of them come to roughly 21 million, also
            // past the limit of 16,777,216.
            for (var i = 0; i < 400_000; i++)
                text.Append(i == 0 ? "" : ",").Append("\"other.entry.").Append(i).Append("\":\"a value of no use to the game\"");
        }
        text.Append('}');
        File.WriteAllText(PrefsPath, text.ToString());
        var original = File.ReadAllBytes(PrefsPath);
        // Guards the test's own premise: a smaller file would be read in the ordinary way and
        // prove nothing.
        Assert.True(original.Length > 16 * 1024 * 1024);

        // The function names the keys worth keeping when the file is too large. Everything else is
        // dropped from the store but stays in the file set aside.
        var store = PreferenceStore.Open(_folder.Path, _engine.Log, key => key == "GameData");

        Assert.Equal("won level 7", store.GetString("GameData"));
        Assert.Equal(1, store.Count);
        // Reopened without the key filter, which shows that the reduced file is already on disk
        // and can be read normally. The separate log keeps the count of one warning below exact.
        Assert.Equal("won level 7", PreferenceStore.Open(_folder.Path, new Log()).GetString("GameData"));
        Assert.True(new FileInfo(PrefsPath).Length < 1024);
        var aside = Assert.Single(_folder.Names(), n => n.StartsWith("prefs.json.oversized-", StringComparison.Ordinal));
        Assert.Equal(original, File.ReadAllBytes(_folder.File(aside)));
        var warning = Assert.Single(Lines(LogLevel.Warning));
        Assert.Contains("GameData", warning, StringComparison.Ordinal);
        Assert.Contains(aside, warning, StringComparison.Ordinal);
    }

    public static TheoryData<string> StrangeFiles() => ["named pipe", "link to /dev/zero", "file past 16 MB"];

    [Theory]
    [MemberData(nameof(StrangeFiles))]
    public async Task A_store_path_that_is_not_a_small_regular_file_is_moved_aside_at_once_with_the_reason(string kind)
    {
        // Named pipes made by mkfifo and /dev/zero do not exist on Windows, so the test ends there
        // without checking anything.
        if (OperatingSystem.IsWindows())
            return;
        // A good backup is put in place so that the store has something to recover: the "2" under
        // train_selected checked below.
        File.WriteAllBytes(BackupPath, RealFile());
        string reason;
        switch (kind)
        {
            case "named pipe":
                // The mode gives the owner read and write access only, and a result of 0 means
                // that the pipe was made. Reading from a pipe with no writer can wait for ever.
                Assert.Equal(0, Mkfifo(PrefsPath, 0b110_000_000));
                reason = "not a regular file";
                break;
            case "link to /dev/zero":
                // /dev/zero never reaches an end, so only a limit on the bytes read can stop it.
                // That is why the expected reason is the size.
                File.CreateSymbolicLink(PrefsPath, "/dev/zero");
                reason = "larger than 16 MB";
                break;
            default:
                // Setting the length to 16,777,217 goes one byte past the limit without writing
                // any content.
                using (var big = new FileStream(PrefsPath, FileMode.CreateNew))
                    big.SetLength((16 * 1024 * 1024) + 1);
                reason = "larger than 16 MB";
                break;
        }

        // Opening runs on another thread against a limit of 20 seconds, so a store that blocks on
        // the pipe or reads without end fails the test and does not hang the whole run.
        var opening = Task.Run(Open);
        Assert.True(await Task.WhenAny(opening, Task.Delay(TimeSpan.FromSeconds(20))) == opening, $"{kind}: opening the store hangs");
        var store = await opening;

        Assert.Equal("2", store.GetString("train_selected"));
        var warning = Assert.Single(Lines(LogLevel.Warning), l => l.Contains("cannot be read", StringComparison.Ordinal));
        Assert.Contains(reason, warning, StringComparison.Ordinal);
        Assert.Single(_folder.Names(), n => n.StartsWith("prefs.json.unreadable-", StringComparison.Ordinal));
    }

    /// <summary>
    /// Calls the C library directly to make a named pipe. It returns 0 on success and -1 on
    /// failure, and the path is passed as UTF-8.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int Mkfifo([System.Runtime.InteropServices.MarshalAs(System.Runtime.InteropServices.UnmanagedType.LPUTF8Str)] string path, uint mode);
}
