using System.Globalization;
using System.Numerics;
using System.Text;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Input;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Storage;
using Ironweb.Game.Level;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;

namespace Ironweb.Monkey;

/// <summary>
/// A seeded random player: it holds keys, moves and clicks the mouse and presses whatever buttons
/// are shown, through the headless host, checking after every frame what must always hold. The
/// same seed plays the same run. When the game quits (its Quit button), the run starts the game
/// again on the same saved record, as a player would.
/// </summary>
public sealed class MonkeyRun
{
    // The keys a player plays with, held often; then the keys that open, close and leave screens
    // (restart, main menu, pause, confirm), pressed seldom so that levels get played.
    private static readonly Key[] Keys =
    [
        Key.W, Key.A, Key.S, Key.D, Key.Space, Key.E, Key.F, Key.G, Key.H, Key.LeftShift, Key.LeftControl, Key.Up, Key.Down,
        Key.Escape, Key.Enter, Key.R, Key.M, Key.Tab, Key.Left, Key.Right, Key.Q, Key.P, Key.Digit1, Key.Digit2,
    ];

    private const int PlayKeys = 13;

    private const string QuitButton = "QuiteApplication";

    private readonly Random _random;
    private readonly SortedSet<int> _levelsPlayed = [];
    private readonly Dictionary<string, double> _secondsIn = new(StringComparer.Ordinal);
    private readonly List<Button> _buttons = [];
    private UiLayer? _lastLayer;
    private int _pressesInLayer;

    /// <summary>Presses a player spends in one dialog before leaving it.</summary>
    private const int DialogPatience = 6;
    private readonly Dictionary<string, int> _scenesVisited = new(StringComparer.Ordinal);
    private readonly Action<SceneObject> _checkObject;
    private readonly float[] _keyHeldFor = new float[Keys.Length];
    private GameEngine _engine = null!;
    private GameSession _session = null!;
    private PreferenceStore? _prefs;
    private UIManager? _levelUi;
    private bool _completeShown;
    private bool _failShown;
    private int _outcomesThisLoad;
    private string? _problem;
    private string? _badObject;

    public MonkeyRun(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
        _checkObject = CheckObject;
    }

    public int Seed { get; }

    /// <summary>Runs after each frame, before the checks (tests use it to break something on purpose).</summary>
    public Action<GameEngine, GameSession>? AfterFrame { get; set; }

    public long Frames { get; private set; }

    public double Seconds => Frames * HeadlessHost.DefaultStep;

    public int ButtonPresses { get; private set; }

    public int Completes { get; private set; }

    public int Fails { get; private set; }

    public int LevelLoads { get; private set; }

    public int Restarts { get; private set; }

    public int HighestLevelsCompleted { get; private set; }

    /// <summary>Scene name to the number of times it was opened.</summary>
    public IReadOnlyDictionary<string, int> ScenesVisited => _scenesVisited;

    /// <summary>What first broke, with the seed and frame that replay it; null while everything held.</summary>
    public string? Failure { get; private set; }

    /// <summary>Plays for <paramref name="seconds"/> of frames at 60 a second or until something breaks; true when everything held.</summary>
    public bool Play(double seconds)
    {
        var frames = (long)Math.Ceiling(seconds / HeadlessHost.DefaultStep);
        Start();
        try
        {
            for (var frame = 0L; frame < frames; frame++)
            {
                Act();
                _engine.Tick(HeadlessHost.DefaultStep);
                Frames++;
                var sceneName = _engine.Scenes.Active.Name;
                _secondsIn[sceneName] = (_secondsIn.TryGetValue(sceneName, out var spent) ? spent : 0) + HeadlessHost.DefaultStep;
                AfterFrame?.Invoke(_engine, _session);
                Check();
                if (_problem is not null)
                {
                    Failure = $"monkey seed {Seed}, frame {Frames} ({Seconds:0.00} s), scene {_engine.Scenes.Active.Name}: {_problem}";
                    return false;
                }
                if (_engine.QuitRequested)
                {
                    Restarts++;
                    Start();
                }
            }
        }
        catch (Exception ex)
        {
            Failure = $"monkey seed {Seed}, frame {Frames} ({Seconds:0.00} s), scene {_engine.Scenes.Active.Name}: unhandled {ex}";
            return false;
        }
        finally
        {
            if (!_engine.HasShutDown)
                _engine.Shutdown();
        }
        return true;
    }

    /// <summary>Frames, scenes and outcomes in a few lines.</summary>
    public string Summary()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"monkey seed {Seed}: {Frames} frames ({Seconds:0} s), {ButtonPresses} button presses, {Restarts} restarts after Quit\n");
        text.Append("  scenes:");
        foreach (var name in SceneNames.All)
            text.Append(CultureInfo.InvariantCulture, $" {name} {(_scenesVisited.TryGetValue(name, out var n) ? n : 0)}x/{(_secondsIn.TryGetValue(name, out var s) ? s : 0):0}s");
        text.Append(CultureInfo.InvariantCulture, $"\n  level loads {LevelLoads}, completed {Completes}, failed {Fails}, levels completed reached {HighestLevelsCompleted}, levels played: {string.Join(" ", _levelsPlayed)}");
        return text.ToString();
    }

    private void Start()
    {
        if (_engine is { HasShutDown: false })
            _engine.Shutdown();
        _engine = GameEngine.Reset(Seed);
        // The record the last run saved carries over, as it would on the disk.
        if (_prefs is not null)
        {
            _engine.Prefs = _prefs;
        }
        else if (Seed % (Game.Content.LevelCatalog.Count + 1) is var unlocked and > 0)
        {
            // A random player seldom wins a level; most seeds start from a record with some levels
            // already won, so that every level gets played.
            _engine.Prefs.SetString(PersistentDataManager.Key, string.Create(CultureInfo.InvariantCulture,
                $"{{\"LevelsCompleted\":{unlocked},\"Coins\":{unlocked * 150},\"FirstTime\":false,\"isTrainPurchased\":[true,false,false,false],\"isGunPurchased\":[true,false,false,false],\"isSound\":true,\"isMusic\":true,\"name\":\"GameData\",\"hideFlags\":0}}"));
        }
        _prefs = _engine.Prefs;
        _session = IronwebGame.Install(_engine);
        _engine.Scenes.SceneActivated += OnSceneActivated;
        IronwebGame.Launch(_engine);
    }

    private void OnSceneActivated(Scene scene)
    {
        _scenesVisited[scene.Name] = _scenesVisited.TryGetValue(scene.Name, out var n) ? n + 1 : 1;
        _levelUi = null;
        _completeShown = false;
        _failShown = false;
        _outcomesThisLoad = 0;
        if (scene.Name == SceneNames.Gameplay)
        {
            LevelLoads++;
            if (GameManager.instance is { } manager)
                _levelsPlayed.Add(manager.LevelSelected);
        }
    }

    private void Act()
    {
        var input = _engine.Input;
        for (var i = 0; i < Keys.Length; i++)
        {
            if (_keyHeldFor[i] > 0f)
            {
                _keyHeldFor[i] -= HeadlessHost.DefaultStep;
                if (_keyHeldFor[i] <= 0f)
                    input.FeedKey(Keys[i], false);
            }
            else if (_random.NextDouble() < (i < PlayKeys ? 0.006 : 0.0002))
            {
                _keyHeldFor[i] = i < PlayKeys ? (float)(_random.NextDouble() * 1.5) : HeadlessHost.DefaultStep;
                input.FeedKey(Keys[i], true);
            }
        }
        if (_random.NextDouble() < 0.5)
            input.FeedMouseMove(new Vector2((float)(_random.NextDouble() - 0.5) * 40f, (float)(_random.NextDouble() - 0.5) * 20f));
        var roll = _random.NextDouble();
        if (roll < 0.02)
        {
            input.FeedMousePosition(new Vector2((float)_random.NextDouble() * 1280f, (float)_random.NextDouble() * 720f));
            input.FeedMouseButton(MouseButton.Left, true);
        }
        else if (roll < 0.05)
        {
            input.FeedMouseButton(MouseButton.Left, false);
        }
        else if (roll < 0.06)
        {
            input.FeedMouseButton(MouseButton.Right, _random.NextDouble() < 0.5);
        }
        // In a level, buttons come less often, so that the level gets played for a while.
        var inLevel = _engine.Scenes.Active.Name == SceneNames.Gameplay && _engine.Clock.TimeScale > 0f;
        if (_random.NextDouble() < (inLevel ? 0.0015 : 0.025))
            PressAShownButton();
    }

    private void PressAShownButton()
    {
        _buttons.Clear();
        var ui = UiSystem.For(_engine);
        var shown = ui.DrawList;
        for (var i = 0; i < shown.Count; i++)
        {
            // Only what a player could press: the buttons of the layer on top.
            if (shown[i] is Button { IsPressable: true } button && ui.IsInTopLayer(button))
                _buttons.Add(button);
        }
        if (_buttons.Count == 0)
            return;
        var chosen = _buttons[_random.Next(_buttons.Count)];
        // A player pokes at a dialog for a while and then leaves it: the settings pages hold a dozen
        // buttons each, and a purely random choice would keep a run inside them for minutes.
        var top = ui.TopLayer;
        _pressesInLayer = top == _lastLayer ? _pressesInLayer + 1 : 0;
        _lastLayer = top;
        if (top is { Kind: UiLayerKind.Dialog } && _pressesInLayer >= DialogPatience && FindLeaveButton() is { } leave)
            chosen = leave;
        // Quitting ends the run's session; it is tried, but seldom, so that the game gets played.
        if (chosen.Object.Name == QuitButton && _random.NextDouble() < 0.9)
            return;
        // Buttons that lead back are taken less often than those that lead on into a level; closing a
        // dialog is not leading back (a player in the settings leaves them again).
        if (chosen.Layer is not { Kind: UiLayerKind.Dialog } && IsRetreat(chosen.Object.Name) && _random.NextDouble() < 0.8)
            return;
        if (chosen.Press())
            ButtonPresses++;
    }

    private Button? FindLeaveButton()
    {
        for (var i = 0; i < _buttons.Count; i++)
        {
            var name = _buttons[i].Object.Name;
            // A dialog's way out, not a key that happens to be called "MoveBack".
            if (name.StartsWith("Close", StringComparison.OrdinalIgnoreCase) || name.Contains("BackB", StringComparison.OrdinalIgnoreCase))
                return _buttons[i];
        }
        return null;
    }

    private static bool IsRetreat(string name) =>
        name.Contains("Back", StringComparison.OrdinalIgnoreCase) || name.Contains("MainMenu", StringComparison.OrdinalIgnoreCase)
        || name.Contains("Pause", StringComparison.OrdinalIgnoreCase) || name.Contains("Restart", StringComparison.OrdinalIgnoreCase) || name.Contains("Home", StringComparison.OrdinalIgnoreCase);

    private void Check()
    {
        if (_engine.ErrorCount != 0)
        {
            _problem = $"a hook failed: {LastError()}";
            return;
        }
        var data = _session.Data;
        if (data.Coins < 0)
            _problem = $"coins fell to {data.Coins}";
        else if (data.LevelsCompleted < 0 || data.LevelsCompleted > _session.Levels.Length)
            _problem = $"LevelsCompleted is {data.LevelsCompleted}";
        var scale = _engine.Clock.TimeScale;
        if (scale is not (0f or 0.0001f or 1f))
            _problem ??= $"the time scale is {scale.ToString(CultureInfo.InvariantCulture)}";
        HighestLevelsCompleted = Math.Max(HighestLevelsCompleted, data.LevelsCompleted);
        CheckOutcomes();
        _badObject = null;
        _engine.ForEachObject(_checkObject);
        if (_badObject is not null)
            _problem ??= _badObject;
    }

    private void CheckOutcomes()
    {
        if (_engine.Scenes.Active.Name != SceneNames.Gameplay)
            return;
        _levelUi ??= _engine.FindFirst<UIManager>(includeHidden: true);
        if (_levelUi?.Level_Complete_Panel is not { } complete || _levelUi.Level_Fail_Panel is not { } fail)
            return;
        var completeShown = complete.ActiveInHierarchy;
        var failShown = fail.ActiveInHierarchy;
        if (completeShown && !_completeShown)
        {
            Completes++;
            _outcomesThisLoad++;
        }
        if (failShown && !_failShown)
        {
            Fails++;
            _outcomesThisLoad++;
        }
        _completeShown = completeShown;
        _failShown = failShown;
        if (_outcomesThisLoad > 1)
            _problem ??= $"{_outcomesThisLoad} outcomes in one load of the level";
    }

    private void CheckObject(SceneObject o)
    {
        if (_badObject is not null)
            return;
        var p = o.Transform.Position;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            _badObject = $"{o} is at {p}";
    }

    private string LastError()
    {
        var lines = _engine.Log.Capture.Lines;
        for (var i = lines.Count - 1; i >= 0; i--)
        {
            if (lines[i].Level == Engine.Logging.LogLevel.Error)
                return lines[i].Text;
        }
        return "(no error line kept)";
    }
}
