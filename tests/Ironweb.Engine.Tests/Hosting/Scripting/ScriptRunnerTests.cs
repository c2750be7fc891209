/*
 * Plays short scripts through ScriptRunner on a headless engine and checks what the game saw and
 * how the run ended. The constructor resets the engine and opens the Start scene, which holds an
 * InputProbe. Play parses the text and lets a HeadlessHost call the runner's BeforeFrame on each
 * frame until the script quits, fails or runs out of time. The tests then read the runner's
 * result, the engine clock and the probe's counters. Components a script should react to must be
 * created before Play, since it returns only when the run is over.
 */
using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Hosting.Scripting;
using Ironweb.Engine.Input;
using Ironweb.Engine.Objects;

namespace Ironweb.Engine.Tests.Hosting.Scripting;

public class ScriptRunnerTests : IDisposable
{
    /// <summary>
    /// One frame at 60 a second. The time ranges below are widened by whole steps, because a script
    /// can act only on a frame boundary.
    /// </summary>
    private const float Step = 1f / 60f;
    private readonly GameEngine _engine;

    public ScriptRunnerTests()
    {
        // Reset also sets GameEngine.Current, which the Probe property reads, so both refer to the
        // same engine until a test resets again.
        _engine = GameEngine.Reset();
        _engine.Scenes.Register("Start", _ => _engine.CreateObject("Probe").AddComponent<InputProbe>());
        _engine.Scenes.Register("Later", _ => _engine.CreateObject("Probe").AddComponent<InputProbe>());
        _engine.Scenes.LoadNow("Start");
    }

    public void Dispose() => GC.SuppressFinalize(this);

    /// <summary>
    /// Runs the whole script before returning, so the runner is in its final state. The 60 second
    /// limit ends a script that never reaches quit, which keeps a broken wait from hanging the
    /// tests.
    /// </summary>
    private ScriptRunner Play(string text, Action<string>? screenshot = null)
    {
        var runner = new ScriptRunner(Script.Parse(text, "test.script"), screenshot);
        new HeadlessHost(_engine, Step).Run(quitAfterSeconds: 60, runner.BeforeFrame);
        return runner;
    }

    /// <summary>
    /// Looks in the current engine on each call, so the tests take the probe into a local before
    /// Play, while the Start scene is open.
    /// </summary>
    private static InputProbe Probe => GameEngine.Current.FindFirst<InputProbe>()!;

    [Theory]
    [InlineData(0.5)]
    [InlineData(2.0)]
    public void Wait_lets_that_much_unscaled_time_pass_even_while_the_game_is_paused(double seconds)
    {
        // With the time scale at zero, game time stands still, so a wait counted in scaled time
        // would never end. A wait of 0.5 takes about 30 frames, with one more allowed.
        _engine.Clock.TimeScale = 0f;
        var runner = Play($"wait {seconds}\nquit");

        Assert.False(runner.Failed);
        Assert.True(runner.IsFinished);
        Assert.InRange(_engine.Clock.UnscaledTime, seconds - 1e-6, seconds + Step + 1e-6);
        Assert.Equal(0, runner.ExitCode);
    }

    [Fact]
    public void Press_holds_the_key_for_exactly_one_frame()
    {
        // The wait after the press leaves frames in which a late release or a second press would
        // be counted. One held frame with one down and one up event rules both out.
        var probe = Probe;
        Play("wait 0.1\npress Space\nwait 0.2\nquit");

        Assert.Equal(1, probe.FramesHeld(Key.Space));
        Assert.Equal(1, probe.DownEvents(Key.Space));
        Assert.Equal(1, probe.UpEvents(Key.Space));
    }

    [Fact]
    public void Hold_keeps_the_key_down_for_its_seconds_and_drives_the_axis()
    {
        var probe = Probe;
        Play("hold W 0.5\nwait 0.2\nquit");

        // 0.5 s at 60 frames a second, give or take the frame the release lands in.
        Assert.InRange(probe.FramesHeld(Key.W), 30, 31);
        // The same range as the key itself: the vertical axis must follow W for as long as it is
        // held.
        Assert.InRange(probe.VerticalFrames, 30, 31);
        Assert.Equal(1, probe.DownEvents(Key.W));
        Assert.False(_engine.Input.GetKey(Key.W));
    }

    [Fact]
    public void Mouse_move_reaches_the_mouse_axes()
    {
        var probe = Probe;
        Play("mouse-move 30 -10\nwait 0.1\nquit");

        // The probe adds up the movement of each frame, so a movement repeated during the
        // following 0.1 seconds would make the total too large.
        Assert.Equal(new Vector2(30f, -10f), probe.TotalMouseDelta);
    }

    [Fact]
    public void Wait_scene_goes_on_once_the_scene_is_active_ignoring_case()
    {
        // The switcher opens Later 0.4 seconds after its first frame. Ending between 0.4 and 0.5
        // shows that the wait ended with the scene change and not with its 5 second timeout.
        var switcher = _engine.CreateObject("Switcher").AddComponent<LoadLater>();
        switcher.SceneName = "Later";
        switcher.Seconds = 0.4f;

        var runner = Play("wait-scene later 5\nquit");

        Assert.False(runner.Failed);
        Assert.Equal("Later", _engine.Scenes.Active.Name);
        Assert.InRange(_engine.Clock.UnscaledTime, 0.4, 0.5);
    }

    [Fact]
    public void Click_straight_after_wait_scene_presses_a_button_the_new_scene_makes_on_its_first_frame()
    {
        var pressed = 0;
        // The button is made in the component's first frame, not by the scene's registration. If
        // wait-scene went on as soon as the scene was active but before that frame, the click
        // would find no button.
        _engine.Scenes.Register("Menu", _ => _engine.CreateObject("Builder").AddComponent(new ButtonOnFirstFrame { OnPress = () => pressed++ }));
        var switcher = _engine.CreateObject("Switcher").AddComponent<LoadLater>();
        switcher.SceneName = "Menu";
        switcher.Seconds = 0.2f;

        var runner = Play("wait-scene Menu 5\nclick Go\nquit");

        Assert.False(runner.Failed, runner.Failure);
        Assert.Equal(1, pressed);
    }

    [Fact]
    public void Wait_scene_that_times_out_fails_the_run_naming_its_line()
    {
        var runner = Play("wait 0.1\n\nwait-scene Later 0.5\nquit");

        Assert.True(runner.Failed);
        Assert.Equal(3, runner.FailedLine);
        Assert.Equal(ScriptRunner.FailedExitCode, runner.ExitCode);
        Assert.StartsWith("line 3: the scene \"Later\" did not open within 0.5 seconds", runner.Failure, StringComparison.Ordinal);
        // The script's own quit line is never reached: the failure itself asks the engine to quit.
        Assert.True(_engine.QuitRequested);
        Assert.InRange(_engine.Clock.UnscaledTime, 0.6 - 1e-6, 0.6 + (2 * Step));
        // The log line carries the script name that Play gave to Script.Parse.
        Assert.True(_engine.Log.Capture.ContainsPrefix("script test.script: line 3:"));
    }

    [Fact]
    public void Wait_button_goes_on_once_the_button_can_be_pressed_without_pressing_it_and_times_out_naming_its_line()
    {
        var pressed = 0;
        var shown = _engine.CreateObject("Shower").AddComponent<ButtonLater>();
        // Seconds and OnPress can be set after AddComponent because the component reads them in
        // its first frame, which comes only once Play runs.
        shown.Seconds = 0.4f;
        shown.OnPress = () => pressed++;

        // The screenshot callback serves as a time mark between the two waits. It starts at -1,
        // outside the accepted range, so a screenshot that was never taken fails the test.
        var shotAt = -1.0;
        var runner = Play("wait-button OnShootState MachineGun 5\nscreenshot shot.png\nwait-button Settings 0.5\nquit", _ => shotAt = _engine.Clock.UnscaledTime);

        Assert.Equal(0, pressed);
        Assert.InRange(shotAt, 0.4, 0.4 + (3 * Step));
        Assert.True(runner.Failed);
        Assert.Equal(3, runner.FailedLine);
        Assert.StartsWith("line 3: no button named or labelled \"Settings\" could be pressed within 0.5 seconds", runner.Failure, StringComparison.Ordinal);
        // The first wait ended as the button came: the run failed half a second later.
        Assert.InRange(_engine.Clock.UnscaledTime, 0.9 - 1e-6, 0.9 + (4 * Step));
    }

    [Fact]
    public void Click_presses_a_shown_button_by_name_and_fails_on_a_missing_one_naming_the_line()
    {
        var pressed = 0;
        Ironweb.Engine.Interface.Ui.Button(_engine.Scenes.Active, "OnPressStartButton", "Play", Ironweb.Engine.Interface.Anchor.Center, Vector2.Zero, new Vector2(200, 60), () => pressed++);

        var runner = Play("wait 0.1\nclick onpressstartbutton\nclick Settings\nquit");

        Assert.Equal(1, pressed);
        Assert.True(runner.Failed);
        Assert.Equal(3, runner.FailedLine);
        Assert.StartsWith("line 3: ", runner.Failure, StringComparison.Ordinal);
        Assert.Contains("Settings", runner.Failure, StringComparison.Ordinal);
    }

    [Fact]
    public void Click_cannot_press_a_button_under_an_open_ad_and_the_run_says_why_and_fails_with_exit_code_3()
    {
        var pressed = 0;
        Ironweb.Engine.Interface.Ui.Button(_engine.Scenes.Active, "OnPressStartButton", "Play", Ironweb.Engine.Interface.Anchor.Center, Vector2.Zero, new Vector2(200, 60), () => pressed++);
        // The ad is opened before the script starts, so the button exists and is found but lies
        // covered when the click comes.
        var presenter = new Ironweb.Engine.Advertising.WidgetAdPresenter(_engine);
        presenter.ShowInterstitial("An ad", () => { });

        var runner = Play("wait 0.1\nclick OnPressStartButton\nquit");

        Assert.Equal(0, pressed);
        Assert.Equal(2, runner.FailedLine);
        Assert.Equal(ScriptRunner.FailedExitCode, runner.ExitCode);
        Assert.Contains("under the open ad", runner.Failure, StringComparison.Ordinal);
        // The refused click must not have closed the ad either.
        Assert.True(presenter.IsFullScreenShowing);
    }

    [Fact]
    public void Screenshot_goes_to_the_host_with_a_full_path_or_is_logged_as_skipped_headless()
    {
        var taken = new List<string>();
        Play("screenshot shots/a.png\nquit", taken.Add);
        // The runner turns the relative path from the script into a full one before it calls the
        // host.
        Assert.Equal([Path.GetFullPath("shots/a.png")], taken);

        // The first run has quit its engine, so the second half needs a new one and must use it
        // rather than _engine.
        GameEngine.Reset();
        var engine = GameEngine.Current;
        var runner = new ScriptRunner(Script.Parse("screenshot b.png\nquit"));
        new HeadlessHost(engine).Run(10, runner.BeforeFrame);
        Assert.True(engine.Log.Capture.ContainsPrefix("script line 1: no window in a headless run, so no screenshot was taken"));
        Assert.False(runner.Failed);
    }

    [Fact]
    public void Quit_asks_the_application_to_quit_and_nothing_after_it_runs()
    {
        var probe = Probe;
        var runner = Play("wait 0.05\nquit\nhold W 5");

        Assert.True(_engine.QuitRequested);
        Assert.True(_engine.HasShutDown);
        Assert.Equal(3, runner.Current?.Line);
        Assert.Equal(0, probe.FramesHeld(Key.W));
        Assert.InRange(_engine.Clock.UnscaledTime, 0.05, 0.05 + Step + 1e-6);
    }

    private sealed class ButtonOnFirstFrame : Component
    {
        public Action OnPress = () => { };

        protected internal override void OnFirstFrame() =>
            Ironweb.Engine.Interface.Ui.Button(Object.Scene, "Go", "Go", Ironweb.Engine.Interface.Anchor.Center, Vector2.Zero, new Vector2(200, 60), OnPress);
    }

    private sealed class ButtonLater : Component
    {
        public float Seconds;
        public Action OnPress = () => { };

        /// <summary>
        /// InvokeLater finds the method by its name, so Show is called although no code refers to
        /// it directly.
        /// </summary>
        protected internal override void OnFirstFrame() => InvokeLater(nameof(Show), Seconds);

        private void Show() =>
            Ironweb.Engine.Interface.Ui.Button(Object.Scene, "OnShootState MachineGun", "FIRE", Ironweb.Engine.Interface.Anchor.Center, Vector2.Zero, new Vector2(200, 60), OnPress);
    }

    private sealed class LoadLater : Component
    {
        public string SceneName = string.Empty;
        public float Seconds;

        protected internal override void OnFirstFrame() => InvokeLater(nameof(Load), Seconds);

        private void Load() => Engine.Scenes.Load(SceneName);
    }

    private sealed class InputProbe : Component
    {
        /// <summary>
        /// Counts per key. A key that was never seen has no entry and reads as zero.
        /// </summary>
        private readonly Dictionary<Key, int> _held = [];
        private readonly Dictionary<Key, int> _down = [];
        private readonly Dictionary<Key, int> _up = [];

        public int VerticalFrames { get; private set; }

        public Vector2 TotalMouseDelta { get; private set; }

        public int FramesHeld(Key key) => _held.GetValueOrDefault(key);

        public int DownEvents(Key key) => _down.GetValueOrDefault(key);

        public int UpEvents(Key key) => _up.GetValueOrDefault(key);

        protected internal override void OnFrame()
        {
            // Only these two keys are watched. A test asking about another key would get zero
            // whatever happened, so add the key here first.
            foreach (var key in new[] { Key.Space, Key.W })
            {
                if (Input.GetKey(key))
                    _held[key] = FramesHeld(key) + 1;
                if (Input.GetKeyDown(key))
                    _down[key] = DownEvents(key) + 1;
                if (Input.GetKeyUp(key))
                    _up[key] = UpEvents(key) + 1;
            }
            // Counts frames with a clear forward push, which is how a test sees that a key reached
            // the axis.
            if (Input.GetAxis(InputState.Vertical) > 0.5f)
                VerticalFrames++;
            TotalMouseDelta += Input.MouseDelta;
        }
    }
}
