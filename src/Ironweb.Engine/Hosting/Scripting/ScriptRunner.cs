using Ironweb.Engine.Input;

namespace Ironweb.Engine.Hosting.Scripting;

/// <summary>
/// Plays a parsed <see cref="Script"/> into an engine. The host calls <see cref="BeforeFrame"/>
/// before every frame; the runner feeds input and decides when the next line may run. Waits count
/// unscaled time, so a paused game does not stall a script. A line that cannot run (a scene that
/// does not come in time, a button that is not there) fails the run: it is logged with its line
/// number, the application quits, and <see cref="ExitCode"/> becomes <see cref="FailedExitCode"/>.
/// </summary>
public sealed class ScriptRunner
{
    /// <summary>The program's exit code when a script line is bad or cannot run.</summary>
    public const int FailedExitCode = 3;

    private readonly Action<string>? _screenshot;
    private ScriptCommand? _lastScreenshot;
    private int _index;
    private bool _started;
    private double _startTime;
    private Key _releaseNextFrame;
    private Key _releaseModifierNextFrame;

    /// <param name="script">The script to play.</param>
    /// <param name="screenshot">Takes a picture of the window into the given full path after the coming frame is drawn; null where there is no window.</param>
    public ScriptRunner(Script script, Action<string>? screenshot = null)
    {
        ArgumentNullException.ThrowIfNull(script);
        Script = script;
        _screenshot = screenshot;
    }

    public Script Script { get; }

    /// <summary>True once every line has run.</summary>
    public bool IsFinished => _index >= Script.Commands.Count;

    /// <summary>True when a line could not run.</summary>
    public bool Failed { get; private set; }

    /// <summary>What went wrong, starting with the line number.</summary>
    public string? Failure { get; private set; }

    /// <summary>The line that could not run.</summary>
    public int FailedLine { get; private set; }

    /// <summary>0, or <see cref="FailedExitCode"/> when a line failed.</summary>
    public int ExitCode => Failed ? FailedExitCode : 0;

    /// <summary>The line running now (waiting), or null when finished.</summary>
    public ScriptCommand? Current => IsFinished ? null : Script.Commands[_index];

    /// <summary>Runs the lines that are due; call before every frame.</summary>
    public void BeforeFrame(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (_releaseNextFrame != Key.None)
        {
            engine.Input.FeedKey(_releaseNextFrame, false);
            _releaseNextFrame = Key.None;
        }
        if (_releaseModifierNextFrame != Key.None)
        {
            engine.Input.FeedKey(_releaseModifierNextFrame, false);
            _releaseModifierNextFrame = Key.None;
        }
        if (Failed)
            return;

        var now = engine.Clock.UnscaledTime;
        while (!IsFinished)
        {
            var command = Script.Commands[_index];
            if (!_started)
            {
                _started = true;
                _startTime = now;
                if (command.Kind == ScriptCommandKind.Hold)
                    engine.Input.FeedKey(command.Key, true);
            }
            var elapsed = now - _startTime;
            switch (command.Kind)
            {
                case ScriptCommandKind.Wait:
                    if (elapsed < command.Seconds - 1e-6)
                        return;
                    Next(engine);
                    break;

                case ScriptCommandKind.WaitScene:
                    // The scene counts as open once its first frame has run: its buttons appear in that frame.
                    if (string.Equals(engine.Scenes.Active.Name, command.Text, StringComparison.OrdinalIgnoreCase) && engine.Scenes.Active.HasRunAFrame)
                    {
                        Next(engine);
                        break;
                    }
                    if (elapsed >= command.Seconds - 1e-6)
                    {
                        Fail(engine, command, $"the scene \"{command.Text}\" did not open within {command.Seconds:0.###} seconds (the active scene is \"{engine.Scenes.Active.Name}\")");
                        return;
                    }
                    return;

                case ScriptCommandKind.WaitButton:
                    if (Ironweb.Engine.Interface.Ui.IsPressable(engine, command.Text))
                    {
                        Next(engine);
                        break;
                    }
                    if (elapsed >= command.Seconds - 1e-6)
                        Fail(engine, command, $"no button named or labelled \"{command.Text}\" could be pressed within {command.Seconds:0.###} seconds");
                    return;

                case ScriptCommandKind.Press:
                    if (command.Modifier != Key.None)
                    {
                        engine.Input.FeedKey(command.Modifier, true);
                        _releaseModifierNextFrame = command.Modifier;
                    }
                    engine.Input.FeedKey(command.Key, true);
                    _releaseNextFrame = command.Key;
                    Next(engine);
                    // The key is down for exactly the coming frame.
                    return;

                case ScriptCommandKind.Hold:
                    if (elapsed < command.Seconds - 1e-6)
                        return;
                    engine.Input.FeedKey(command.Key, false);
                    Next(engine);
                    break;

                case ScriptCommandKind.Click:
                    if (!Ironweb.Engine.Interface.Ui.TryClick(engine, command.Text, out var error))
                    {
                        Fail(engine, command, error);
                        return;
                    }
                    Next(engine);
                    // Let the click take effect before the next line looks at the screen.
                    return;

                case ScriptCommandKind.MouseMove:
                    engine.Input.FeedMouseMove(command.MouseDelta);
                    Next(engine);
                    break;

                case ScriptCommandKind.Screenshot:
                    var path = Path.GetFullPath(command.Text);
                    if (_screenshot is null)
                        engine.Log.Info($"script line {command.Line}: no window in a headless run, so no screenshot was taken ({path})");
                    else
                        _screenshot(path);
                    _lastScreenshot = command;
                    Next(engine);
                    // The picture is of the coming frame; later lines wait until it is drawn.
                    return;

                case ScriptCommandKind.Quit:
                    engine.Log.Info($"script line {command.Line}: quit");
                    Next(engine);
                    engine.Quit();
                    return;
            }
        }
    }

    /// <summary>The host could not write the picture the last <c>screenshot</c> line asked for: that line fails the run.</summary>
    public void ScreenshotFailed(GameEngine engine, string problem)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (_lastScreenshot is { } command && !Failed)
            Fail(engine, command, problem);
    }

    private void Next(GameEngine engine)
    {
        _index++;
        _started = false;
        if (IsFinished)
            engine.Log.Info($"script: {Script.Source} finished");
    }

    private void Fail(GameEngine engine, ScriptCommand command, string problem)
    {
        Failed = true;
        FailedLine = command.Line;
        Failure = $"line {command.Line}: {problem}";
        engine.Log.Error($"script {Script.Source}: {Failure}");
        engine.Quit();
    }
}
