/*
 * Puts a known played record in a data folder, starts the real program on it, and checks that the
 * record outlives an early quit, a signal or a second copy. SeededFolder writes the record through
 * PreferenceStore, and Record or the file's raw bytes show what is left afterwards. Where a run is
 * to be signalled or doubled, WaitForLog must come first, so that the program has loaded the
 * record by then.
 */
using Ironweb.Engine.Logging;
using Ironweb.Engine.Storage;

namespace Ironweb.Desktop.Tests.EndToEnd;

/// <summary>The real program started on a folder holding a played record: ways of starting and stopping it that must not lose that record.</summary>
public sealed class LaunchSafetyTests : IDisposable
{
    /// <summary>
    /// Compared as text with the store and the log, so its field order and lack of spaces matter.
    /// Its 7 levels and 4321 coins differ from a new player's zeros, so a fall back to a fresh
    /// record would show.
    /// </summary>
    private const string Played =
        "{\"LevelsCompleted\":7,\"Coins\":4321,\"FirstTime\":false,\"isTrainPurchased\":[true,true,false,false],\"isGunPurchased\":[true,false,false,false],\"isSound\":true,\"isMusic\":true,\"name\":\"GameData\",\"hideFlags\":0}";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no two cases share this
    /// folder.
    /// </summary>
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private string SeededFolder()
    {
        var data = _temp.File("data");
        var store = PreferenceStore.Open(data, new Log());
        store.SetString("GameData", Played);
        // If the seed did not reach the disk, the tests would be comparing against nothing, so a
        // failed flush ends them here.
        Assert.True(store.Flush());
        return data;
    }

    private static string Record(string data) => PreferenceStore.Open(data, new Log()).GetString("GameData");

    [Theory]
    [InlineData("0")]
    [InlineData("0.001")]
    public void A_quit_before_the_record_is_loaded_leaves_it_as_it_was(string quitAfter)
    {
        var data = SeededFolder();
        var before = File.ReadAllBytes(Path.Combine(data, PreferenceStore.FileName));

        var run = ProgramRun.Run(["--headless", "--data-dir", data, "--quit-after", quitAfter]);

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Equal(Played, Record(data));
        // Stricter than comparing the record: it also catches a file rewritten with the same
        // record but different bytes around it.
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(data, PreferenceStore.FileName)));
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_names_it_and_leaves_it_while_the_first_plays_on_and_quits_saved_on_a_signal()
    {
        var data = SeededFolder();
        // A limit this large keeps the first copy from quitting on its own, so the signal below is
        // what ends it.
        using var first = ProgramRun.Start(["--headless", "--data-dir", data, "--quit-after", "1000000"]);
        WaitForLog(data, "GameData Loaded From Savebank");

        RunRefusedSecondCopy(data, first, ["--headless", "--data-dir", data, "--quit-after", "1"]);

        first.Signal("TERM");
        var ended = first.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(ended.ExitCode == 0, ended.Errors);
        var log = _temp.Logs(data);
        Assert.Contains("GameData Saved In Savebank: " + Played, log, StringComparison.Ordinal);
        // The closing line must be the last in the log, which shows that the program shut down in
        // order and was not simply cut off by the signal.
        Assert.EndsWith("Ironweb stopped.", log.TrimEnd(), StringComparison.Ordinal);
        Assert.Equal(Played, Record(data));
    }

    [Theory]
    [InlineData("HUP")]
    [InlineData("INT")]
    public void Hangup_and_interrupt_quit_as_normally_as_the_close_button(string signal)
    {
        var data = SeededFolder();
        using var run = ProgramRun.Start(["--headless", "--data-dir", data, "--quit-after", "1000000"]);
        WaitForLog(data, "GameData Loaded From Savebank");

        run.Signal(signal);
        var ended = run.WaitForExit(TimeSpan.FromSeconds(60));

        Assert.True(ended.ExitCode == 0, ended.Errors);
        var log = _temp.Logs(data);
        Assert.Contains("GameData Saved In Savebank: " + Played, log, StringComparison.Ordinal);
        Assert.EndsWith("Ironweb stopped.", log.TrimEnd(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs a second copy on the folder <paramref name="first"/> holds: it must end with 1 naming the
    /// folder as in use, touch none of its files, and leave the first running. Gives what it printed.
    /// </summary>
    internal static ProgramResult RunRefusedSecondCopy(string data, RunningProgram first, string[] arguments, string? display = null)
    {
        // Only the names of the log files are compared, to show that the second copy added none;
        // their contents may grow, as the first copy is still running.
        var logsBefore = Directory.GetFiles(Path.Combine(data, "logs"));
        var prefsBefore = File.ReadAllBytes(Path.Combine(data, PreferenceStore.FileName));

        var second = ProgramRun.Run(arguments, display);

        Assert.True(second.ExitCode == 1, second.Output + second.Errors);
        Assert.Contains(data, second.Errors, StringComparison.Ordinal);
        Assert.Contains("in use", second.Errors, StringComparison.Ordinal);
        Assert.Equal(logsBefore, Directory.GetFiles(Path.Combine(data, "logs")));
        Assert.Equal(prefsBefore, File.ReadAllBytes(Path.Combine(data, PreferenceStore.FileName)));
        Assert.False(first.HasExited);
        return second;
    }

    /// <summary>Waits until the run's log file shows a line: ordinary lines must reach the file within half a second.</summary>
    internal static void WaitForLog(string data, string text)
    {
        var logs = Path.Combine(data, "logs");
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            // The logs folder may not exist in the first moments after the launch, and listing it
            // then would throw.
            if (Directory.Exists(logs) && Directory.GetFiles(logs).Any(f => ReadShared(f).Contains(text, StringComparison.Ordinal)))
                return;
            Thread.Sleep(50);
        }
        // Throws, so a caller gets past this method only once the text has been seen.
        Assert.Fail($"the log never showed \"{text}\"");
    }

    private static string ReadShared(string path)
    {
        // The running program still has its log open for writing, so the reader has to allow that
        // with ReadWrite sharing; File.ReadAllText would not.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
