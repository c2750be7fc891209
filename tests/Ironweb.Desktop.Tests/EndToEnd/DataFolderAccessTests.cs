/*
 * Checks how the program treats data folders and homes it does not own or cannot use. The tests
 * set up ownership and modes with chown and file modes, start the program through RunAs, either as
 * the test's own user or as another uid, and then look at the exit code, the errors and what is
 * left on disk. Setup order matters, because a recursive change of owner overrides earlier ones.
 * Tests that change owners need root and are skipped for other users; the one about a bad home
 * runs for anyone.
 */
using System.Diagnostics;

namespace Ironweb.Desktop.Tests.EndToEnd;

/// <summary>
/// Data folders that belong to someone else: a player's progress the game cannot read must never
/// be played over as a first run, and a run as root must leave the owner able to use their folder.
/// The program runs as another user through setpriv, which needs root.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class DataFolderAccessTests
{
    /// <summary>
    /// A numeric id, which setpriv and chown accept without an account of that number. It is kept
    /// as text because it is also compared with what stat prints.
    /// </summary>
    private const string OtherUser = "4242";

    /// <summary>
    /// Runs the program to its end and returns its result. A null uid starts dotnet directly as the
    /// current user; otherwise setpriv switches user and group first and then runs the same dotnet
    /// command.
    /// </summary>
    private static ProgramResult RunAs(string? uid, IEnumerable<string> arguments, string workingDirectory, string? home = null)
    {
        var start = new ProcessStartInfo(uid is null ? "dotnet" : "setpriv")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        if (uid is not null)
        {
            // The options must come before the command setpriv is to run. Clearing the groups
            // drops root's supplementary ones, which could otherwise still grant access.
            foreach (var word in new[] { $"--reuid={uid}", $"--regid={uid}", "--clear-groups", "dotnet" })
                start.ArgumentList.Add(word);
        }
        start.ArgumentList.Add(ProgramPath);
        foreach (var argument in arguments)
            start.ArgumentList.Add(argument);
        // The child starts with a copy of the test process's environment, so the variables that
        // could bring in a display or another data location are taken out. HOME is inherited
        // unless the caller gives one.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("XDG_DATA_HOME");
        if (home is not null)
            start.Environment["HOME"] = home;
        using var running = new RunningProgram(Process.Start(start) ?? throw new InvalidOperationException("the program could not be started"));
        return running.WaitForExit(ProgramRun.Limit);
    }

    private static string ProgramPath => ProgramRun.ProgramPath;

    /// <summary>
    /// Sets user and group to the same id for the path and everything below it. The exit code is
    /// asserted so that a failed change stops the test during setup.
    /// </summary>
    private static void Own(string path, string uid)
    {
        using var chown = Process.Start("chown", ["-R", $"{uid}:{uid}", path]);
        chown.WaitForExit();
        Assert.Equal(0, chown.ExitCode);
    }

    private static string Owner(string path)
    {
        // Prints the owner as a number, not a name, so it can be compared with OtherUser. The
        // output is read to its end before the wait, and Trim removes the line break.
        using var stat = Process.Start(new ProcessStartInfo("stat", ["-c", "%u", path]) { RedirectStandardOutput = true });
        var owner = stat!.StandardOutput.ReadToEnd().Trim();
        stat.WaitForExit();
        return owner;
    }

    /// <summary>Who cannot read what: the whole folder (root's, 0700), or only the record in a folder of the player's own.</summary>
    public static TheoryData<string> Unreadable() => ["the folder", "the record"];

    [SkippableAsRootOnlyTheory]
    [MemberData(nameof(Unreadable))]
    public void Progress_that_cannot_be_read_stops_the_start_instead_of_starting_afresh_over_it(string unreadable)
    {
        using var temp = new TempFolder();
        // The temporary folder is handed over before data is made, so the other user can reach it
        // while data and the record, created afterwards by root, stay root's.
        Own(temp.Path, OtherUser);
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        var record = temp.Write("data/prefs.json", "{\"GameData\":\"{\\\"LevelsCompleted\\\":5,\\\"Coins\\\":900}\"}\n");
        if (unreadable == "the record")
        {
            // The recursive change takes in the record as well, so the record has to be given back
            // to root second; the other order would leave it readable.
            Own(data, OtherUser);
            Own(record, "0");
        }
        // These three bits are mode 0700: the owner has full access, group and others none. The
        // other user is therefore shut out of whichever path root still owns.
        File.SetUnixFileMode(unreadable == "the folder" ? data : record, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var before = Directory.GetFileSystemEntries(data, "*", SearchOption.AllDirectories);

        var run = RunAs(OtherUser, ["--headless", "--quit-after", "3", "--data-dir", data], temp.Path);

        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}\n{run.Output}{run.Errors}");
        Assert.Contains("cannot be read", run.Errors, StringComparison.Ordinal);
        Assert.Contains("--data-dir", run.Errors, StringComparison.Ordinal);
        // A log of the refusal may be left; nothing beside the record is made, moved or replaced.
        var logs = Path.Combine(data, "logs");
        Assert.Equal(before, Directory.GetFileSystemEntries(data, "*", SearchOption.AllDirectories).Where(p => !p.StartsWith(logs, StringComparison.Ordinal)));
        // The record is JSON held as a string inside JSON, so the raw file has a backslash before
        // each inner quote and the expected text includes them.
        Assert.Contains("\\\"LevelsCompleted\\\":5", File.ReadAllText(record), StringComparison.Ordinal);
    }

    [Fact]
    public void A_home_that_is_not_a_full_path_stops_the_start_instead_of_saving_under_the_working_folder()
    {
        using var temp = new TempFolder();

        // A relative home would resolve against the working folder, which is the temporary folder
        // here. Finding that folder still empty afterwards shows that nothing was saved there.
        var run = RunAs(null, ["--headless", "--quit-after", "1"], temp.Path, home: "not-a-home");

        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}\n{run.Output}{run.Errors}");
        Assert.Contains("--data-dir", run.Errors, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(temp.Path));
    }

    /// <summary>
    /// The first value only labels the case. The second names a folder the run must have made, or
    /// is empty when none is expected.
    /// </summary>
    public static TheoryData<string, string> RunsThatMakeThings() => new()
    {
        { "a start that saves", "" },
        { "the bot winning level 0 (muted), which keeps its replays", "replays" },
    };

    [SkippableAsRootOnlyTheory]
    [MemberData(nameof(RunsThatMakeThings))]
    public void A_run_as_root_in_another_users_folder_leaves_everything_it_made_to_that_user(string run, string madeFolder)
    {
        _ = run;
        using var temp = new TempFolder();
        var home = temp.File("home");
        Directory.CreateDirectory(home);
        Own(home, OtherUser);
        var data = Path.Combine(home, "ironweb");
        // The script is written beside home, not in the data folder, so it is not counted among
        // the things the program made.
        string[] arguments = madeFolder.Length == 0
            ? ["--headless", "--script", temp.Write("save.script", "wait-scene FirstLoading 10\nwait 0.5\nquit\n"), "--data-dir", data]
            : ["--headless", "--mute", "--autoplay", "0", "--seed", "3", "--data-dir", data];

        var result = RunAs(null, arguments, temp.Path);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Output}{result.Errors}");
        // The listing gives only what lies inside data, so the folder itself is appended; it did
        // not exist before the run, and its owner matters too.
        var made = Directory.GetFileSystemEntries(data, "*", SearchOption.AllDirectories).Append(data).ToArray();
        Assert.Contains(made, p => p.EndsWith("prefs.json", StringComparison.Ordinal));
        Assert.Contains(made, p => p.EndsWith(".log", StringComparison.Ordinal));
        if (madeFolder.Length > 0)
            Assert.Contains(made, p => Path.GetFileName(p) == madeFolder);
        Assert.All(made, path => Assert.True(Owner(path) == OtherUser, $"{path} belongs to {Owner(path)}"));
    }
}

/// <summary>A fact that needs root (to run the program as another user, or as root in another user's folder); said to be skipped otherwise.</summary>
public sealed class SkippableAsRootOnlyFactAttribute : FactAttribute
{
    /// <summary>
    /// A Skip text set while the attribute is built makes xUnit report the test as skipped with
    /// that reason; left null, the test runs.
    /// </summary>
    public SkippableAsRootOnlyFactAttribute()
    {
        if (Environment.UserName != "root")
            Skip = "needs root, to run the program as another user";
    }
}

/// <summary>A theory that needs root; said to be skipped otherwise.</summary>
public sealed class SkippableAsRootOnlyTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// The same rule for tests with data rows, which xUnit recognises by TheoryAttribute; Skip is
    /// inherited from FactAttribute.
    /// </summary>
    public SkippableAsRootOnlyTheoryAttribute()
    {
        if (Environment.UserName != "root")
            Skip = "needs root, to run the program as another user";
    }
}
