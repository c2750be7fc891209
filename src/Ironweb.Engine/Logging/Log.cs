namespace Ironweb.Engine.Logging;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>One logged line: the game clock (which stands still while paused) and the wall-clock time it was logged at.</summary>
public readonly record struct LogLine(LogLevel Level, string Text, double GameTime, DateTime WallTime = default);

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

    /// <summary>
    /// Adds a sink that opens after the run has begun logging (a log file opened while the window
    /// opens): it is given every line kept so far first, oldest first and with repeats folded as
    /// every sink has them, so that it misses nothing.
    /// </summary>
    public void AddSinkWithEarlierLines(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_gate)
        {
            LogLine? previous = null;
            var repeats = 0;
            foreach (var line in Capture.Lines)
            {
                if (previous is { } p && p.Level == line.Level && p.Text == line.Text)
                {
                    repeats++;
                    continue;
                }
                if (repeats > 0)
                    sink.WriteRepeat(previous!.Value, repeats);
                repeats = 0;
                sink.Write(line);
                previous = line;
            }
            // Repeats of the newest line are still to be told to every sink, this one with them.
            _sinks.Add(sink);
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warning(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text, Clock?.Invoke() ?? 0, DateTime.Now);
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

/// <summary>
/// The newest lines logged in a run, kept in memory in a ring of fixed size: logging never
/// allocates, and a long run keeps its last <see cref="Capacity"/> lines.
/// </summary>
public sealed class LogCapture
{
    public const int Capacity = 100_000;
    private readonly LogLine[] _ring = new LogLine[Capacity];
    private readonly Lock _gate = new();
    private int _start;
    private int _count;

    internal void Add(in LogLine line)
    {
        lock (_gate)
        {
            if (_count < Capacity)
            {
                _ring[(_start + _count) % Capacity] = line;
                _count++;
            }
            else
            {
                _ring[_start] = line;
                _start = (_start + 1) % Capacity;
            }
        }
    }

    private ref readonly LogLine At(int index) => ref _ring[(_start + index) % Capacity];

    /// <summary>A copy of the kept lines, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (_gate)
            {
                var copy = new LogLine[_count];
                for (var i = 0; i < _count; i++)
                    copy[i] = At(i);
                return copy;
            }
        }
    }

    public int Count
    {
        get
        {
            lock (_gate)
                return _count;
        }
    }

    /// <summary>How many kept lines have exactly this text.</summary>
    public int CountOf(string text)
    {
        lock (_gate)
        {
            var n = 0;
            for (var i = 0; i < _count; i++)
            {
                if (At(i).Text == text)
                    n++;
            }
            return n;
        }
    }

    /// <summary>Whether some kept line has exactly this text.</summary>
    public bool Contains(string text) => IndexOf(text) >= 0;

    /// <summary>Whether some kept line starts with this text.</summary>
    public bool ContainsPrefix(string prefix)
    {
        lock (_gate)
        {
            for (var i = 0; i < _count; i++)
            {
                if (At(i).Text.StartsWith(prefix, StringComparison.Ordinal))
                    return true;
            }
            return false;
        }
    }

    /// <summary>The index (oldest kept line is 0) of the first line at or after <paramref name="from"/> with exactly this text, or -1.</summary>
    public int IndexOf(string text, int from = 0)
    {
        lock (_gate)
        {
            for (var i = Math.Max(0, from); i < _count; i++)
            {
                if (At(i).Text == text)
                    return i;
            }
            return -1;
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _start = 0;
            _count = 0;
        }
    }
}
