using System.Diagnostics;
using System.Globalization;

namespace Ironweb.Bench.Window;

/// <summary>The measured frames' times, their parts and what they allocated; printed in the lines the suite reads.</summary>
internal sealed class FrameTimes(int capacity)
{
    private readonly double[] _ms = new double[capacity];
    private readonly (double Engine, double Draw, double Present, int Meshes)[] _frames = new (double, double, double, int)[capacity];
    private readonly long[] _frameBytes = new long[capacity];
    private int _count;

    // What the process had allocated, on the game's thread and on all threads together, at the end
    // of the first measured frame and of the last.
    private long _startBytes;
    private long _startAllBytes;
    private long _lastBytes;
    private long _lastAllBytes;
    private string _scene = "";

    public bool IsFull => _count >= _ms.Length;

    /// <summary>Adds a frame of <paramref name="scene"/> (every measured frame shows the same one) and what it allocated.</summary>
    public void Add(double milliseconds, string scene)
    {
        if (_count >= _ms.Length)
            return;
        _ms[_count++] = milliseconds;
        // The frame's work runs on the game's thread; every thread's total is kept beside it, so
        // that nothing done elsewhere goes uncounted.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        _frameBytes[_count - 1] = _count == 1 ? 0 : bytes - _lastBytes;
        _lastBytes = bytes;
        _lastAllBytes = GC.GetTotalAllocatedBytes(precise: true);
        if (_count == 1)
        {
            (_startBytes, _startAllBytes) = (_lastBytes, _lastAllBytes);
            _scene = scene;
        }
    }

    private long BytesPerFrame => _count < 2 ? 0 : GameThreadBytes / (_count - 1);

    // The whole, beside the rounded figure a frame: a single frame's few bytes still show.
    private long GameThreadBytes => _lastBytes - _startBytes;

    private long AllThreadsBytesPerFrame => _count < 2 ? 0 : (_lastAllBytes - _startAllBytes) / (_count - 1);

    private double _tickMs;
    private double _drawMs;
    private double _presentMs;
    private int _parts;

    /// <summary>Splits a frame into the engine frame, the drawing calls and the presentation (where the software renderer finishes).</summary>
    public void AddParts(long tickStart, long drawStart, long presentStart, long end, int meshes)
    {
        if (IsFull)
            return;
        var engine = Stopwatch.GetElapsedTime(tickStart, drawStart).TotalMilliseconds;
        var draw = Stopwatch.GetElapsedTime(drawStart, presentStart).TotalMilliseconds;
        var present = Stopwatch.GetElapsedTime(presentStart, end).TotalMilliseconds;
        _frames[_count] = (engine, draw, present, meshes);
        _tickMs += engine;
        _drawMs += draw;
        _presentMs += present;
        _parts++;
    }

    /// <summary>
    /// Writes every measured frame in order, one a line: its whole time, its parts, the meshes it drew
    /// and what the game's thread allocated in it (from the first frame's end), so that the slowest
    /// frames, and any that allocate, can be found and told apart.
    /// </summary>
    public void WriteFrames(string path)
    {
        var text = new System.Text.StringBuilder("frame\tms\tengine\tdraw\tpresent\tmeshes\tbytes\n");
        for (var i = 0; i < _count; i++)
        {
            var (engine, draw, present, meshes) = _frames[i];
            text.Append(string.Create(CultureInfo.InvariantCulture, $"{i}\t{_ms[i]:0.000}\t{engine:0.000}\t{draw:0.000}\t{present:0.000}\t{meshes}\t{_frameBytes[i]}\n"));
        }
        File.WriteAllText(path, text.ToString());
    }

    public void Print(string scene, int meshes, int particles, string quality)
    {
        if (_count == 0)
            return;
        var sorted = _ms[.._count];
        Array.Sort(sorted);
        var median = sorted[_count / 2];
        var p99 = sorted[Math.Min(_count - 1, (int)Math.Ceiling(_count * 0.99) - 1)];
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"window {scene} ({meshes} meshes, {particles} particles, {_count} frames): median {median:0.00} ms, p99 {p99:0.00} ms, bytes/op {BytesPerFrame} (game thread {GameThreadBytes} B in all, all threads {AllThreadsBytesPerFrame} a frame; over {_count} frames of {_scene})"));
        if (_parts > 0)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"window {scene} frame parts (mean): engine {_tickMs / _parts:0.00} ms, draw calls {_drawMs / _parts:0.00} ms, present {_presentMs / _parts:0.00} ms"));
        }
        Console.WriteLine($"window {scene} picture: {quality}");
    }
}
