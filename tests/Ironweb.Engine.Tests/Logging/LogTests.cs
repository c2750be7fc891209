/*
 * Checks the run files that FileLogSink writes for a Log: their texts, folding of repeated lines,
 * time stamps, how soon lines arrive, and how many old files stay. Each test works in its own
 * temporary folder and deletes it in a finally block, even when an assertion fails. Where whole
 * files are compared, the log is disposed first, so that the last lines are on disk and the file
 * is closed. The test that reads while the sink is still open goes through ReadShared instead.
 */
using Ironweb.Engine.Logging;

namespace Ironweb.Engine.Tests.Logging;

public sealed class LogTests
{
    [Fact]
    public void The_run_file_holds_exact_texts_and_folds_repeats()
    {
        var folder = Directory.CreateTempSubdirectory("ironweb-log-");
        try
        {
            var log = new Log();
            var sink = FileLogSink.Open(folder.FullName);
            log.AddSink(sink);
            log.Info("//// check ////");
            log.Info("Attacked.....");
            log.Info("Attacked.....");
            log.Info("Attacked.....");
            // A different text ends the run of repeats, so the folded count is written ahead of
            // this line.
            log.Warning("done");
            log.Dispose();

            var lines = File.ReadAllLines(sink.Path);
            Assert.Equal(4, lines.Length);
            Assert.EndsWith(" //// check ////", lines[0]);
            Assert.EndsWith(" Attacked.....", lines[1]);
            // The first of three equal lines is written as it is and the other two become this one
            // line, which gives four lines in all.
            Assert.Contains("came 2 more times", lines[2]);
            Assert.Contains("WARN", lines[3]);
            // The in-memory capture still counts all three; the folding shows only in the file.
            Assert.Equal(3, log.Capture.CountOf("Attacked....."));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void Only_the_newest_runs_are_kept()
    {
        var folder = Directory.CreateTempSubdirectory("ironweb-logs-");
        try
        {
            // Makes five old files, numbered 00 to 04 in the date part of the name, so the name
            // order is also the age order.
            for (var i = 0; i < 5; i++)
                File.WriteAllText(Path.Combine(folder.FullName, $"ironweb-2026010{i}-000000.log"), "old");
            // The newly opened file counts towards the three kept, so two of the five old ones
            // remain and 00 is among those deleted. The using block closes the sink before the
            // folder is removed.
            using (var sink = FileLogSink.Open(folder.FullName, keepRuns: 3))
            {
                var remaining = Directory.GetFiles(folder.FullName, "ironweb-*.log");
                Assert.Equal(3, remaining.Length);
                Assert.Contains(sink.Path, remaining);
                Assert.DoesNotContain(remaining, f => f.EndsWith("20260100-000000.log", StringComparison.Ordinal));
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void Each_line_carries_the_time_of_day_beside_a_game_clock_that_stands_still()
    {
        var folder = Directory.CreateTempSubdirectory("ironweb-log-");
        try
        {
            // The game clock is fixed at 12.5, which each line must print as 12.500.
            var log = new Log { Clock = () => 12.5 };
            var sink = FileLogSink.Open(folder.FullName);
            log.AddSink(sink);
            var before = DateTime.Now;
            log.Info("paused");
            // The stamps have millisecond resolution, so a pause of 20 ms makes sure that the two
            // differ.
            Thread.Sleep(20);
            log.Info("still paused");
            var after = DateTime.Now;
            log.Dispose();

            var lines = File.ReadAllLines(sink.Path);
            // The first 12 characters are the time of day, as in 14:05:09.123.
            var stamps = lines.Select(l => TimeSpan.ParseExact(l[..12], @"hh\:mm\:ss\.fff", System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            Assert.All(lines, l => Assert.Contains(" 12.500 INFO ", l, StringComparison.Ordinal));
            // A printed stamp loses what lies below a millisecond and can fall just before the
            // start time, hence the slack of 1 ms.
            Assert.All(stamps, t => Assert.InRange(t, before.TimeOfDay - TimeSpan.FromMilliseconds(1), after.TimeOfDay + TimeSpan.FromMilliseconds(1)));
            Assert.True(stamps[1] > stamps[0], "the time of day moves on while the game clock stands still");
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void Lines_reach_the_file_without_a_flush_warnings_at_once()
    {
        var folder = Directory.CreateTempSubdirectory("ironweb-log-");
        try
        {
            var log = new Log();
            using var sink = FileLogSink.Open(folder.FullName);
            log.AddSink(sink);

            log.Warning("a warning");
            // Read straight after the call with no waiting, so a warning must already be in the
            // file when Warning returns.
            Assert.Contains("a warning", ReadShared(sink.Path), StringComparison.Ordinal);

            log.Info("an ordinary line");
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
            // An ordinary line may arrive later, so the file is polled every 20 ms and the test
            // fails after ten seconds.
            while (!ReadShared(sink.Path).Contains("an ordinary line", StringComparison.Ordinal))
            {
                Assert.True(DateTime.UtcNow < deadline, "an ordinary line never reached the file without a flush");
                Thread.Sleep(20);
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_file_opened_after_the_first_lines_holds_what_a_file_open_from_the_start_holds()
    {
        var early = Directory.CreateTempSubdirectory("ironweb-log-");
        var late = Directory.CreateTempSubdirectory("ironweb-log-");
        try
        {
            var log = new Log();
            var fromStart = FileLogSink.Open(early.FullName);
            log.AddSink(fromStart);
            log.Info("starting");
            log.Warning("the folder cannot be locked");
            log.Info("x");
            log.Info("x");
            log.Info("x");
            log.Info("y");
            log.Info("z");
            log.Info("z");

            var openedLate = FileLogSink.Open(late.FullName);
            // The late sink joins in the middle of a run of "z": two came before and one follows.
            // It must take over the open repeat count as well as the earlier lines.
            log.AddSinkWithEarlierLines(openedLate);
            log.Info("z");
            log.Error("after");
            log.Dispose();

            var expected = File.ReadAllLines(fromStart.Path);
            Assert.Equal(expected, File.ReadAllLines(openedLate.Path));
            // The eight lines are starting, the warning, x, its repeat count, y, z, its repeat
            // count, and after.
            Assert.Equal(8, expected.Length);
            Assert.EndsWith(" starting", expected[0]);
            Assert.Contains("came 2 more times", expected[3]);
            Assert.EndsWith(" y", expected[4]);
            Assert.Contains("came 2 more times", expected[6]);
            Assert.EndsWith(" after", expected[7]);
        }
        finally
        {
            early.Delete(recursive: true);
            late.Delete(recursive: true);
        }
    }

    private static string ReadShared(string path)
    {
        // The sink still has the file open for writing, so the reader must allow other writers, or
        // the open can fail with a sharing violation.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(stream).ReadToEnd();
    }
}
