/*
 * Kills a separately started writer program while it saves and checks what the next start reads
 * back. One test runs parallel workers, each with its own folder, and carries the last known
 * record number from start to start through Check. The other lets two writers race on one folder,
 * so WholeRecord asks only that the three printed numbers agree. StartWriter launches the process;
 * its first line must be read before the kill, since that line is the evidence about the previous
 * kill. Problems are gathered in a list and asserted at the end, together with a count showing
 * that enough saving really took place.
 */
using System.Diagnostics;
using System.Globalization;
using Ironweb.Desktop.Tests.EndToEnd;
using Xunit.Abstractions;

namespace Ironweb.Desktop.Tests.Durability;

/// <summary>
/// The real program, saving records in a tight loop, is killed (SIGKILL) at random moments; its
/// next start must find the last record it confirmed or the one it was writing, whole.
/// </summary>
public sealed class KillDuringSaveTests(ITestOutputHelper output)
{
    /// <summary>
    /// Four workers with 80 kills each make 320, and at least 161 of them must follow a confirmed
    /// save for the test to pass.
    /// </summary>
    private const int Workers = 4;
    private const int KillsPerWorker = 80;

    [Fact]
    public void A_kill_at_any_moment_of_a_save_leaves_the_record_before_or_after_it()
    {
        using var temp = new TempFolder();
        var failures = new List<string>();
        // Each worker writes only its own slot of these arrays, so the counts need no lock; the
        // failures list is shared between threads and does.
        var kills = new int[Workers];
        var cutMidRun = new int[Workers];
        Parallel.For(0, Workers, worker =>
        {
            var data = temp.File($"data-{worker}");
            // Seeds 1000 to 1003 make each worker's pauses repeat from run to run, though the
            // exact moment of a kill still depends on the machine.
            var random = new Random(1000 + worker);
            // The record the store is known to hold: -1 before the first save.
            var known = -1L;
            for (var kill = 0; kill < KillsPerWorker; kill++)
            {
                var run = StartWriter(data);
                var read = run.ReadLine() ?? throw new InvalidOperationException($"worker {worker}: the writer printed nothing: {run.StandardError.ReadToEnd()}");
                // A kill can fall after a record is stored but before its "saved" line is printed,
                // so one step beyond the known record is allowed too: with 41 confirmed, 41 or 42
                // passes. On a folder never saved to, the allowed pair is -1 and 1.
                var problem = Check(read, known, known < 0 ? 1 : known + 1);
                if (problem is not null)
                {
                    lock (failures)
                        failures.Add($"worker {worker}, start {kill}: {problem}");
                    run.Kill();
                    // Ends this worker's kills only; the others carry on, and the last start below
                    // is still checked.
                    break;
                }
                // What was read becomes the new baseline, because it may be one higher than the
                // last confirmed save.
                known = long.Parse(read.Split(' ')[1], CultureInfo.InvariantCulture);
                // A save (three synced writes) takes some milliseconds; most kills should land among them.
                Thread.Sleep(random.Next(10, 80));
                // The sleep works in whole milliseconds; this short spin spreads the kills over
                // finer moments in between.
                SpinFor(random.Next(0, 2000));
                run.Kill();
                run.WaitForExit();
                var saves = 0;
                // Lines printed before the kill are still in the pipe, so reading on to its end
                // shows how far the writer got. The last "saved" line wins: "saved 57" sets the
                // known record to 57.
                while (run.ReadLine() is { } line)
                {
                    if (line.StartsWith("saved ", StringComparison.Ordinal))
                    {
                        known = long.Parse(line.AsSpan(6), CultureInfo.InvariantCulture);
                        saves++;
                    }
                }
                if (saves > 0)
                    cutMidRun[worker]++;
                kills[worker]++;
                run.Dispose();
            }
            // The last start reads back the last kill's record too.
            using var last = StartWriter(data);
            // No output becomes an empty line, which Check reports as an unexpected first line, so
            // the worker ends with a recorded failure.
            var final = last.ReadLine() ?? string.Empty;
            last.Kill();
            last.WaitForExit();
            var finalProblem = Check(final, known, known + 1);
            if (finalProblem is not null)
            {
                lock (failures)
                    failures.Add($"worker {worker}, last start: {finalProblem}");
            }
            // Looks for files a start left behind on meeting a store it could not read, which
            // would count as a failure even if every later record looked right.
            var unreadable = Directory.GetFiles(data, "*.unreadable*");
            if (unreadable.Length > 0)
            {
                lock (failures)
                    failures.Add($"worker {worker}: a start found an unreadable store: {string.Join(", ", unreadable)}");
            }
        });
        output.WriteLine($"kills: {kills.Sum()}, of which {cutMidRun.Sum()} after at least one confirmed save");
        Assert.Empty(failures);
        Assert.Equal(Workers * KillsPerWorker, kills.Sum());
        // Most kills must land in the saving loop, or the test proves little.
        Assert.True(cutMidRun.Sum() > kills.Sum() / 2, $"only {cutMidRun.Sum()} kills came after a save");
    }

    /// <summary>The writer's "read COINS LEDGER PADDING" line: all three the same, and one of the two allowed records.</summary>
    private static string? Check(string line, long before, long after)
    {
        var words = line.Split(' ');
        // The word count is tested first, so the indexing below cannot run past the end of a short
        // line.
        if (words.Length != 4 || words[0] != "read")
            return $"unexpected first line \"{line}\"";
        // "read 6 6 5" fails here: the three parts come from different saves.
        if (words[1] != words[2] || words[2] != words[3])
            return $"the record is a mix of writes: \"{line}\"";
        var value = long.Parse(words[1], CultureInfo.InvariantCulture);
        return value == before || value == after ? null : $"read {value}, expected {before} or {after}";
    }

    /// <summary>The test program that saves in a loop (built beside this test assembly).</summary>
    private static string WriterPath => Path.Combine(AppContext.BaseDirectory, "Ironweb.DurabilityWriter.dll");

    [Fact]
    public void Two_writers_on_one_folder_killed_at_random_never_leave_a_torn_file()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        var random = new Random(77);
        var failures = new List<string>();
        const int Rounds = 60;
        var readsAfterSaves = 0;
        // A failure stops the loop only after its round is complete, so both writers are still
        // killed and disposed.
        for (var round = 0; round < Rounds && failures.Count == 0; round++)
        {
            var first = StartWriter(data);
            var second = StartWriter(data);
            foreach (var writer in new[] { first, second })
            {
                var read = writer.ReadLine() ?? string.Empty;
                // A line ending in " -1" is a whole record too, but it means nothing was saved
                // yet, so it does not count towards the reads that prove saving happened.
                if (WholeRecord(read) is { } problem)
                    failures.Add($"round {round}: {problem}");
                else if (!read.EndsWith(" -1", StringComparison.Ordinal))
                    readsAfterSaves++;
            }
            Thread.Sleep(random.Next(5, 40));
            SpinFor(random.Next(0, 2000));
            first.Kill();
            Thread.Sleep(random.Next(0, 3));
            second.Kill();
            first.WaitForExit();
            second.WaitForExit();
            first.Dispose();
            second.Dispose();
        }
        // Listing the files of a folder that does not exist would throw, hence the check.
        var unreadable = Directory.Exists(data) ? Directory.GetFiles(data, "*.unreadable*") : [];
        if (unreadable.Length > 0)
            failures.Add($"a start found an unreadable store: {string.Join(", ", unreadable)}");
        output.WriteLine($"{Rounds} rounds of two writers, {readsAfterSaves} starts read a saved record");
        Assert.Empty(failures);
        // Sixty rounds give 120 starts, and at least 61 of them must have read a saved record.
        Assert.True(readsAfterSaves > Rounds, $"only {readsAfterSaves} starts found a saved record; the writers hardly saved");
    }

    /// <summary>A "read" line whose three numbers agree (any number: two writers race).</summary>
    private static string? WholeRecord(string line)
    {
        var words = line.Split(' ');
        if (words.Length != 4 || words[0] != "read")
            return $"unexpected first line \"{line}\"";
        return words[1] == words[2] && words[2] == words[3] ? null : $"the record is a mix of writes: \"{line}\"";
    }

    private static Writer StartWriter(string data)
    {
        // Output can be redirected only with the shell off, and ArgumentList passes a path with
        // spaces as one argument without quoting.
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(WriterPath);
        start.ArgumentList.Add(data);
        return new Writer(Process.Start(start) ?? throw new InvalidOperationException("dotnet could not be started."));
    }

    private static void SpinFor(int iterations)
    {
        for (var i = 0; i < iterations; i++)
            Thread.SpinWait(20);
    }

    /// <summary>A running writer and its printed lines.</summary>
    private sealed class Writer(Process process) : IDisposable
    {
        public StreamReader StandardError => process.StandardError;

        /// <summary>
        /// Blocks until a whole line arrives and gives null once the process has closed its output.
        /// </summary>
        public string? ReadLine() => process.StandardOutput.ReadLine();

        public void Kill()
        {
            // SIGKILL: nothing of the program runs after this.
            process.Kill();
        }

        public void WaitForExit() => process.WaitForExit();

        public void Dispose() => process.Dispose();
    }
}
