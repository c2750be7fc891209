using Ironweb.Engine.Hosting;
using Ironweb.Game.Scenes;

namespace Ironweb.Game.Replays;

/// <summary>
/// A replay watched inside the running game. It plays in an engine of its own, made beside the
/// player's, with the game installed afresh and the replay's kept record and settings in memory
/// (<see cref="ReplayPlayback"/>, the one way a replay is played): a watched win pays no coins,
/// opens no level and changes no record or achievement of the player's, and nothing of it is
/// written anywhere. The player's engine runs its frames meanwhile (the watch's controls are its
/// interface) and advances the watched one from them by the real time at the chosen pace; the
/// game's services are swapped in and out round each of the watched engine's frames
/// (<see cref="ServiceInstances"/>). The window shows the watched engine's picture under the
/// player's interface while <see cref="GameSession.Watch"/> is set.
/// </summary>
public sealed class ReplayWatch : IDisposable
{
    private readonly GameEngine _player;
    private readonly ServiceInstances _playerServices = ServiceInstances.Fresh();
    private readonly ServiceInstances _watchedServices;

    private ReplayWatch(GameEngine player, GameEngine watched, ReplayPlayback playback, ServiceInstances watchedServices, bool best)
    {
        _player = player;
        Engine = watched;
        Playback = playback;
        _watchedServices = watchedServices;
        Best = best;
    }

    /// <summary>The engine the replay plays in.</summary>
    public GameEngine Engine { get; }

    public ReplayPlayback Playback { get; }

    public Replay Replay => Playback.Replay;

    /// <summary>Whether this is the level's best replay (else its last).</summary>
    public bool Best { get; }

    public ReplayPace Pace { get; } = new();

    public bool IsClosed { get; private set; }

    /// <summary>
    /// Opens a replay to watch beside <paramref name="player"/>'s game; null, with the reason, when
    /// this build cannot play it (another version, other level data) or its level cannot be opened.
    /// </summary>
    public static ReplayWatch? Open(GameEngine player, Replay replay, bool best, out string? refusal)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(replay);
        refusal = ReplayPlayback.Refusal(replay);
        if (refusal is not null)
            return null;
        var playerServices = ServiceInstances.Take();
        var levels = GameSession.Of(player).Levels;
        var watched = GameEngine.CreateApart(player.Seed);
        ReplayPlayback? playback = null;
        try
        {
            // The watched game makes services of its own, as a game starting does.
            ServiceInstances.Fresh().PutBack();
            using (watched.LendToThisThread())
            {
                IronwebGame.Install(watched).Levels = levels;
                playback = ReplayPlayback.Start(watched, replay, out refusal);
            }
            if (playback is null)
            {
                Close(watched, ServiceInstances.Take());
                return null;
            }
            var watch = new ReplayWatch(player, watched, playback, ServiceInstances.Take(), best);
            GameSession.Of(player).Watch = watch;
            return watch;
        }
        finally
        {
            playerServices.PutBack();
        }
    }

    /// <summary>Runs the watched frames that <paramref name="realSeconds"/> of real time make room for at the pace; how many ran.</summary>
    public int Advance(float realSeconds) => IsClosed ? 0 : RunWatched(() => Pace.Advance(Playback, realSeconds));

    private int RunWatched(Func<int> run)
    {
        _playerServices.TakeNow();
        _watchedServices.PutBack();
        try
        {
            using (Engine.LendToThisThread())
                return run();
        }
        finally
        {
            _watchedServices.TakeNow();
            _playerServices.PutBack();
        }
    }

    /// <summary>Ends the watch: the watched engine quits and goes, and the player's game is as it was.</summary>
    public void Dispose()
    {
        if (IsClosed)
            return;
        IsClosed = true;
        if (GameSession.Of(_player).Watch == this)
            GameSession.Of(_player).Watch = null;
        _playerServices.TakeNow();
        try
        {
            Close(Engine, _watchedServices);
        }
        finally
        {
            _playerServices.PutBack();
        }
    }

    private static void Close(GameEngine watched, ServiceInstances services)
    {
        services.PutBack();
        using (watched.LendToThisThread())
        {
            watched.Shutdown();
            watched.Dispose();
        }
    }
}
