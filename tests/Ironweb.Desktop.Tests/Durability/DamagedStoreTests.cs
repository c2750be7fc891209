/*
 * Starts the game or opens its preference store on files that are cut short, full of garbage or
 * impossible to write, then checks the exit code, the log and the files left behind. Damaged cases
 * build a data folder by hand, run the game on it and reopen the store to see what survived.
 * Unwritable cases use a helper that makes the folder from real mounts or permissions and undoes
 * them on disposal. That helper must be disposed even when its set-up fails, since a mount
 * outlasts the process.
 */
using System.Diagnostics;
using Ironweb.Desktop.CommandLine;
using Ironweb.Desktop.Tests.EndToEnd;
using Ironweb.Engine.Logging;
using Ironweb.Engine.Storage;

namespace Ironweb.Desktop.Tests.Durability;

/// <summary>
/// The game started on a damaged or unwritable store: it starts, says what happened in its log,
/// and keeps what it can (the backup's record, the unreadable bytes moved aside, the old file).
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DamagedStoreTests : IDisposable
{
    /// <summary>
    /// This piece of the record is the sign that the saved game survived; a fresh record does not
    /// contain it.
    /// </summary>
    private const string Saved = "\"Coins\":1234";
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>A store file as the store writes it, holding a played record (1234 coins).</summary>
    private static byte[] RealSavedFile()
    {
        // Writing through the store itself gives the tests bytes in its real format. Flush is
        // asserted because a failed write would leave nothing worth damaging.
        using var folder = new TempFolder();
        var store = PreferenceStore.Open(folder.Path, new Log());
        store.SetString("GameData", "{\"LevelsCompleted\":3,\"Coins\":1234,\"FirstTime\":false,\"isTrainPurchased\":[true,true,false,false],\"isGunPurchased\":[true,false,false,false],\"isSound\":true,\"isMusic\":false,\"name\":\"GameData\",\"hideFlags\":0}");
        store.SetString("train_selected", "1");
        Assert.True(store.Flush());
        return File.ReadAllBytes(folder.File(PreferenceStore.FileName));
    }

    /// <summary>Runs the game in this process, headless, for half a second of game time.</summary>
    private static int StartGame(string data) =>
        GameLauncher.Run(new LaunchOptions { Headless = true, DataDirectory = data, QuitAfter = 0.5 });

    /// <summary>The saved game record the store in <paramref name="data"/> holds now.</summary>
    private static string Prefs(string data) => PreferenceStore.Open(data, new Log()).GetString("GameData");

    private static string LastLog(string data)
    {
        // The last name in ordinal order is taken as the latest log, which relies on log names
        // sorting by age.
        var files = Directory.GetFiles(Path.Combine(data, "logs"));
        Array.Sort(files, StringComparer.Ordinal);
        return File.ReadAllText(files[^1]);
    }

    private static byte[]? Aside(string data)
    {
        // Null covers both no file and more than one, so bytes set aside twice count as a failure
        // too.
        var aside = Directory.GetFiles(data, PreferenceStore.FileName + ".unreadable-*");
        return aside.Length == 1 ? File.ReadAllBytes(aside[0]) : null;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_every_length_of_a_cut_store_the_game_starts_warns_and_keeps_the_backup_and_the_bytes(bool withBackup)
    {
        var real = RealSavedFile();
        // A cut is whole once it includes the last closing brace. If that brace is at index 99,
        // length 99 keeps indexes 0 to 98 and is damaged, while length 100 holds the complete
        // record even if trailing bytes are gone.
        var close = Array.LastIndexOf(real, (byte)'}');
        // Failures are collected so that one run names each bad length instead of stopping at the
        // first.
        var failures = new List<string>();
        for (var length = 0; length < real.Length; length++)
        {
            var data = _temp.File($"cut-{length}");
            Directory.CreateDirectory(data);
            // Length 0 gives an empty file, which must be treated as damaged like any other cut.
            var cut = real[..length];
            File.WriteAllBytes(Path.Combine(data, PreferenceStore.FileName), cut);
            if (withBackup)
                File.WriteAllBytes(Path.Combine(data, PreferenceStore.FileName + ".bak"), real);

            var exit = StartGame(data);
            var whole = length > close;
            var log = LastLog(data);
            // The first check that fails names the problem. The last one works both ways: the
            // record must be there when the cut is whole or a backup exists, and must be absent
            // otherwise, so an invented record fails as well as a lost one.
            string? problem = null;
            if (exit != 0)
                problem = $"exit code {exit}";
            else if (!whole && !log.Contains("cannot be read", StringComparison.Ordinal))
                problem = "no warning in the log";
            else if (!whole && (Aside(data) is not { } aside || !aside.AsSpan().SequenceEqual(cut)))
                problem = "the cut bytes were not kept aside";
            else if ((whole || withBackup) != Prefs(data).Contains(Saved, StringComparison.Ordinal))
                problem = $"the saved record is {(whole || withBackup ? "lost" : "made up")}: {Prefs(data)}";
            if (problem is not null)
                failures.Add($"cut at {length} of {real.Length}: {problem}");
            Directory.Delete(data, recursive: true);
        }
        Assert.Empty(failures);
    }

    public static TheoryData<string, byte[]> Garbage()
    {
        var data = new TheoryData<string, byte[]> { { "empty", [] }, { "blanks", "\n\n  \t"u8.ToArray() }, { "zeros", new byte[4096] } };
        // Fixed seeds give the same bytes on each run, so a failing row can be repeated from its
        // name.
        foreach (var (seed, length) in new[] { (1, 1), (2, 17), (3, 237), (4, 4096), (5, 70_000) })
        {
            var bytes = new byte[length];
            new Random(seed).NextBytes(bytes);
            data.Add($"random {length} bytes (seed {seed})", bytes);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Garbage))]
    public void A_store_of_garbage_starts_a_fresh_game_from_the_backup_or_the_start_and_keeps_the_garbage(string name, byte[] garbage)
    {
        foreach (var withBackup in new[] { true, false })
        {
            // The flag in the name gives the two passes separate folders, so the first leaves no
            // log or moved file for the second to find.
            var data = _temp.File($"garbage-{withBackup}");
            Directory.CreateDirectory(data);
            File.WriteAllBytes(Path.Combine(data, PreferenceStore.FileName), garbage);
            if (withBackup)
                File.WriteAllBytes(Path.Combine(data, PreferenceStore.FileName + ".bak"), RealSavedFile());

            Assert.Equal(0, StartGame(data));

            var log = LastLog(data);
            Assert.True(log.Contains("cannot be read", StringComparison.Ordinal), $"{name}: no warning");
            Assert.Equal(garbage, Aside(data));
            Assert.Equal(withBackup, Prefs(data).Contains(Saved, StringComparison.Ordinal));
            // The log line tells the two starts apart: the backup's record was loaded, or none was
            // found and a new game began.
            Assert.Contains(withBackup ? "GameData Loaded From Savebank" : "No GameData found", log, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData(Unwritable.Kind.FullDisk)]
    [InlineData(Unwritable.Kind.ReadOnly)]
    public void An_unwritable_data_folder_still_starts_the_game_with_its_record_and_says_it_cannot_save(Unwritable.Kind kind)
    {
        using var folder = Unwritable.Make(_temp.File("mount"), kind, RealSavedFile());
        // Taken before the run, to prove that failed saving leaves the old file byte for byte as
        // it was.
        var before = File.ReadAllBytes(folder.PrefsPath);

        var run = ProgramRun.Run(["--headless", "--verbose", "--data-dir", folder.Data, "--quit-after", "1"]);

        Assert.True(run.ExitCode == 0, run.Output + run.Errors);
        Assert.Contains("cannot be written", run.Errors + run.Output, StringComparison.Ordinal);
        Assert.Contains("GameData Loaded From Savebank", run.Output, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(folder.PrefsPath));
        // A leftover temporary file would mean that a failed save did not clean up after itself.
        Assert.Empty(Directory.GetFiles(folder.Data, "*.tmp"));
    }

    [Theory]
    [InlineData(Unwritable.Kind.FullDisk)]
    [InlineData(Unwritable.Kind.ReadOnly)]
    public void Saves_that_fail_on_an_unwritable_folder_go_through_once_it_can_be_written(Unwritable.Kind kind)
    {
        using var folder = Unwritable.Make(_temp.File("mount"), kind, RealSavedFile());
        var log = new Log();
        var store = PreferenceStore.OpenUnwritable(folder.Data, log);
        Assert.Contains(Saved, store.GetString("GameData"), StringComparison.Ordinal);

        store.SetString("GameData", "{\"Coins\":99}");
        // A failed flush has to return false and keep the new value in memory, because the retry
        // below does not set it again.
        Assert.False(store.Flush());
        Assert.True(log.Capture.ContainsPrefix("The preferences could not be written"));
        // A second store reads the folder afresh and must still find the old record, so the failed
        // write did not damage it.
        Assert.Contains(Saved, PreferenceStore.OpenUnwritable(folder.Data, new Log()).GetString("GameData"), StringComparison.Ordinal);

        folder.MakeWritable();
        // The same store object is flushed again, and the check after it reads the value through a
        // new one.
        Assert.True(store.Flush());
        Assert.Equal("{\"Coins\":99}", PreferenceStore.Open(folder.Data, new Log()).GetString("GameData"));
    }
}

/// <summary>
/// A data folder holding a store that cannot be written: a full disk (a 64 KiB tmpfs filled up) or
/// a read-only folder (a read-only bind mount when running as root, where permissions stop nothing;
/// else the folder's write permission taken away).
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class Unwritable : IDisposable
{
    public enum Kind
    {
        FullDisk,
        ReadOnly,
    }

    private readonly string _mount;
    private readonly Kind _kind;
    /// <summary>
    /// What is mounted depends on the kind: a tmpfs on the outer folder for a full disk, a bind
    /// mount on the data folder for a read-only one. Dispose uses both facts to choose what to
    /// unmount.
    /// </summary>
    private bool _mounted;
    /// <summary>
    /// Set apart from the flag above because the bind mount can succeed and the read-only remount
    /// still fail; the mount then has to be removed all the same.
    /// </summary>
    private bool _readOnlyMounted;

    private Unwritable(string mount, Kind kind)
    {
        _mount = mount;
        _kind = kind;
    }

    /// <summary>
    /// Lies below the mount point, so the store shares the small disk with the filler.
    /// </summary>
    public string Data => Path.Combine(_mount, "data");

    public string PrefsPath => Path.Combine(Data, PreferenceStore.FileName);

    private string Filler => Path.Combine(_mount, "filler");

    private static bool IsRoot => Environment.UserName == "root";

    /// <summary>
    /// Either returns a folder that is ready and already unwritable, or undoes its work and passes
    /// the error on. A failed assertion during set-up takes the same way out. The caller owns the
    /// result and must dispose it.
    /// </summary>
    public static Unwritable Make(string mount, Kind kind, byte[] prefs)
    {
        Directory.CreateDirectory(mount);
        var folder = new Unwritable(mount, kind);
        try
        {
            folder.Prepare(prefs);
        }
        catch
        {
            // A mount left behind by a failed set-up would outlive the test run.
            folder.Dispose();
            throw;
        }
        return folder;
    }

    /// <summary>
    /// The order matters: the tmpfs is mounted first, since mounting later would hide files already
    /// written there. The store and its backup come next, and the folder is filled or locked last,
    /// while they can still be written.
    /// </summary>
    private void Prepare(byte[] prefs)
    {
        var folder = this;
        var kind = _kind;
        var mount = _mount;
        if (kind == Kind.FullDisk)
        {
            folder._mounted = Command("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", mount);
            Assert.True(folder._mounted, "a small tmpfs cannot be mounted here (the full-disk case needs root)");
        }
        Directory.CreateDirectory(folder.Data);
        File.WriteAllBytes(folder.PrefsPath, prefs);
        File.WriteAllBytes(folder.PrefsPath + ".bak", prefs);
        if (kind == Kind.FullDisk)
        {
            // Unbuffered, so that closing it has nothing left to write.
            using var filler = new FileStream(folder.Filler, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
            // The loop has no other end than the IOException. 64 KiB has room for at most 128 such
            // blocks, and the store files use some of it.
            var block = new byte[512];
            try
            {
                while (true)
                    filler.Write(block);
            }
            catch (IOException)
            {
                // The disk is full.
            }
        }
        else if (IsRoot)
        {
            // The folder is bound onto itself to become a mount point of its own, so the remount
            // makes this folder read-only and leaves the rest of the disk alone.
            folder._mounted = Command("mount", "--bind", folder.Data, folder.Data);
            folder._readOnlyMounted = folder._mounted && Command("mount", "-o", "remount,ro,bind", folder.Data);
            Assert.True(folder._readOnlyMounted, "a read-only bind mount cannot be made here");
        }
        else
        {
            // Read and execute still let the game list the folder and open its files, but
            // creating, renaming or deleting entries in it is refused.
            File.SetUnixFileMode(folder.Data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        }
    }

    /// <summary>
    /// Lifts the obstacle but keeps the store files: deleting the filler frees its space, and the
    /// other two ways restore write access. If the remount fails, the flag stays true.
    /// </summary>
    public void MakeWritable()
    {
        if (_kind == Kind.FullDisk)
            File.Delete(Filler);
        else if (_readOnlyMounted)
            _readOnlyMounted = !Command("mount", "-o", "remount,rw,bind", Data);
        else
            File.SetUnixFileMode(Data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public void Dispose()
    {
        // A bind mount is removed from the data folder and a tmpfs from the outer one, matching
        // where Prepare put them.
        if (_kind == Kind.ReadOnly && _mounted)
            Command("umount", Data);
        else if (_mounted)
            Command("umount", _mount);
        // Write permission is given back so that the folder's contents can be deleted later. The
        // existence check covers a set-up that failed before creating the folder.
        if (_kind == Kind.ReadOnly && !IsRoot && Directory.Exists(Data))
            File.SetUnixFileMode(Data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>
    /// Returns true just when the program started and exited with 0. Arguments go through
    /// ArgumentList, so a path with spaces stays one argument without quoting.
    /// </summary>
    private static bool Command(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start);
            if (process is null)
                return false;
            // The output is thrown away, but it is read before waiting because a child stuck on a
            // full pipe would not exit.
            process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the program cannot be run, for example when it is not
            // installed; callers see it as an ordinary failure.
            return false;
        }
    }
}
