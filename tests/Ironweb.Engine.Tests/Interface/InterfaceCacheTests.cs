using System.Numerics;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;

namespace Ironweb.Engine.Tests.Interface;

public class InterfaceCacheTests
{
    /// <summary>A small menu: a panel with a title, a button and a bar.</summary>
    private static (UiFixture Ui, Text Title, Button Button, Image Bar, Panel Panel) Menu()
    {
        var ui = new UiFixture();
        var panel = Ui.Panel(ui.Engine.Scenes.Active, "Window", Anchor.Center, Vector2.Zero, new Vector2(600f, 400f), new Engine.Rendering.ColorRgba(0.1f, 0.1f, 0.1f, 0.9f));
        var title = Ui.Text(panel.Object, "Title", "SETTINGS", Anchor.Top, new Vector2(0f, 40f), new Vector2(400f, 40f), 30f, TextAlign.Center, Engine.Rendering.ColorRgba.White);
        var button = Ui.Button(panel.Object, "Close", "CLOSE", Anchor.Bottom, new Vector2(0f, -40f), new Vector2(200f, 56f), () => { });
        var bar = Ui.Image(panel.Object, "Bar", Anchor.Center, Vector2.Zero, new Vector2(300f, 20f), IconKind.None, Engine.Rendering.ColorRgba.White);
        bar.FillMethod = FillMethod.Horizontal;
        ui.Step();
        return (ui, title, button, bar, panel);
    }

    /// <summary>Runs frames as the window would (lay out, then decide) and counts the ways they were drawn.</summary>
    private static (int Direct, int Rebuild, int Cached) Frames(UiFixture ui, InterfaceCache cache, int frames, Action<int>? each = null)
    {
        var counts = (Direct: 0, Rebuild: 0, Cached: 0);
        for (var i = 0; i < frames; i++)
        {
            each?.Invoke(i);
            ui.Step();
            ui.Ui.Layout(1280, 720);
            switch (cache.Decide(ui.Ui))
            {
                case InterfaceDraw.Direct: counts.Direct++; break;
                case InterfaceDraw.Rebuild: counts.Rebuild++; break;
                default: counts.Cached++; break;
            }
        }
        return counts;
    }

    [Fact]
    public void A_still_interface_is_built_once_and_then_shown_from_the_cache()
    {
        var (ui, _, _, _, _) = Menu();
        var cache = new InterfaceCache();
        var counts = Frames(ui, cache, 100);
        Assert.Equal((InterfaceCache.StillFramesToCache, 1), (counts.Direct, counts.Rebuild));
        Assert.Equal(100 - InterfaceCache.StillFramesToCache - 1, counts.Cached);
        Assert.Equal(1, cache.Rebuilds);
    }

    public static TheoryData<string, Action<Text, Button, Image, Panel>> Changes => new()
    {
        { "a text's words", (t, _, _, _) => t.Content = "OPTIONS" },
        { "a text's colour", (t, _, _, _) => t.Color = new Engine.Rendering.ColorRgba(1f, 0f, 0f) },
        { "a button's label", (_, b, _, _) => b.Label = "BACK" },
        { "a button switched off", (_, b, _, _) => b.Interactable = false },
        { "a bar's fill", (_, _, i, _) => i.FillAmount = 0.4f },
        { "a panel's opacity, which its children share", (_, _, _, p) => p.Opacity = 0.5f },
        { "a panel moved", (_, _, _, p) => p.Position = new Vector2(10f, 0f) },
        { "a child hidden", (_, b, _, _) => b.Object.SetShown(false) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_change_rebuilds_the_cache_once_and_nothing_else_does(string what, Action<Text, Button, Image, Panel> change)
    {
        var (ui, title, button, bar, panel) = Menu();
        var cache = new InterfaceCache();
        Frames(ui, cache, 20);
        Assert.Equal(1, cache.Rebuilds);

        change(title, button, bar, panel);
        var after = Frames(ui, cache, 60);

        Assert.True(cache.Rebuilds == 2, $"{what}: {cache.Rebuilds} rebuilds");
        Assert.True(after.Cached > 30, $"{what}: only {after.Cached} frames from the cache");
    }

    [Fact]
    public void Hovering_a_button_and_a_new_window_size_rebuild_it_too()
    {
        var (ui, _, button, _, _) = Menu();
        var cache = new InterfaceCache();
        Frames(ui, cache, 10);
        var centre = new Vector2(button.ScreenRect.X + (button.ScreenRect.Width / 2f), button.ScreenRect.Y + (button.ScreenRect.Height / 2f));
        ui.Engine.Input.FeedMousePosition(centre);
        // The hover colour eases in over a few frames; each of those differs, then it stands still.
        Frames(ui, cache, 40);
        Assert.Equal(2, cache.Rebuilds);

        ui.Step();
        ui.Ui.Layout(1600, 900);
        Assert.Equal(InterfaceDraw.Direct, cache.Decide(ui.Ui));
    }

    [Fact]
    public void An_interface_that_changes_every_frame_is_drawn_directly_and_never_cached()
    {
        var (ui, _, _, bar, _) = Menu();
        var cache = new InterfaceCache();
        var counts = Frames(ui, cache, 60, i => bar.FillAmount = i / 60f);
        Assert.Equal((60, 0, 0), counts);
        Assert.Equal(0, cache.Rebuilds);
    }
}
