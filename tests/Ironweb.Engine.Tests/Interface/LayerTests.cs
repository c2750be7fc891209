/*
 * Checks which layer gets keys, clicks, script clicks and the focus when layers lie over a screen.
 * ScreenWithDialog puts a layer over two buttons that use the same keys as the layer does, so the
 * log of pressed names shows who answered. Showing or hiding a layer is followed by a frame before
 * its effect is checked. KeyWatcher stands for the game and records input that gets past the
 * interface.
 */
using System.Numerics;
using Ironweb.Engine.Input;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;

namespace Ironweb.Engine.Tests.Interface;

/// <summary>Only the layer on top answers; what it uses or lets lie does not reach what is beneath.</summary>
public sealed class LayerTests
{
    private static (UiFixture F, List<string> Log, SceneObject Dialog) ScreenWithDialog(UiLayerKind kind = UiLayerKind.Dialog)
    {
        var f = new UiFixture();
        var log = new List<string>();
        UiFixture.CountingButton(log, "Play", new Vector2(640, 200), key: Key.Enter);
        UiFixture.CountingButton(log, "Exit", new Vector2(640, 300), key: Key.Escape);
        var veil = Ui.Panel(f.Engine.Scenes.Active, "Dialog", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        veil.BlocksPointer = false; // even a veil that lets the pointer through must not expose the screen
        UiLayer.On(veil.Object, kind);
        // Shares Escape with Exit beneath. Its centre is at Y 560, well away from Play at 200, so
        // a click at Play's place cannot hit it by chance.
        Ui.Button(veil.Object, "Close", "Close", Anchor.Center, new Vector2(0, 200), new Vector2(200, 60), () => log.Add("Close"), Key.Escape);
        f.Step();
        return (f, log, veil.Object);
    }

    [Theory]
    [InlineData(UiLayerKind.Dialog)]
    [InlineData(UiLayerKind.Ad)]
    [InlineData(UiLayerKind.Panel)]
    public void Keys_clicks_and_script_clicks_reach_only_the_layer_on_top(UiLayerKind kind)
    {
        var (f, log, _) = ScreenWithDialog(kind);
        f.PressKey(Key.Enter);            // the dialog's focus is Close: Enter presses that, never Play beneath
        f.Click(new Vector2(640, 200));   // Play's place on the screen
        Assert.False(Ui.TryClick(f.Engine, "Play", out var error));
        Assert.Contains("under the open", error);
        Assert.Contains("\"Dialog\"", error);
        // The one entry is from Enter; the click and the script click added nothing.
        Assert.Equal(["Close"], log);
        // Close only writes to the log and leaves the layer open, so Escape presses it again and
        // Exit stays silent.
        f.PressKey(Key.Escape);
        Assert.Equal(["Close", "Close"], log);
    }

    [Fact]
    public void Closing_the_layer_gives_the_screen_back_its_keys_and_focus()
    {
        var (f, log, dialog) = ScreenWithDialog();
        dialog.SetShown(false);
        f.Step();
        // The screen's own buttons are on no layer, so closing the only one leaves none on top.
        Assert.Null(f.Ui.TopLayer);
        Assert.Equal("Play", f.Ui.FocusedButton?.Name);
        f.PressKey(Key.Escape);
        Assert.True(Ui.TryClick(f.Engine, "Play", out var error), error);
        Assert.Equal(["Exit", "Play"], log);
    }

    [Fact]
    public void A_modal_layer_keeps_every_key_and_the_mouse_from_the_game()
    {
        var (f, _, _) = ScreenWithDialog();
        var seen = new List<string>();
        f.Engine.CreateObject("Game").AddComponent(new KeyWatcher { Seen = seen });
        // The keys and the mouse button are fed as down and not released, so they are held through
        // both frames.
        f.Engine.Input.FeedKey(Key.W, true);
        f.Engine.Input.FeedKey(Key.Space, true);
        f.Engine.Input.FeedMouseButton(MouseButton.Right, true);
        f.Step(2);
        Assert.Empty(seen);
        Assert.Equal(0f, f.Engine.Input.GetAxis(InputState.Vertical));
    }

    [Fact]
    public void Of_two_layers_of_a_kind_the_later_shown_is_on_top_and_a_higher_kind_wins_whatever_the_order()
    {
        var f = new UiFixture();
        var log = new List<string>();
        // Builds a layer with one button and leaves it hidden, so the order of showing can differ
        // from the order of creation. The Y values keep the panels apart.
        SceneObject Layer(string name, UiLayerKind kind, float y)
        {
            var p = Ui.Panel(f.Engine.Scenes.Active, name, Anchor.TopLeft, new Vector2(0, y), new Vector2(400, 100));
            UiLayer.On(p.Object, kind);
            Ui.Button(p.Object, name + "Button", name, Anchor.Center, Vector2.Zero, new Vector2(100, 40), () => log.Add(name));
            p.Object.SetShown(false);
            return p.Object;
        }
        var ad = Layer("Ad", UiLayerKind.Ad, 0);
        var first = Layer("First", UiLayerKind.Dialog, 200);
        var second = Layer("Second", UiLayerKind.Dialog, 400);
        // Second is shown first although it was created last, so First on top can only come from
        // being shown later.
        second.SetShown(true);
        first.SetShown(true);
        f.Step();
        Assert.Equal("First", f.Ui.TopLayer?.Name);
        ad.SetShown(true);
        f.Step();
        Assert.Equal("Ad", f.Ui.TopLayer?.Name);
        Assert.False(Ui.TryClick(f.Engine, "First", out _));
        // With both layers above it hidden, Second is on top without being shown again.
        ad.SetShown(false);
        first.SetShown(false);
        f.Step();
        Assert.True(Ui.TryClick(f.Engine, "Second", out var error), error);
        Assert.Equal(["Second"], log);
    }

    /// <summary>
    /// Space counts on the frame it goes down, W and the right button on each frame they are held.
    /// </summary>
    private sealed class KeyWatcher : Component
    {
        public List<string> Seen = null!;

        protected internal override void OnFrame()
        {
            if (Input.GetKeyDown(Key.Space) || Input.GetKey(Key.W))
                Seen.Add("key");
            if (Input.GetMouseButton(MouseButton.Right))
                Seen.Add("mouse");
        }
    }
}
