using System.Diagnostics;
using System.Globalization;

namespace Ironweb.Bench.Window;

/// <summary>The measured frames' times, their parts and what they allocated; printed in the lines the suite reads.</summary>
internal sealed class FrameTimes(int capacity)
{
    private readonly double[] _ms = new double[capacity];
    private int _count;
    private long _startBytes = GC.GetAllocatedBytesForCurrentThread();

    public bool IsFull => _count >= _ms.Length;

    public void Add(double milliseconds)
    {
        if (_count == 0)
            _startBytes = GC.GetAllocatedBytesForCurrentThread();
        if (_count < _ms.Length)
            _ms[_count++] = milliseconds;
        if (IsFull)
            BytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - _startBytes) / Math.Max(1, _count - 1);
    }

    private long BytesPerFrame { get; set; }

    private double _tickMs;
    private double _drawMs;
    private double _presentMs;
    private int _parts;

    /// <summary>Splits a frame into the engine frame, the drawing calls and the presentation (where the software renderer finishes).</summary>
    public void AddParts(long tickStart, long drawStart, long presentStart, long end)
    {
        if (IsFull)
            return;
        _tickMs += Stopwatch.GetElapsedTime(tickStart, drawStart).TotalMilliseconds;
        _drawMs += Stopwatch.GetElapsedTime(drawStart, presentStart).TotalMilliseconds;
        _presentMs += Stopwatch.GetElapsedTime(presentStart, end).TotalMilliseconds;
        _parts++;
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
            $"window {scene} ({meshes} meshes, {particles} particles, {_count} frames): median {median:0.00} ms, p99 {p99:0.00} ms, bytes/op {BytesPerFrame}"));
        if (_parts > 0)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"window {scene} frame parts (mean): engine {_tickMs / _parts:0.00} ms, draw calls {_drawMs / _parts:0.00} ms, present {_presentMs / _parts:0.00} ms"));
        }
        Console.WriteLine($"window {scene} picture: {quality}");
    }
}
