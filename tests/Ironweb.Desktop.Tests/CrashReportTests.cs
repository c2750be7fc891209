/*
 * Follows an unexpected exception from the throw to the log file and the exit code. A real file
 * sink is attached to a log, the report writes through that log, and the test reads the file back
 * for the message, the level and the throwing method's name.
 */
using Ironweb.Engine.Logging;

namespace Ironweb.Desktop.Tests;

public sealed class CrashReportTests
{
    [Fact]
    public void An_unexpected_error_reaches_the_log_file_with_its_stack_and_gives_its_own_exit_code()
    {
        var folder = Directory.CreateTempSubdirectory("ironweb-crash-");
        try
        {
            var log = new Log();
            using var sink = FileLogSink.Open(folder.FullName);
            log.AddSink(sink);
            using var report = new CrashReport(log);
            Exception caught;
            // The exception is really thrown and caught, because .NET fills in the stack trace on
            // throwing.
            try
            {
                ThrowFromDeepInside();
                // The compiler cannot tell that the call above does not return; without this
                // throw, "caught" would count as unassigned below.
                throw new InvalidOperationException("not reached");
            }
            catch (InvalidOperationException ex)
            {
                caught = ex;
            }

            var code = report.Report(caught);

            Assert.Equal(GameLauncher.CrashedExitCode, code);
            Assert.NotEqual(0, code);
            // The sink still holds the file open for writing, so this reader has to share write
            // access.
            using var stream = new FileStream(sink.Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var written = new StreamReader(stream).ReadToEnd();
            Assert.Contains("the rails are gone", written, StringComparison.Ordinal);
            Assert.Contains(nameof(ThrowFromDeepInside), written, StringComparison.Ordinal);
            Assert.Contains("ERROR", written, StringComparison.Ordinal);
        }
        finally
        {
            // The sink and the reader are declared inside the try block, so they are closed before
            // the folder is deleted.
            folder.Delete(recursive: true);
        }
    }

    private static void ThrowFromDeepInside() => throw new InvalidOperationException("the rails are gone");
}
