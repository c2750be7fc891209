/*
 * Plays a user against the interface through UiFixture, which feeds pointer and key input and
 * steps the engine's frames. Most tests place buttons that add their name to a shared log when
 * pressed, so the log's content and order show which button answered, how often and when. The
 * cases cover what makes a click, which of several overlapping widgets receives it, keys bound to
 * buttons, pausing and handlers that throw. The second class checks the press sound and the report
 * that the pointer is over the interface.
 */
using System.Numerics;
using Ironweb.Engine.Input;
using Ironweb.Engine.Interface;

namespace Ironweb.Engine.Tests.Interface;

public class ButtonTests
{
    /// <summary>
    /// Serves both as a button's place and as the pointer's position, so a click here lands on the
    /// button put here.
    /// </summary>
    private static readonly Vector2 Spot = new(400, 300);

    [Fact]
    public void A_click_is_a_press_and_release_over_the_same_button()
    {
        var f = new UiFixture();
        var log = new List<string>();
        UiFixture.CountingButton(log, "A", Spot);
        UiFixture.CountingButton(log, "B", Spot + new Vector2(300, 0));
        var a = Spot;
        var b = Spot + new Vector2(300, 0);

        f.Down(a);
        Assert.Empty(log); // nothing on the way down
        f.Up(a);
        Assert.Equal(["A"], log);

        f.Down(a);
        f.Up(b); // dragged off A onto B: neither
        f.Down(new Vector2(5, 5)); // pressed on empty space...
        f.Up(b); // ...released over B: no
        Assert.Equal(["A"], log);

        f.Down(b);
        f.MoveTo(a);
        f.MoveTo(b); // wandering off and back still counts
        f.Up(b);
        Assert.Equal(["A", "B"], log);
    }

    [Fact]
    public void A_press_and_release_fed_between_the_same_two_frames_is_one_click()
    {
        var f = new UiFixture();
        var log = new List<string>();
        UiFixture.CountingButton(log, "A", Spot);
        f.Step();
        f.Engine.Input.FeedMousePosition(Spot);
        // No step runs between press and release, so the mouse button is up again before the
        // interface looks. The click has to come from the frame's edges, not from the held state,
        // and the three steps afterwards show that it counts once.
        f.Engine.Input.FeedMouseButton(MouseButton.Left, true);
        f.Engine.Input.FeedMouseButton(MouseButton.Left, false);
        f.Step(3);
        Assert.Equal(["A"], log);
    }

    /// <summary>
    /// What is laid over the button named Bottom. The two plain buttons on top take the click,
    /// BlockingPanel swallows it, and the rest let it through.
    /// </summary>
    public enum Cover
    {
        NewerButton,
        HigherSortOrderButton,
        HiddenButton,
        SwitchedOffButton,
        NotInteractableButton,
        BlockingPanel,
        PassThroughPanel,
        TextOnTop,
    }

    [Theory]
    [InlineData(Cover.NewerButton, "Top")]
    [InlineData(Cover.HigherSortOrderButton, "Top")]
    [InlineData(Cover.HiddenButton, "Bottom")]
    [InlineData(Cover.SwitchedOffButton, "Bottom")]
    [InlineData(Cover.NotInteractableButton, "Bottom")]
    [InlineData(Cover.BlockingPanel, null)]
    [InlineData(Cover.PassThroughPanel, "Bottom")]
    [InlineData(Cover.TextOnTop, "Bottom")]
    public void The_click_reaches_the_topmost_shown_interactable_button(Cover cover, string? expected)
    {
        var f = new UiFixture();
        var log = new List<string>();
        Widget top;
        // Top is made first here, so creation order alone would put Bottom over it and only the
        // higher SortOrder can make it win. In the other cases the cover is made last and lies on
        // top for that reason.
        if (cover == Cover.HigherSortOrderButton)
        {
            top = UiFixture.CountingButton(log, "Top", Spot);
            top.SortOrder = 1;
            UiFixture.CountingButton(log, "Bottom", Spot);
        }
        else
        {
            UiFixture.CountingButton(log, "Bottom", Spot);
            // The panel's place counts from the centre, so Spot becomes (400 - 640, 300 - 360) =
            // (-240, -60). The text counts from the top left: its 300 by 100 box starts at (250,
            // 250), which puts Spot in its middle.
            top = cover switch
            {
                Cover.BlockingPanel or Cover.PassThroughPanel => Ui.Panel(f.Engine.Scenes.Active, "Top", Anchor.Center, Spot - new Vector2(640, 360), new Vector2(300, 300)),
                Cover.TextOnTop => Ui.Text(f.Engine.Scenes.Active, "Top", "Hello", Anchor.TopLeft, Spot - new Vector2(150, 50), new Vector2(300, 100)),
                _ => UiFixture.CountingButton(log, "Top", Spot),
            };
        }
        switch (cover)
        {
            case Cover.HiddenButton: top.Object.SetShown(false); break;
            case Cover.SwitchedOffButton: top.Enabled = false; break;
            // The cast holds because this case took the last arm of the switch above, which makes
            // a button.
            case Cover.NotInteractableButton: ((Button)top).Interactable = false; break;
            case Cover.PassThroughPanel: top.BlocksPointer = false; break;
        }

        f.Click(Spot);

        // A null expectation stands for an empty log: the click must not fall through the panel to
        // Bottom.
        Assert.Equal(expected is null ? [] : [expected], log);
    }

    [Fact]
    public void An_icon_on_a_button_hands_the_click_to_the_button()
    {
        var f = new UiFixture();
        var log = new List<string>();
        var button = UiFixture.CountingButton(log, "Settings", Spot);
        // The icon is a child of the button with no offset from its centre, so the pointer at Spot
        // is over both.
        Ui.Image(button.Object, "Gear", Anchor.Center, Vector2.Zero, new Vector2(40, 40), IconKind.Gear);
        f.Click(Spot);
        Assert.Equal(["Settings"], log);
    }

    [Fact]
    public void Hover_and_held_looks_follow_the_pointer_and_a_captured_cursor_hovers_nothing()
    {
        var f = new UiFixture();
        var log = new List<string>();
        var a = UiFixture.CountingButton(log, "A", Spot);
        f.MoveTo(Spot);
        Assert.Equal(ButtonState.Hovered, a.State);
        Assert.Same(a, f.Ui.HoveredButton);
        f.Down(Spot);
        Assert.Equal(ButtonState.Pressed, a.State);
        // The mouse button is still down here: leaving the button must end the held look without
        // waiting for the release.
        f.MoveTo(new Vector2(5, 5));
        Assert.False(a.IsHeld);
        f.Up(new Vector2(5, 5));
        // Gives any look that lingers after the press time to end before Normal is expected.
        f.Step(30);
        Assert.Equal(ButtonState.Normal, a.State);
        // No step follows, so State has to reflect Interactable at once.
        a.Interactable = false;
        Assert.Equal(ButtonState.Disabled, a.State);
        a.Interactable = true;

        // The same click would press the button with a free cursor. The log is still empty from
        // before, because the earlier press was released off the button.
        f.Engine.Input.CursorCaptured = true;
        f.Click(Spot);
        Assert.Null(f.Ui.HoveredButton);
        Assert.Empty(log);
    }

    [Fact]
    public void A_key_presses_the_topmost_shown_pressable_button_bound_to_it()
    {
        var f = new UiFixture();
        var log = new List<string>();
        UiFixture.CountingButton(log, "Low", new Vector2(200, 200), key: Key.E);
        // Low and High do not overlap, so for a key topmost means the order of the widgets, in
        // which the later High comes first.
        var high = UiFixture.CountingButton(log, "High", new Vector2(600, 200), key: Key.E);
        UiFixture.CountingButton(log, "Other", new Vector2(900, 200), key: Key.Q);

        f.PressKey(Key.E);
        Assert.Equal(["High"], log);

        f.Engine.Input.FeedKey(Key.E, true);
        f.Step(10); // held: no repeats
        f.Engine.Input.FeedKey(Key.E, false);
        f.Step();
        Assert.Equal(["High", "High"], log);

        // High drops out in two separate ways, first shown but not interactable, then interactable
        // but hidden. Each time E must fall to Low, which gives the two Low entries.
        high.Interactable = false;
        f.PressKey(Key.E);
        high.Interactable = true;
        high.Object.SetShown(false);
        f.PressKey(Key.E);
        Assert.Equal(["High", "High", "Low", "Low"], log);

        f.PressKey(Key.Q);
        Assert.Equal("Other", log[^1]);
        Assert.Equal("E", high.KeyCapText);
    }

    [Fact]
    public void Buttons_work_while_the_game_is_paused()
    {
        var f = new UiFixture();
        var log = new List<string>();
        var pause = UiFixture.CountingButton(log, "Resume", Spot, key: Key.Escape);
        // This replaces the handler the fixture gave, so it has to write the log entry itself as
        // well as end the pause.
        pause.OnClick = () =>
        {
            log.Add("Resume");
            f.Engine.Clock.TimeScale = 1f;
        };
        f.Engine.Clock.TimeScale = 0f;
        f.Click(Spot);
        Assert.Equal(["Resume"], log);
        Assert.Equal(1f, f.Engine.Clock.TimeScale);

        // The click has set the scale back to 1, so the game is paused again to test the key on
        // its own.
        f.Engine.Clock.TimeScale = 0f;
        f.PressKey(Key.Escape);
        Assert.Equal(["Resume", "Resume"], log);
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_frame_goes_on()
    {
        var f = new UiFixture();
        var log = new List<string>();
        var bad = UiFixture.CountingButton(log, "Bad", Spot);
        bad.OnClick = () => throw new InvalidOperationException("boom");
        UiFixture.CountingButton(log, "Good", new Vector2(900, 500), key: Key.G);
        // The key is fed without a step, so it is handled in the frames that Click runs, alongside
        // the handler that throws.
        f.Engine.Input.FeedKey(Key.G, true);
        f.Click(Spot);
        Assert.Equal(["Good"], log);
        Assert.Equal(1, f.Engine.ErrorCount);
    }

    [Fact]
    public void The_interface_reports_every_press_before_the_handler()
    {
        var f = new UiFixture();
        var log = new List<string>();
        UiFixture.CountingButton(log, "A", Spot);
        // Listener and handler write to the same log, so its order proves that the event comes
        // first.
        f.Ui.ButtonPressed += b => log.Add("pressed " + b.Name);
        f.Click(Spot);
        Assert.Equal(["pressed A", "A"], log);
    }
}

public class InterfaceSoundAndPointerTests
{
    [Fact]
    public void Every_press_plays_the_press_sound_once_when_one_is_set()
    {
        var f = new UiFixture();
        var log = new List<string>();
        UiFixture.CountingButton(log, "A", new Vector2(400, 300), key: Key.Space);
        var click = new Ironweb.Engine.Audio.AudioClip("click", new float[441], 1, 44100);
        // No sound is set yet, so this press is logged but silent. That is why four log entries go
        // with three plays: one by pointer, one by key and one by TryClick.
        f.Click(new Vector2(400, 300));
        f.Ui.PressSound = click;
        f.Click(new Vector2(400, 300));
        f.PressKey(Key.Space);
        // The button is named A and asked for as a, so the lookup must not depend on case.
        Assert.True(Ui.TryClick(f.Engine, "a", out _));
        Assert.Equal(3, Ironweb.Engine.Audio.AudioSystem.For(f.Engine).PlayCount("click"));
        Assert.Equal(4, log.Count);
    }

    [Theory]
    [InlineData(400, 300, true)]   // on the button
    [InlineData(700, 300, true)]   // on the panel
    [InlineData(1000, 300, false)] // on the pass-through backdrop only
    public void The_interface_says_when_the_pointer_is_over_it(float x, float y, bool expected)
    {
        var f = new UiFixture();
        var backdrop = Ui.Panel(f.Engine.Scenes.Active, "Backdrop", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        backdrop.BlocksPointer = false;
        // Covers x 600 to 800 and y 200 to 400, so (700, 300) lies on it while (1000, 300) has
        // only the backdrop beneath.
        Ui.Panel(f.Engine.Scenes.Active, "Side", Anchor.TopLeft, new Vector2(600, 200), new Vector2(200, 200));
        UiFixture.CountingButton([], "A", new Vector2(400, 300));
        f.MoveTo(new Vector2(x, y));
        Assert.Equal(expected, f.Ui.IsPointerOverInterface);
    }
}
