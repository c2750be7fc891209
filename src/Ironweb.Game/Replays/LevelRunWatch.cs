using System.Globalization;
using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;
using Ironweb.Game.Actors;
using Ironweb.Game.Level;

namespace Ironweb.Game.Replays;

/// <summary>
/// Watches one level's play from the end of each frame: whether it has been won or lost, the
/// figures the personal records read (the lever's pull to the win, shots, the closest call) and
/// the level's state written out exactly, which a replay must reach again frame for frame.
/// </summary>
public sealed class LevelRunWatch
{
    private readonly List<ShootingHandler> _guns = [];
    private double _leverAt = double.NaN;
    private double _wonAt = double.NaN;
    private int _shots;
    private int _hits;
    private float _closest = float.PositiveInfinity;
    private float _timeLeft = float.NaN;

    /// <summary>Null while the level goes on.</summary>
    public ReplayOutcome? Outcome { get; private set; }

    private Vector3? _player;
    private Vector3? _train;
    private Vector3 _spider;

    /// <summary>The state as of the last frame watched, written out exactly (made when asked for: watching allocates nothing a frame).</summary>
    public string State => Frames == 0 ? "" : string.Create(CultureInfo.InvariantCulture,
        $"frame {Frames}; player {P(_player)}; train {P(_train)}; spider {P(_spider)}; clock {_timeLeft:R}; shots {_shots}; hits {_hits}");

    private static string P(Vector3? p) => p is { } v ? string.Create(CultureInfo.InvariantCulture, $"{v.X:R},{v.Y:R},{v.Z:R}") : "-";

    /// <summary>Frames watched.</summary>
    public int Frames { get; private set; }

    public LevelRunStats Stats => new()
    {
        LeverToWinSeconds = Outcome == ReplayOutcome.Won && !double.IsNaN(_leverAt) ? (float)(_wonAt - _leverAt) : float.NaN,
        Shots = _shots,
        Hits = _hits,
        ClosestCall = _closest,
        TimeLeft = _timeLeft,
    };

    /// <summary>Looks at the level after a frame; false when there is no level to watch (it was left).</summary>
    public bool AfterFrame(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (Outcome is not null)
            return true;
        var controller = GamePlayHandler.instance;
        var ui = UIManager.instance;
        if (!controller.IsAlive() || !ui.IsAlive())
            return false;
        Frames++;
        if (double.IsNaN(_leverAt) && controller.playerTrain.IsAlive() && controller.playerTrain.GetComponent<PlayerTrainAI>() is { Enabled: true })
            _leverAt = engine.Clock.Time;
        _guns.Clear();
        if (controller.playerTrain.IsAlive())
            controller.playerTrain.GetComponentsInChildren(_guns, includeHidden: true);
        var shots = 0;
        foreach (var gun in _guns)
            shots += gun.ShotsFired;
        _shots = Math.Max(_shots, shots);
        if (PlayerFeedback.instance.IsAlive())
            _hits = PlayerFeedback.instance!.Hits;
        if (TimeHandler.instance.IsAlive())
            _timeLeft = TimeHandler.instance!.currentTime;
        var spider = controller.spiderTrain;
        var spiderAt = Vector3.Zero;
        if (spider.IsAlive())
        {
            spiderAt = spider.Transform.Position;
            if (spider.ActiveSelf && spider.GetComponent<SpiderTrainAI>() is { objectToChase: not null } ai && ai.state != SpiderTrainAI.State.Patrolling)
            {
                var d = spider.Transform.Position - ai.objectToChase.Position;
                _closest = MathF.Min(_closest, new Vector2(d.X, d.Z).Length());
            }
        }
        _player = controller.player.IsAlive() ? controller.player.Transform.Position : null;
        _train = controller.playerTrain.IsAlive() ? controller.playerTrain.Transform.Position : null;
        _spider = spiderAt;
        if (ui.Level_Complete_Panel.ActiveSelf)
        {
            Outcome = ReplayOutcome.Won;
            _wonAt = engine.Clock.Time;
        }
        else if (ui.Level_Fail_Panel.ActiveSelf)
        {
            Outcome = ReplayOutcome.Lost;
        }
        return true;
    }
}
