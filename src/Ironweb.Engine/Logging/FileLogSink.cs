using System.Globalization;
using System.Text;
using Ironweb.Engine.Storage;

namespace Ironweb.Engine.Logging;

/// <summary>
/// Writes a run's log to its own file under a logs folder, keeping the newest few runs. Warnings
/// and errors reach the file at once; other lines within <see cref="FlushInterval"/>, so that a
/// process killed outright still leaves its last moments in the log.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public static readonly TimeSpan FlushInterval = TimeSpan.FromMilliseconds(250);

    private readonly StreamWriter _writer;
    private readonly Lock _gate = new();
    private readonly Timer _flusher;
    private bool _unflushed;

    // Set once the disk refuses a write (full, removed): the game goes on, the file stops.
    private bool _failed;

    private FileLogSink(string path, StreamWriter writer)
    {
        Path = path;
        _writer = writer;
        _flusher = new Timer(static sink => ((FileLogSink)sink!).Flush(), this, FlushInterval, FlushInterval);
    }

    public string Path { get; }

    /// <summary>Opens a new log file in <paramref name="logsFolder"/> and deletes the oldest beyond <paramref name="keepRuns"/>.</summary>
    public static FileLogSink Open(string logsFolder, int keepRuns = 10)
    {
        Directory.CreateDirectory(logsFolder);
        var dataFolder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(logsFolder))!;
        FolderOwner.Share(logsFolder, dataFolder);
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var path = System.IO.Path.Combine(logsFolder, $"ironweb-{stamp}.log");
        for (var n = 2; File.Exists(path); n++)
            path = System.IO.Path.Combine(logsFolder, $"ironweb-{stamp}-{n:00}.log");
        var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
        FolderOwner.Share(path, dataFolder);
        var writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = false };
        Prune(logsFolder, keepRuns, path);
        return new FileLogSink(path, writer);
    }

    private static void Prune(string folder, int keep, string current)
    {
        var files = Directory.GetFiles(folder, "ironweb-*.log");
        Array.Sort(files, StringComparer.Ordinal);
        var excess = files.Length - keep;
        for (var i = 0; i < files.Length && excess > 0; i++)
        {
            if (files[i] == current)
                continue;
            try
            {
                File.Delete(files[i]);
            }
            catch (IOException)
            {
                // Another run may hold it open; it goes next time.
            }
            catch (UnauthorizedAccessException)
            {
            }
            excess--;
        }
    }

    // Lines are written piece by piece from a reused buffer: a line logged every frame costs no garbage.
    private readonly char[] _number = new char[32];

    public void Write(in LogLine line)
    {
        lock (_gate)
        {
            if (_failed)
                return;
            try
            {
                WriteStamp(line);
                _writer.WriteLine(line.Text);
                if (line.Level != LogLevel.Info)
                    _writer.Flush();
                else
                    _unflushed = true;
            }
            catch (IOException)
            {
                // A full disk stops the run's log quietly; the game goes on.
                _failed = true;
            }
        }
    }

    public void WriteRepeat(in LogLine line, int moreTimes)
    {
        lock (_gate)
        {
            if (_failed)
                return;
            try
            {
                WriteRepeatLine(line, moreTimes);
                _unflushed = true;
            }
            catch (IOException)
            {
                _failed = true;
            }
        }
    }

    private void WriteRepeatLine(in LogLine line, int moreTimes)
    {
        WriteStamp(line);
        _writer.Write("(the line above came ");
        if (moreTimes.TryFormat(_number, out var written, default, CultureInfo.InvariantCulture))
            _writer.Write(_number, 0, written);
        _writer.WriteLine(moreTimes == 1 ? " more time)" : " more times)");
    }

    private void WriteStamp(in LogLine line)
    {
        // The time of day first (the game clock stops while paused), then the game clock.
        if (line.WallTime.TryFormat(_number, out var clockWritten, "HH:mm:ss.fff", CultureInfo.InvariantCulture))
            _writer.Write(_number, 0, clockWritten);
        _writer.Write(' ');
        if (!line.GameTime.TryFormat(_number, out var written, "0.000", CultureInfo.InvariantCulture))
            written = 0;
        for (var pad = written; pad < 9; pad++)
            _writer.Write(' ');
        _writer.Write(_number, 0, written);
        _writer.Write(line.Level switch
        {
            LogLevel.Warning => " WARN  ",
            LogLevel.Error => " ERROR ",
            _ => " INFO  ",
        });
    }

    public void Flush()
    {
        lock (_gate)
        {
            if (_failed || !_unflushed)
                return;
            try
            {
                _writer.Flush();
                _unflushed = false;
            }
            catch (IOException)
            {
                _failed = true;
            }
            catch (ObjectDisposedException)
            {
                // The timer's last tick can come after the file was closed.
            }
        }
    }

    public void Dispose()
    {
        _flusher.Dispose();
        lock (_gate)
            DisposeWriter();
    }

    private void DisposeWriter()
    {
        try
        {
            _writer.Dispose();
        }
        catch (IOException)
        {
            // The unwritten end of the log is lost with the disk space; the stream is closed regardless.
        }
    }
}
