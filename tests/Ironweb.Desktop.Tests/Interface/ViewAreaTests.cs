/*
 * Builds small interfaces in a fresh engine, lays them out at a window size and compares the area
 * ViewArea.Of leaves for the 3D view with an expected rectangle. Each case is a builder that
 * places panels through Bar. The cases that expect the full window each break one condition for
 * hiding the view, such as opacity, square corners, full width or touching an edge.
 */
using System.Numerics;
using Ironweb.Desktop.Interface;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Rendering;

namespace Ironweb.Desktop.Tests.Interface;

/// <summary>
/// Opaque bars across an edge of the window hide the 3D view under them, so it is drawn only in
/// the rest (with a margin of <see cref="ViewArea.Margin"/> pixels). A bar the view shows through
/// in any way hides nothing.
/// </summary>
public class ViewAreaTests
{
    private const int M = ViewArea.Margin;

    /// <summary>
    /// Layout has to run before the draw list and scale are read, as both depend on the window
    /// size. Reset keeps panels of an earlier case out of this one.
    /// </summary>
    private static UiRect Area(int width, int height, Action<Engine.Objects.Scene> build)
    {
        var engine = GameEngine.Reset();
        build(engine.Scenes.Active);
        var ui = UiSystem.For(engine);
        ui.Layout(width, height);
        return ViewArea.Of(ui.DrawList, width, height, ui.Scale);
    }

    private static Panel Bar(Engine.Objects.Scene scene, string name, Anchor anchor, Vector2 position, Vector2 size, float alpha = 1f)
    {
        // Corners are set square because a rounded bar hides nothing. The panel is returned so
        // that a case can change a single property of it.
        var panel = Ui.Panel(scene, name, anchor, position, size, ColorRgba.Black.WithAlpha(alpha));
        panel.CornerRadius = 0f;
        return panel;
    }

    private static void Letterbox(Engine.Objects.Scene scene)
    {
        Bar(scene, "Top", Anchor.StretchTop, Vector2.Zero, new Vector2(0f, 64f));
        Bar(scene, "Bottom", Anchor.StretchBottom, Vector2.Zero, new Vector2(0f, 64f));
    }

    /// <summary>
    /// Rectangles are x, y, width, height. With 64-pixel bars at 720 high, the view starts at 64 -
    /// M and is 720 - 128 + 2M high, reaching M under each bar. At 1920 by 1080 the interface is
    /// scaled by 1.5, so the same bars are 96 high.
    /// </summary>
    public static TheoryData<string, int, int, Action<Engine.Objects.Scene>, UiRect> Cases => new()
    {
        { "a cut scene's bars, top and bottom", 1280, 720, Letterbox, new UiRect(0, 64 - M, 1280, 720 - 128 + (2 * M)) },
        { "the same bars in a larger window, scaled with the interface", 1920, 1080, Letterbox, new UiRect(0, 96 - M, 1920, 1080 - 192 + (2 * M)) },
        { "a full-height panel down the left side", 1280, 720, s => Bar(s, "Side", Anchor.TopLeft, Vector2.Zero, new Vector2(460f, 720f)), new UiRect(460 - M, 0, 1280 - 460 + M, 720) },
        { "two bars stacked on the top edge, the lower one listed first", 1280, 720, s =>
            {
                // This bar covers rows 40 to 80 and touches the edge only by way of the upper one.
                // Listed first, it is missed by a single pass that grows the covered strip in list
                // order.
                Bar(s, "Lower", Anchor.StretchTop, new Vector2(0f, 40f), new Vector2(0f, 40f));
                Bar(s, "Upper", Anchor.StretchTop, Vector2.Zero, new Vector2(0f, 40f));
            }, new UiRect(0, 80 - M, 1280, 720 - 80 + M) },
        { "a see-through bar", 1280, 720, s => Bar(s, "Top", Anchor.StretchTop, Vector2.Zero, new Vector2(0f, 64f), alpha: 0.88f), new UiRect(0, 0, 1280, 720) },
        { "a bar with rounded corners", 1280, 720, s => Bar(s, "Top", Anchor.StretchTop, Vector2.Zero, new Vector2(0f, 64f)).CornerRadius = 10f, new UiRect(0, 0, 1280, 720) },
        { "a bar fading in", 1280, 720, s => Bar(s, "Top", Anchor.StretchTop, Vector2.Zero, new Vector2(0f, 64f)).Opacity = 0.6f, new UiRect(0, 0, 1280, 720) },
        { "a bar short of the window's width", 1280, 720, s => Bar(s, "Top", Anchor.Top, Vector2.Zero, new Vector2(1200f, 64f)), new UiRect(0, 0, 1280, 720) },
        { "a bar in the middle of the window", 1280, 720, s => Bar(s, "Middle", Anchor.StretchTop, new Vector2(0f, 300f), new Vector2(0f, 64f)), new UiRect(0, 0, 1280, 720) },
        { "a hidden bar", 1280, 720, s => Bar(s, "Top", Anchor.StretchTop, Vector2.Zero, new Vector2(0f, 64f)).Object.SetShown(false), new UiRect(0, 0, 1280, 720) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_view_is_drawn_only_where_no_opaque_edge_bar_hides_it(string what, int width, int height, Action<Engine.Objects.Scene> build, UiRect expected)
    {
        var area = Area(width, height, build);
        // The message carries the case's description and both rectangles, since the builder itself
        // says nothing readable in a failure.
        Assert.True(expected == area, $"{what}: {area}, not {expected}");
    }
}
