namespace Ironweb.Engine.Logging;

/// <summary>Shows warnings and errors on the console (every line when verbose).</summary>
public sealed class ConsoleLogSink(bool verbose) : ILogSink
{
    public void Write(in LogLine line)
    {
        if (!verbose && line.Level == LogLevel.Info)
            return;
        var writer = line.Level == LogLevel.Info ? Console.Out : Console.Error;
        var prefix = line.Level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            _ => string.Empty,
        };
        writer.WriteLine(prefix + line.Text);
    }

    public void WriteRepeat(in LogLine line, int moreTimes)
    {
        if (verbose || line.Level != LogLevel.Info)
            (line.Level == LogLevel.Info ? Console.Out : Console.Error).WriteLine($"  (the line above came {moreTimes} more times)");
    }

    public void Flush()
    {
        Console.Out.Flush();
        Console.Error.Flush();
    }
}
