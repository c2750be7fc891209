using System.Globalization;
using Ironweb.Engine.Input;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Replays;
using Ironweb.Game.Scenes;
using Ironweb.Game.Strings;

namespace Ironweb.Game.Menus;

/// <summary>
/// Watching a replay from the level selection: WATCH LAST / WATCH BEST on a card open it (a file
/// that turned out unusable says so in a dialog), the level selection steps aside for the
/// caption and the controls, the player's game waits at time scale 0, and each frame runs the
/// watched one by the real time at the chosen pace. BACK (Esc) ends the watch and brings the
/// level selection back as it was, the focus on the button that opened it.
/// </summary>
public sealed class ReplayWatchHandler : Component
{
    public SceneObject Bar = null!;
    public UiLayer Layer = null!;
    public Text Caption = null!;
    public Button PauseButton = null!;
    public List<Button> SpeedButtons = [];
    public Button FreeCameraButton = null!;
    public SceneObject CameraHint = null!;
    public SceneObject Problem = null!;
    public Text ProblemText = null!;
    public FreeCamera FreeCamera = null!;

    private readonly List<SceneObject> _steppedAside = [];
    private ReplayWatch? _watch;
    private Button? _cameFrom;
    private int _refocusFrames;
    private bool _endNoted;
    private float _timeScale = 1f;
    private string _caption = "";
    private (bool Paused, bool Finished, int Speed, bool Free)? _look;

    /// <summary>The replay being watched, or null.</summary>
    public ReplayWatch? Watching => _watch;

    /// <summary>Whether the free camera is flying.</summary>
    public bool FreeCameraOn { get; private set; }

    /// <summary>Whether the level's last (or best) replay is there, whole, and playable by this game.</summary>
    public static bool CanWatch(GameSession session, int level, bool best)
    {
        ArgumentNullException.ThrowIfNull(session);
        return session.Recorder?.Shelf is { } shelf && shelf.Has(level, best)
            && shelf.Load(level, best) is { } replay && ReplayPlayback.Refusal(replay) is null;
    }

    public void OnWatchLast(int level) => Open(level, best: false);

    public void OnWatchBest(int level) => Open(level, best: true);

    private void Open(int level, bool best)
    {
        MainMenuHandler.PlayClick(Engine);
        if (_watch is not null)
            return;
        var session = GameSession.Of(Engine);
        var replay = session.Recorder?.Shelf.Load(level, best);
        if (replay is null)
        {
            // The file went bad after the cards were made: its button goes too.
            Engine.FindObject(best ? $"OnWatchBest {level.ToString(CultureInfo.InvariantCulture)}" : $"OnWatchLast {level.ToString(CultureInfo.InvariantCulture)}")?.SetShown(false);
            ShowProblem(Texts.Format(best ? "watch.problem.bestDamaged" : "watch.problem.lastDamaged", level + 1), $"the {(best ? "best" : "last")} replay of level {level.ToString(CultureInfo.InvariantCulture)} is missing or damaged");
            return;
        }
        var opening = System.Diagnostics.Stopwatch.GetTimestamp();
        var watch = ReplayWatch.Open(Engine, replay, best, out var refusal);
        if (watch is null)
        {
            ShowProblem(Texts["watch.problem.refused"], refusal ?? "it cannot be played");
            return;
        }
        _watch = watch;
        _endNoted = false;
        Engine.Log.Info($"replay watch: level {level.ToString(CultureInfo.InvariantCulture)} ({(best ? "best" : "last")}) opened in {System.Diagnostics.Stopwatch.GetElapsedTime(opening).TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture)} ms, {replay.FrameCount.ToString(CultureInfo.InvariantCulture)} frames to watch");
        var ui = UiSystem.For(Engine);
        _cameFrom = ui.FocusedButton ?? ui.HoveredButton;
        StepAside();
        Bar.SetShown(true);
        FreeCameraOn = false;
        CameraHint.SetShown(false);
        Layer.Navigable = true;
        _timeScale = Clock.TimeScale;
        Clock.TimeScale = 0f;
        _look = null;
        ShowState();
    }

    /// <summary>Every widget of the player's game but the watch's goes out of sight, remembered so as to come back as it was.</summary>
    private void StepAside()
    {
        _steppedAside.Clear();
        // The screen's own widgets and those kept across screens (the ads' boards among them).
        StepAside(Object.Scene.Roots);
        StepAside(Engine.Scenes.KeepAlive.Roots);
        foreach (var root in _steppedAside)
            root.SetShown(false);
    }

    private void StepAside(IReadOnlyList<SceneObject> roots)
    {
        foreach (var root in roots)
        {
            if (root != Bar && root.ActiveSelf && root.GetComponentInChildren<Widget>(includeHidden: true) is not null)
                _steppedAside.Add(root);
        }
    }

    /// <summary>Pauses or goes on; once the watched play has ended, watches it again from its start.</summary>
    public void OnWatchPause()
    {
        if (_watch is null)
            return;
        if (_watch.Playback.Finished)
        {
            Again(_watch);
            return;
        }
        _watch.Pace.Paused = !_watch.Pace.Paused;
        ShowState();
    }

    // A played replay cannot be wound back: a fresh watch of it starts over, at the same speed.
    private void Again(ReplayWatch ended)
    {
        MainMenuHandler.PlayClick(Engine);
        var speed = ended.Pace.Speed;
        ended.Dispose();
        _watch = ReplayWatch.Open(Engine, ended.Replay, ended.Best, out var refusal);
        if (_watch is null)
        {
            ComeBack();
            ShowProblem(Texts["watch.problem.refused"], refusal ?? "it cannot be played");
            return;
        }
        _watch.Pace.SetSpeed(speed);
        _endNoted = false;
        if (FreeCameraOn)
            OnWatchFreeCamera();
        _look = null;
        ShowState();
    }

    public void OnWatchSpeed(int speed)
    {
        if (_watch is null)
            return;
        _watch.Pace.SetSpeed(speed);
        _watch.Pace.Paused = false;
        ShowState();
    }

    public void OnWatchFreeCamera()
    {
        if (_watch is null)
            return;
        FreeCameraOn = !FreeCameraOn;
        if (FreeCameraOn)
            FreeCamera.StartFrom(Camera.FindMain(_watch.Engine));
        _watch.Engine.Spectator = FreeCameraOn ? FreeCamera.View : null;
        CameraHint.SetShown(FreeCameraOn);
        // While the camera flies the arrows turn it; the bar's buttons keep their own keys.
        Layer.Navigable = !FreeCameraOn;
        ShowState();
    }

    public void OnWatchBack()
    {
        if (_watch is null)
            return;
        MainMenuHandler.PlayClick(Engine);
        _watch.Dispose();
        ComeBack();
    }

    // The level selection comes back as it was left.
    private void ComeBack()
    {
        _watch = null;
        FreeCameraOn = false;
        Bar.SetShown(false);
        foreach (var root in _steppedAside)
        {
            if (!root.IsDestroyed)
                root.SetShown(true);
        }
        _steppedAside.Clear();
        Clock.TimeScale = _timeScale;
        _refocusFrames = _cameFrom is null ? 0 : 3;
    }

    public void OnWatchProblemClosed()
    {
        MainMenuHandler.PlayClick(Engine);
        Problem.SetShown(false);
    }

    /// <summary>The dialog says why in the player's language; the log gives the reason as it was found.</summary>
    private void ShowProblem(string shown, string why)
    {
        ProblemText.Content = shown;
        Problem.SetShown(true);
        Engine.Log.Warning("watching a replay: " + why);
    }

    private StringTable Texts => StringTable.Of(Engine);

    protected override void OnFrame()
    {
        if (_refocusFrames > 0)
        {
            // The cards come back into the layout a frame after they are shown; then the button that opened the watch takes the focus back.
            _refocusFrames--;
            if (_cameFrom is not { IsDestroyed: false } button || UiSystem.For(Engine).Focus(button))
                _refocusFrames = 0;
        }
        if (_watch is null)
            return;
        var input = Input;
        if (input.GetPadButtonDown(PadButton.LeftBumper))
            OnWatchSpeed(_watch.Pace.Speed - 1);
        else if (input.GetPadButtonDown(PadButton.RightBumper))
            OnWatchSpeed(_watch.Pace.Speed + 1);
        var seconds = Clock.UnscaledDeltaTime;
        if (FreeCameraOn)
            FreeCamera.Fly(input, seconds, !UiSystem.For(Engine).IsPointerOverInterface);
        _watch.Advance(seconds);
        if (_watch.Playback.Finished && !_endNoted)
            NoteEnd(_watch);
        ShowState();
    }

    /// <summary>The log says how the watched play ended, and whether that is how it was recorded (a replay that goes another way is a fault of this build).</summary>
    private void NoteEnd(ReplayWatch watch)
    {
        _endNoted = true;
        var playback = watch.Playback;
        var line = $"replay watch: level {watch.Replay.Level.ToString(CultureInfo.InvariantCulture)} ({(watch.Best ? "best" : "last")}) ended {Logged(playback.Outcome)} after {playback.FramesWatched.ToString(CultureInfo.InvariantCulture)} frames";
        if (playback.Matches)
            Engine.Log.Info(line + ", as recorded");
        else
            Engine.Log.Warning(line + $", not as recorded ({Logged(watch.Replay.Outcome)} after {watch.Replay.FrameCount.ToString(CultureInfo.InvariantCulture)} frames{(playback.Problem is { } problem ? "; " + problem : "")})");
    }

    /// <summary>The caption and the controls say what is watched and how.</summary>
    private void ShowState()
    {
        if (_watch is null)
            return;
        var t = Texts;
        var replay = _watch.Replay;
        var what = _watch.Best ? t["watch.bestWin"] : t.Format("watch.lastPlay", Outcome(t, replay.Outcome));
        var state = _watch.Playback.Finished ? t.Format("watch.ended", Outcome(t, _watch.Playback.Outcome))
            : _watch.Pace.Paused ? t["watch.paused"] : t.Format("watch.speed", ReplayPace.Speeds[_watch.Pace.Speed]);
        var caption = t.Format(FreeCameraOn ? "watch.caption.freeCamera" : "watch.caption", replay.Level + 1, what, state);
        if (caption != _caption)
        {
            _caption = caption;
            Caption.Content = caption;
        }
        var look = (_watch.Pace.Paused, _watch.Playback.Finished, _watch.Pace.Speed, FreeCameraOn);
        if (look == _look)
            return;
        _look = look;
        PauseButton.Label = t[_watch.Playback.Finished ? "watch.again" : _watch.Pace.Paused ? "watch.play" : "watch.pause"];
        for (var i = 0; i < SpeedButtons.Count; i++)
            Look(SpeedButtons[i], i == _watch.Pace.Speed && !_watch.Pace.Paused);
        Look(FreeCameraButton, FreeCameraOn);
    }

    private static void Look(Button button, bool chosen)
    {
        if (chosen)
            UiTheme.Primary(button);
        else
            UiTheme.Secondary(button);
    }

    private static string Outcome(StringTable t, ReplayOutcome outcome) => t[outcome switch
    {
        ReplayOutcome.Won => "watch.won",
        ReplayOutcome.Lost => "watch.lost",
        _ => "watch.left",
    }];

    /// <summary>How the log writes an outcome (always in English).</summary>
    private static string Logged(ReplayOutcome outcome) => outcome switch
    {
        ReplayOutcome.Won => "WON",
        ReplayOutcome.Lost => "LOST",
        _ => "LEFT",
    };

    protected override void OnDestroyed()
    {
        _watch?.Dispose();
        _watch = null;
    }
}
