using System.Text.Json;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Input;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;

namespace Ironweb.Game.Replays;

/// <summary>
/// Records every level played. The level's start takes a seed of its own (drawn from the game's
/// randomness, or the replay's while one plays) and forgets the physics step's leftover, so that
/// what the level does from there on depends only on what is recorded: the saved game and the
/// settings at its start, and each frame's time and input as the host fed them (buttons pressed
/// by name between frames, as a script or the bot presses them, included).
/// <para>
/// A window runs on a varying step; the step each frame took is recorded with its input, so a
/// play recorded in a window replays headless to the same end. (Running level play on a fixed
/// step while recording would change how the game feels at refresh rates other than 60.)
/// </para>
/// </summary>
public sealed class ReplayRecorder : IInputTap
{
    private readonly GameEngine _engine;
    private readonly GameSession _session;
    private readonly RawInput _raw = new();
    private readonly List<string> _pressed = [];

    // The frames of the level being recorded. Kept from level to level with room for several minutes
    // of a window's frames, so that recording makes nothing while the level is played.
    private MemoryStream? _frameBytes;

    /// <summary>Room made for a level's frames before it starts: about seven minutes of a window's frames when their time, the mouse and the pointer change in every one (21 bytes a frame).</summary>
    public const int FrameBytesAtStart = 512 * 1024;
    private ReplayFrames.Writer? _writer;
    private LevelRunWatch? _watch;
    private Replay? _started;
    private int _seed;
    private Level.LeverState? _retry;
    private ReplayPlayback? _playback;

    private ReplayRecorder(GameEngine engine, GameSession session)
    {
        _engine = engine;
        _session = session;
        Shelf = new ReplayShelf(engine);
    }

    /// <summary>Starts recording the levels of a run (the game's install does it).</summary>
    public static ReplayRecorder Attach(GameEngine engine, GameSession session)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(session);
        var recorder = new ReplayRecorder(engine, session);
        engine.Scenes.SceneActivated += recorder.OnSceneActivated;
        engine.FrameEnded += recorder.OnFrameEnded;
        UiSystem.For(engine).ButtonPressed += recorder.OnButtonPressed;
        return recorder;
    }

    public ReplayShelf Shelf { get; }

    /// <summary>Raised when a level's play has ended (won, lost or left) with its replay.</summary>
    public event Action<Replay>? LevelRecorded;

    /// <summary>The replay of the level being played, while one is recorded.</summary>
    public bool Recording => _writer is not null;

    /// <summary>The replay that plays instead of a player (its level is not recorded again).</summary>
    internal ReplayPlayback? Playback
    {
        get => _playback;
        set => _playback = value;
    }

    /// <summary>The level's scene is about to be built: its randomness starts from the level's own seed.</summary>
    public void BeforeLevelBuilt()
    {
        _seed = _playback?.Replay.Seed ?? _engine.Random.Next();
        _engine.Reseed(_seed);
        // A retry from the train starts where the lever was pulled: the replay must start there too.
        _retry = _session.RetryFromTrain && Level.LeverRetry.Offered(_engine) ? _session.LeverPulled : null;
    }

    private void OnSceneActivated(Scene scene)
    {
        if (_writer is not null)
            Finish();
        if (scene.Name != SceneNames.Gameplay)
            return;
        _engine.Reseed(_seed);
        _engine.Clock.ClearPhysicsDebt();
        _watch = new LevelRunWatch();
        if (_playback is not null)
        {
            _playback.Begin(_watch);
            return;
        }
        var level = GameManager.instance?.LevelSelected ?? 0;
        _started = new Replay
        {
            GameVersion = Replay.ThisGameVersion,
            LevelHash = LevelHashes.Of(level),
            Level = level,
            Seed = _seed,
            GameData = JsonSerializer.Serialize(StoredGameData.From(PersistentDataManager.instance?.gameData ?? _session.Data), GameDataJsonContext.Default.StoredGameData),
            Settings = JsonSerializer.Serialize(_session.Settings, PcSettingsJsonContext.Default.PcSettingsData),
            RetryFrom = _retry,
            ScreenWidth = Math.Max(1, (int)_engine.Input.ScreenSize.X),
            ScreenHeight = Math.Max(1, (int)_engine.Input.ScreenSize.Y),
            RecordedAt = DateTimeOffset.UtcNow.ToUnixTimeSeconds(),
        };
        _writer = new ReplayFrames.Writer(_frameBytes ??= new MemoryStream(FrameBytesAtStart));
        _pressed.Clear();
        // Room for as many presses by name as a frame can hold, so that none grows the list in play.
        _pressed.Capacity = Math.Max(_pressed.Capacity, 16);
        _engine.Input.Tap = this;
    }

    void IInputTap.BeforeFrameRead(InputState input)
    {
        if (_writer is null || _writer.Count >= ReplayFile.MaxFrames)
            return;
        input.Capture(_raw);
        _writer.Write(_engine.Clock.UnscaledDeltaTime, _raw, input.Actions, _pressed);
        _pressed.Clear();
    }

    private void OnButtonPressed(Button button)
    {
        // A press inside the frame came from the input, which is recorded; one between frames came
        // from a script or the bot, and is recorded by name.
        if (_writer is not null && !_engine.InFrame)
            _pressed.Add(button.Name);
    }

    private void OnFrameEnded(GameEngine engine)
    {
        if (_watch is null)
            return;
        if (_playback is not null)
        {
            if (_watch.Frames < _playback.FramesPlayed)
                _watch.AfterFrame(engine);
            return;
        }
        if (_writer is null || _watch.Frames >= _writer.Count)
            return;
        if (!_watch.AfterFrame(engine))
            return;
        if (_watch.Outcome is not null || _writer.Count >= ReplayFile.MaxFrames)
            Finish();
    }

    private void Finish()
    {
        var writer = _writer;
        var started = _started;
        var watch = _watch;
        _writer = null;
        _started = null;
        _watch = null;
        if (ReferenceEquals(_engine.Input.Tap, this))
            _engine.Input.Tap = null;
        if (writer is null || started is null || watch is null || watch.Frames == 0)
            return;
        started.Outcome = watch.Outcome ?? ReplayOutcome.Left;
        started.FinalState = watch.State;
        started.FrameCount = watch.Frames;
        started.Frames = writer.ToArray();
        started.Stats = watch.Stats;
        Shelf.Keep(started);
        LevelRecorded?.Invoke(started);
    }
}
