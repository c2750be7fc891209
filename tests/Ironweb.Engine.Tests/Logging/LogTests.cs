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
            log.Warning("done");
            log.Dispose();

            var lines = File.ReadAllLines(sink.Path);
            Assert.Equal(4, lines.Length);
            Assert.EndsWith(" //// check ////", lines[0]);
            Assert.EndsWith(" Attacked.....", lines[1]);
            Assert.Contains("came 2 more times", lines[2]);
            Assert.Contains("WARN", lines[3]);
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
            for (var i = 0; i < 5; i++)
                File.WriteAllText(Path.Combine(folder.FullName, $"ironweb-2026010{i}-000000.log"), "old");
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
}
