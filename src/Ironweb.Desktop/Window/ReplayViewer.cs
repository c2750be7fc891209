using System.Globalization;
using Ironweb.Engine.Hosting;
using Ironweb.Game.Replays;
using Ironweb.Game.Scenes;
using Ironweb.Game.Strings;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironweb.Desktop.Window;

/// <summary>
/// A replay watched in the window: the level opens on the window's first frame and runs on the
/// recorded frames, as many a window frame as the real time and the speed allow (Space pauses; 1, 2,
/// 3 and 4 play at half, normal, double and four times the speed). The player's own input does not
/// reach the game. Once the level has ended the last picture stays a few seconds and the program ends.
/// </summary>
internal sealed class ReplayViewer
{
    /// <summary>Seconds the end stays on the screen before the program ends.</summary>
    private const float EndHoldSeconds = 3f;

    private readonly Replay _replay;

    // The texts of the watched run, in the language its settings choose.
    private StringTable? _texts;
    private readonly ReplayPace _pace = new();
    private float _shownEnd;
    private string _caption = "";

    public ReplayViewer(Replay replay) => _replay = replay ?? throw new ArgumentNullException(nameof(replay));

    public ReplayPlayback? Playback { get; private set; }

    /// <summary>Why the replay could not be opened (set on the first frame), or null.</summary>
    public string? Refusal { get; private set; }

    /// <summary>Runs the window frame's share of the replay.</summary>
    public void Frame(GameEngine engine, float realSeconds)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (Playback is null)
        {
            Playback = ReplayPlayback.Start(engine, _replay, out var refusal);
            _texts = Playback is null ? null : StringTable.Of(engine);
            if (Playback is null)
            {
                Refusal = refusal ?? "it cannot be played";
                engine.Quit();
                return;
            }
        }
        if (IsKeyPressed(KeyboardKey.Space))
            _pace.Paused = !_pace.Paused;
        for (var i = 0; i < ReplayPace.Speeds.Count; i++)
        {
            if (IsKeyPressed(KeyboardKey.One + i))
                _pace.SetSpeed(i);
        }
        if (Playback.Finished)
        {
            _shownEnd += realSeconds;
            if (_shownEnd >= EndHoldSeconds)
                engine.Quit();
            return;
        }
        _pace.Advance(Playback, realSeconds);
    }

    /// <summary>The caption over the picture: that this is a replay, its level, speed and state, and the keys.</summary>
    public void DrawCaption(int width)
    {
        const int size = 20;
        var t = _texts ?? new StringTable(Language.English);
        var state = Playback?.Finished == true ? t["viewer.ended"] : _pace.Paused ? t["watch.paused"] : ReplayWatchBar.SpeedLabel(t, _pace.Speed);
        var caption = t.Format("viewer.caption", _replay.Level + 1, state);
        if (caption != _caption)
            _caption = caption;
        var textWidth = MeasureText(_caption, size);
        var x = (width - textWidth) / 2;
        DrawRectangle(x - 10, 8, textWidth + 20, size + 10, new Color(0, 0, 0, 150));
        DrawText(_caption, x, 13, size, new Color(255, 214, 90, 255));
    }
}
