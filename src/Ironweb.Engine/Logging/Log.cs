namespace Ironweb.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One logged line.</summary>
public readonly record struct LogLine(LogLevel Level, string Text, double GameTime);

/// <summary>Where log lines go.</summary>
public interface ILogSink
{
    void Write(in LogLine line);

    /// <summary>Tells that the line written last came <paramref name="moreTimes"/> more times in a row.</summary>
    void WriteRepeat(in LogLine line, int moreTimes);

    void Flush();
}

/// <summary>
/// The engine's log. Lines carry the exact texts the game passes. Every line reaches every sink;
/// a run of identical consecutive lines is folded: the first is written at once and, when a
/// different line follows, one line tells how many more times it came.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly List<ILogSink> _sinks = [];
    private readonly Lock _gate = new();
    private LogLine? _last;
    private int _lastRepeats;

    /// <summary>An in-memory record of every line, for tests and the autoplay bot.</summary>
    public LogCapture Capture { get; } = new();

    /// <summary>Supplies the game time stamped on lines.</summary>
    public Func<double>? Clock { get; set; }

    public void AddSink(ILogSink sink)
    {
        lock (_gate)
            _sinks.Add(sink);
    }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text, Clock?.Invoke() ?? 0);
        lock (_gate)
        {
            Capture.Add(line);
            if (_last is { } last && last.Level == level && last.Text == text)
            {
                _lastRepeats++;
                return;
            }
            FlushRepeatsLocked();
            _last = line;
            foreach (var sink in _sinks)
                sink.Write(line);
        }
    }

    public void Flush()
    {
        lock (_gate)
        {
            FlushRepeatsLocked();
            foreach (var sink in _sinks)
                sink.Flush();
        }
    }

    private void FlushRepeatsLocked()
    {
        if (_last is { } last && _lastRepeats > 0)
        {
            foreach (var sink in _sinks)
                sink.WriteRepeat(last, _lastRepeats);
        }
        _lastRepeats = 0;
    }

    public void Dispose()
    {
        Flush();
        lock (_gate)
        {
            foreach (var sink in _sinks)
                (sink as IDisposable)?.Dispose();
            _sinks.Clear();
        }
    }
}

/// <summary>Every line logged in a run, kept in memory; bounded so a long run does not grow without end.</summary>
public sealed class LogCapture
{
    private const int Limit = 200_000;
    private readonly List<LogLine> _lines = [];
    private readonly Lock _gate = new();

    internal void Add(in LogLine line)
    {
        lock (_gate)
        {
            if (_lines.Count >= Limit)
                _lines.RemoveRange(0, Limit / 2);
            _lines.Add(line);
        }
    }

    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_gate)
                return _lines.ToArray();
        }
    }

    public int Count
    {
        get
        {
            lock (_gate)
                return _lines.Count;
        }
    }

    /// <summary>How many lines have exactly this text.</summary>
    public int CountOf(string text)
    {
        lock (_gate)
        {
            var n = 0;
            foreach (var line in _lines)
            {
                if (line.Text == text)
                    n++;
            }
            return n;
        }
    }

    /// <summary>Whether some line has exactly this text.</summary>
    public bool Contains(string text) => CountOf(text) > 0;

    /// <summary>Whether some line starts with this text.</summary>
    public bool ContainsPrefix(string prefix)
    {
        lock (_gate)
        {
            foreach (var line in _lines)
            {
                if (line.Text.StartsWith(prefix, StringComparison.Ordinal))
                    return true;
            }
            return false;
        }
    }

    /// <summary>The index of the first line at or after <paramref name="from"/> with exactly this text, or -1.</summary>
    public int IndexOf(string text, int from = 0)
    {
        lock (_gate)
        {
            for (var i = Math.Max(0, from); i < _lines.Count; i++)
            {
                if (_lines[i].Text == text)
                    return i;
            }
            return -1;
        }
    }

    public void Clear()
    {
        lock (_gate)
            _lines.Clear();
    }
}
