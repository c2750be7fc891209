/*
 * Checks how the focus moves between buttons and which button or game component gets a key or pad
 * press. Most tests start from Cross, which lays out five buttons and lets the focus settle on the
 * middle one, then press keys or pad buttons one at a time and read the log of pressed names.
 * DownWatcher plays the part of the game: it records the key presses it can still see, which shows
 * what the interface has used up and what it has let through.
 */
using System.Numerics;
using Ironweb.Engine.Input;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;

namespace Ironweb.Engine.Tests.Interface;

/// <summary>A menu driven with the keys and the pad: the focus lands on the main action, moves by direction and presses.</summary>
public sealed class FocusTests
{
    // A plus sign of buttons: Middle with Up, Down, Left and Right around it; Middle is the main action.
    private static (UiFixture F, List<string> Log) Cross()
    {
        var f = new UiFixture();
        var log = new List<string>();
        UiFixture.CountingButton(log, "Up", new Vector2(640, 160));
        UiFixture.CountingButton(log, "Left", new Vector2(340, 360));
        UiFixture.CountingButton(log, "Middle", new Vector2(640, 360)).IsMainAction = true;
        UiFixture.CountingButton(log, "Right", new Vector2(940, 360));
        UiFixture.CountingButton(log, "Down", new Vector2(640, 560));
        // The focus is placed during a frame, so one has to run before the first key of a test.
        f.Step();
        return (f, log);
    }

    /// <summary>
    /// Each row gives the keys pressed in turn, starting from Middle, and the button Enter must
    /// then press. Left, Right, Right goes to Left, back to Middle and on to Right; three Tabs go
    /// to Right, Down and round to Up.
    /// </summary>
    public static TheoryData<Key[], string> KeyWalks => new()
    {
        { [], "Middle" },
        { [Key.Up], "Up" },
        { [Key.Up, Key.Up], "Up" },              // an edge stops the focus
        { [Key.Left, Key.Right, Key.Right], "Right" },
        { [Key.Down, Key.Up, Key.Left], "Left" },
        { [Key.Tab], "Right" },                  // reading order: Up, Left, Middle, Right, Down
        { [Key.Tab, Key.Tab, Key.Tab], "Up" },   // round from the last to the first
    };

    [Theory]
    [MemberData(nameof(KeyWalks))]
    public void The_keys_walk_the_focus_and_Enter_presses_where_it_ends(Key[] keys, string pressed)
    {
        var (f, log) = Cross();
        foreach (var key in keys)
            f.PressKey(key);
        f.PressKey(Key.Enter);
        // Exactly one entry is expected, so walking over a button must not press it.
        Assert.Equal([pressed], log);
    }

    /// <summary>
    /// Rows read as in KeyWalks, with A in place of Enter: right, left, left goes to Right, Middle
    /// and then Left.
    /// </summary>
    public static TheoryData<PadButton[], string> PadWalks => new()
    {
        { [], "Middle" },
        { [PadButton.DpadDown], "Down" },
        { [PadButton.DpadRight, PadButton.DpadLeft, PadButton.DpadLeft], "Left" },
    };

    [Theory]
    [MemberData(nameof(PadWalks))]
    public void The_d_pad_walks_the_focus_and_A_presses_where_it_ends(PadButton[] buttons, string pressed)
    {
        var (f, log) = Cross();
        foreach (var b in buttons)
            PressPad(f, b);
        PressPad(f, PadButton.A);
        Assert.Equal([pressed], log);
        Assert.Equal(InputDevice.Gamepad, f.Engine.Input.LastDevice);
    }

    [Fact]
    public void A_key_used_by_the_interface_does_not_reach_the_game_in_the_same_frame()
    {
        var (f, log) = Cross();
        var seen = new List<Key>();
        f.Engine.CreateObject("Game").AddComponent(new DownWatcher { Seen = seen });
        f.PressKey(Key.Space);
        f.PressKey(Key.Down);
        Assert.Equal(["Middle"], log);
        // The watcher looks for both keys, yet sees neither: Space was used to press Middle and
        // Down to move the focus.
        Assert.Empty(seen);
    }

    [Fact]
    public void Space_presses_the_button_that_has_it_for_its_key_and_the_focus_only_when_none_does()
    {
        var (f, log) = Cross();
        f.PressKey(Key.Space);
        Assert.Equal(["Middle"], log);
        var pause = UiFixture.CountingButton(log, "Pause", new Vector2(140, 620));
        pause.Key = Key.Space;
        pause.Pad = PadButton.X;
        f.Step();
        // Moves the focus off Middle, so a Space that wrongly went to the focus would log Right
        // instead of Pause. Enter is bound to no button and still presses the focused one, which
        // gives the last entry.
        f.PressKey(Key.Right);
        f.PressKey(Key.Space);
        PressPad(f, PadButton.X);
        f.PressKey(Key.Enter);
        Assert.Equal(["Middle", "Pause", "Pause", "Right"], log);
        Assert.Equal(PadButton.X, pause.EffectivePadButton);
    }

    [Fact]
    public void The_pointer_moving_onto_a_button_takes_the_focus_and_a_resting_pointer_does_not_take_it_back()
    {
        var (f, log) = Cross();
        f.MoveTo(new Vector2(940, 360));
        Assert.Equal("Right", f.Ui.FocusedButton?.Name);
        // The pointer still rests on Right while the key moves the focus to Middle. The three
        // frames that follow bring no pointer movement, so the focus must stay: it follows the
        // pointer's moves, not its position.
        f.PressKey(Key.Left);
        f.Step(3);
        Assert.Equal("Middle", f.Ui.FocusedButton?.Name);
        Assert.Empty(log);
    }

    [Fact]
    public void A_layer_that_is_not_navigable_keeps_the_arrows_and_Space_for_the_game()
    {
        var f = new UiFixture();
        var log = new List<string>();
        var root = f.Engine.CreateObject("Hud");
        // Without navigation the layer gets no focus, but its buttons still answer the keys bound
        // to them.
        UiLayer.On(root, UiLayerKind.Screen, navigable: false);
        Ui.Button(root, "Interact", "Interact", Anchor.Center, Vector2.Zero, new Vector2(200, 60), () => log.Add("Interact"), Key.E);
        var seen = new List<Key>();
        f.Engine.CreateObject("Game").AddComponent(new DownWatcher { Seen = seen });
        f.Step();
        f.PressKey(Key.Space);
        f.PressKey(Key.E);
        Assert.Null(f.Ui.FocusedButton);
        Assert.Equal(["Interact"], log);
        // Space has no use in this layer and reaches the game. E is missing although the watcher
        // looks for it, because the Interact button used it.
        Assert.Equal([Key.Space], seen);
    }

    /// <summary>
    /// Press and release each get a frame, so pressing the same button twice in a row, as a walk
    /// may do, gives two separate down edges.
    /// </summary>
    private static void PressPad(UiFixture f, PadButton button)
    {
        f.Engine.Input.FeedPadButton(button, true);
        f.Step();
        f.Engine.Input.FeedPadButton(button, false);
        f.Step();
    }

    private sealed class DownWatcher : Component
    {
        /// <summary>
        /// Has to be set before the first frame, as the tests do in the initializer; OnFrame adds
        /// to it without a null check.
        /// </summary>
        public List<Key> Seen = null!;

        protected internal override void OnFrame()
        {
            // Keys that go down in the same frame are recorded in this order, not in the order
            // they were pressed.
            foreach (var key in new[] { Key.Space, Key.Down, Key.Enter, Key.E })
            {
                if (Input.GetKeyDown(key))
                    Seen.Add(key);
            }
        }
    }
}
