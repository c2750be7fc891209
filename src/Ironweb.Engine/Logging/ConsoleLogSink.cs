namespace Ironweb.Engine.Logging;

/// <summary>
/// Shows warnings and errors on the console (every line when verbose). The console is not touched
/// until a line is shown: setting it up costs milliseconds a start without a warning need not pay.
/// </summary>
public sealed class ConsoleLogSink(bool verbose) : ILogSink
{
    private bool _wrote;

    public void Write(in LogLine line)
    {
        if (!verbose && line.Level == LogLevel.Info)
            return;
        var prefix = line.Level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            _ => string.Empty,
        };
        WriterFor(line.Level).WriteLine(prefix + line.Text);
    }

    public void WriteRepeat(in LogLine line, int moreTimes)
    {
        if (verbose || line.Level != LogLevel.Info)
            WriterFor(line.Level).WriteLine($"  (the line above came {moreTimes} more times)");
    }

    public void Flush()
    {
        if (!_wrote)
            return;
        Console.Out.Flush();
        Console.Error.Flush();
    }

    private TextWriter WriterFor(LogLevel level)
    {
        _wrote = true;
        return level == LogLevel.Info ? Console.Out : Console.Error;
    }
}
