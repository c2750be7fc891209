using Ironweb.Desktop.Window;
using Ironweb.Game.Actors;
using Raylib_cs;

namespace Ironweb.Bench.Window;

/// <summary>
/// Pictures of the chase as the gunner sees it: the window's picture 5, 10 and 15 seconds of game
/// time after the spider first hunts, written as PNG files into a folder. The bot plays
/// (<c>--autoplay N</c>); the game quits once the last picture is taken.
/// </summary>
internal sealed class ChaseShots(string folder, int level) : IWindowFrameObserver
{
    private static readonly float[] After = [5f, 10f, 15f];
    private double _huntFrom = double.NaN;
    private int _next;

    public bool Paced => true;

    public bool AfterFrame(in WindowFrame frame)
    {
        var spider = SpiderTrainAI.instance;
        var now = frame.Engine.Clock.Time;
        if (double.IsNaN(_huntFrom))
        {
            if (spider is { state: SpiderTrainAI.State.Chasing } && spider.Object.ActiveInHierarchy)
                _huntFrom = now;
            return false;
        }
        if (_next < After.Length && now - _huntFrom >= After[_next])
        {
            var image = Raylib.LoadImageFromScreen();
            var path = Path.Combine(folder, $"level{level}-chase-{After[_next]:00}s.png");
            Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            Console.WriteLine($"chase shots: {path} ({(spider is null ? "no spider" : $"{spider.Chase.Current}, {spider.DistanceFromObjectToChase:0.0} units")})");
            _next++;
        }
        return _next >= After.Length;
    }
}
