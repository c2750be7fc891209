using System.Globalization;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Input;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Storage;
using Ironweb.Game.Content;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;

namespace Ironweb.Game.Replays;

/// <summary>
/// Plays a replay in an engine of its own: the record and settings it was made on (in memory, so
/// the player's own are never touched), its level opened directly, and each frame fed the
/// recorded time and input in place of the host's. It then tells whether the level ended as it did
/// when it was recorded, in the same state.
/// </summary>
public sealed class ReplayPlayback : IInputTap
{
    private readonly GameEngine _engine;
    private readonly ReplayFrames.Reader _frames;
    private readonly RawInput _raw = new();
    private LevelRunWatch? _watch;
    private bool _begun;

    private ReplayPlayback(GameEngine engine, Replay replay)
    {
        _engine = engine;
        Replay = replay;
        _frames = new ReplayFrames.Reader(replay.Frames);
    }

    public Replay Replay { get; }

    /// <summary>The time of the frame run last.</summary>
    public float LastFrameSeconds => _frames.FrameSeconds;

    /// <summary>Frames fed so far.</summary>
    public int FramesPlayed { get; private set; }

    /// <summary>Set when a frame of the replay cannot be read (the replay is then over).</summary>
    public string? Problem { get; private set; }

    /// <summary>True once every frame has been fed or the level has ended.</summary>
    public bool Finished => Problem is not null || (_watch?.Outcome is not null) || (_begun && _frames.AtEnd);

    /// <summary>How the level ended in this playing (null while it goes on, or when it was left).</summary>
    public ReplayOutcome Outcome => _watch?.Outcome ?? ReplayOutcome.Left;

    public string FinalState => _watch?.State ?? "";

    /// <summary>Frames of level play watched (the recorded count is what a true replay reaches).</summary>
    public int FramesWatched => _watch?.Frames ?? 0;

    /// <summary>True when the level ended as recorded, in the same state on the same frame.</summary>
    public bool Matches => Problem is null && Outcome == Replay.Outcome && FramesWatched == Replay.FrameCount && FinalState == Replay.FinalState;

    /// <summary>Why a replay cannot be played by this build on this level data; null when it can.</summary>
    public static string? Refusal(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        if (replay.GameVersion != Replay.ThisGameVersion)
            return $"it was recorded with game version {replay.GameVersion}, and this is version {Replay.ThisGameVersion}";
        if (replay.Level >= LevelCatalog.Count)
            return $"it is of level {replay.Level.ToString(CultureInfo.InvariantCulture)}, and this game has levels 0 to {(LevelCatalog.Count - 1).ToString(CultureInfo.InvariantCulture)}";
        if (replay.LevelHash != LevelHashes.Of(replay.Level))
            return $"it was recorded on other level data (the file of level {replay.Level.ToString(CultureInfo.InvariantCulture)} is not the one it was played on)";
        return null;
    }

    /// <summary>
    /// Opens the replay's level in <paramref name="engine"/> (with the game installed and nothing
    /// opened yet) on a record in memory made of the replay's. Refuses (null, with the reason) a
    /// replay this build cannot play.
    /// </summary>
    public static ReplayPlayback? Start(GameEngine engine, Replay replay, out string? refusal)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(replay);
        refusal = Refusal(replay);
        if (refusal is not null)
            return null;
        var session = GameSession.Of(engine);
        if (session.Recorder is not { } recorder)
        {
            refusal = "the game records no levels in this run";
            return null;
        }
        var store = PreferenceStore.InMemory(engine.Log);
        store.SetString(PersistentDataManager.Key, replay.GameData);
        store.SetString(PcSettings.PreferenceKey, replay.Settings);
        engine.Prefs = store;
        engine.Input.ScreenSize = new System.Numerics.Vector2(replay.ScreenWidth, replay.ScreenHeight);
        IronwebGame.LaunchServices(engine);
        PersistentDataManager.instance?.LoadData();
        if (GameManager.instance is { } manager)
            manager.LevelSelected = replay.Level;
        if (replay.RetryFrom is { } retry)
        {
            session.LeverPulled = retry;
            session.RetryFromTrain = true;
        }
        // The services' first frame, before the level: what they make then (the ad networks) draws
        // on the run's randomness, as it did in the run that was recorded, not on the level's.
        engine.Tick(HeadlessHost.DefaultStep);
        var playback = new ReplayPlayback(engine, replay);
        recorder.Playback = playback;
        engine.Input.Tap = playback;
        engine.Scenes.LoadNow(SceneNames.Gameplay);
        return playback;
    }

    internal void Begin(LevelRunWatch watch)
    {
        _watch = watch;
        _begun = true;
    }

    /// <summary>Runs the next frame of the replay (its presses by name first, as they were made); false when the replay is over.</summary>
    public bool Step()
    {
        if (Finished)
            return false;
        try
        {
            _frames.Next(_raw, _engine.Input.Actions);
        }
        catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException)
        {
            Problem = $"frame {FramesPlayed.ToString(CultureInfo.InvariantCulture)} cannot be read ({ex.Message})";
            return false;
        }
        foreach (var name in _frames.Pressed)
            Ui.TryPress(_engine, name);
        FramesPlayed++;
        _engine.Tick(_frames.FrameSeconds);
        return true;
    }

    void IInputTap.BeforeFrameRead(InputState input) => input.Replace(_raw);
}
