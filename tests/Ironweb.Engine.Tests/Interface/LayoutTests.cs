/*
 * Checks where widgets end up in the window, in what order they are drawn, how a text is split
 * into lines and how opacity is passed down. A test builds widgets under the active scene, steps
 * the fixture once so that the layout runs, and then reads results such as ScreenRect, Scale or
 * DrawList. These results follow a changed property only after the next step. Positions and sizes
 * are given in canvas units and scaled to the window, so the expected boxes are in window pixels.
 */
using System.Numerics;
using Ironweb.Engine.Interface;

namespace Ironweb.Engine.Tests.Interface;

public class LayoutTests
{
    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720. BottomRight at 1280 by 720 gives
    /// X = 1280 - 10 - 100 = 1170; at scale 1.5 it is 1920 - 15 - 150 = 1755. A stretched widget
    /// adds its size to its parent's: -40 at scale 0.8 takes 32 from 1024 and leaves 992, with 16
    /// on each side.
    /// </summary>
    public static TheoryData<Anchor, float, float, float, float, int, int, UiRect> PlacedCases => new()
    {
        // anchor, position, size, window, expected box in window pixels
        { Anchor.TopLeft, 10, 20, 100, 50, 1280, 720, new UiRect(10, 20, 100, 50) },
        { Anchor.TopLeft, 10, 20, 100, 50, 1920, 1080, new UiRect(15, 30, 150, 75) },
        { Anchor.BottomRight, -10, -10, 100, 50, 1280, 720, new UiRect(1170, 660, 100, 50) },
        { Anchor.BottomRight, -10, -10, 100, 50, 1920, 1080, new UiRect(1755, 990, 150, 75) },
        { Anchor.Center, 0, 0, 200, 100, 1920, 1080, new UiRect(810, 465, 300, 150) },
        { Anchor.Center, 40, -20, 200, 100, 1280, 720, new UiRect(580, 290, 200, 100) },
        // 4:3 is narrower: the width decides the scale (0.8) and the extra height stays usable.
        { Anchor.TopRight, -20, 20, 100, 50, 1024, 768, new UiRect(928, 16, 80, 40) },
        { Anchor.Bottom, 0, -10, 100, 50, 1024, 768, new UiRect(472, 720, 80, 40) },
        { Anchor.Stretch, 0, 0, -40, -40, 1024, 768, new UiRect(16, 16, 992, 736) },
        // Ultra-wide: the height decides (scale 1) and right-anchored widgets sit at the real edge.
        { Anchor.Right, 0, 0, 100, 100, 2560, 720, new UiRect(2460, 310, 100, 100) },
        { Anchor.StretchTop, 0, 0, 0, 60, 2560, 720, new UiRect(0, 0, 2560, 60) },
    };

    [Theory]
    [MemberData(nameof(PlacedCases))]
    public void Top_widgets_are_placed_by_anchor_and_scaled_to_the_window(Anchor anchor, float x, float y, float w, float h, int screenW, int screenH, UiRect expected)
    {
        var f = new UiFixture(screenW, screenH);
        var panel = Ui.Panel(f.Engine.Scenes.Active, "P", anchor, new Vector2(x, y), new Vector2(w, h));
        f.Step();
        AssertRect(expected, panel.ScreenRect);
    }

    /// <summary>
    /// For 2560 by 1080 the ratios are 2 and 1.5, so the scale is 1.5 and the canvas is 2560 / 1.5
    /// = 1706.667 wide. One side of the canvas keeps its reference length and the other is at least
    /// as long as its own.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f, 1280f, 720f)]
    [InlineData(1920, 1080, 1.5f, 1280f, 720f)]
    [InlineData(1024, 768, 0.8f, 1280f, 960f)]
    [InlineData(2560, 1080, 1.5f, 1706.667f, 720f)]
    public void The_canvas_keeps_the_reference_size_along_the_tighter_side(int w, int h, float scale, float canvasW, float canvasH)
    {
        var f = new UiFixture(w, h);
        Ui.Panel(f.Engine.Scenes.Active, "P", Anchor.Center, Vector2.Zero, new Vector2(10, 10));
        f.Step();
        Assert.Equal(scale, f.Ui.Scale, 3);
        Assert.Equal(canvasW, f.Ui.CanvasSize.X, 2);
        Assert.Equal(canvasH, f.Ui.CanvasSize.Y, 2);
    }

    [Fact]
    public void A_child_is_laid_out_in_its_parent_widget_even_through_plain_objects()
    {
        var f = new UiFixture(1920, 1080);
        var window = Ui.Panel(f.Engine.Scenes.Active, "Window", Anchor.Center, Vector2.Zero, new Vector2(400, 300));
        var group = window.Object.AddChild("Group"); // no widget of its own
        // Its parent object has no widget, so the box it is anchored to has to be found further
        // up, in Window.
        var close = Ui.Button(group, "Close", "X", Anchor.TopRight, new Vector2(-10, 10), new Vector2(40, 40), null);
        var footer = Ui.Panel(window.Object, "Footer", Anchor.StretchBottom, Vector2.Zero, new Vector2(-20, 50));
        f.Step();

        // Window: 600x450 centred on 1920x1080 -> (660, 315).
        AssertRect(new UiRect(660, 315, 600, 450), window.ScreenRect);
        // At scale 1.5 the offset of 10 becomes 15 and the side of 40 becomes 60, which puts the
        // box at (1185, 330).
        AssertRect(new UiRect(660 + 600 - 15 - 60, 315 + 15, 60, 60), close.ScreenRect);
        // The width is 400 - 20 = 380 units, or 570 pixels, centred in the window's 600 and so 15
        // in from its left edge.
        AssertRect(new UiRect(675, 315 + 450 - 75, 570, 75), footer.ScreenRect);
        Assert.Same(window, close.ParentWidget);
    }

    [Fact]
    public void Moving_a_parent_moves_its_children_in_the_next_layout()
    {
        var f = new UiFixture();
        var parent = Ui.Panel(f.Engine.Scenes.Active, "Parent", Anchor.TopLeft, new Vector2(100, 100), new Vector2(200, 200));
        var child = Ui.Image(parent.Object, "Child", Anchor.Center, Vector2.Zero, new Vector2(20, 20));
        f.Step();
        Assert.Equal(new Vector2(200, 200), child.ScreenRect.Center);
        parent.Position = new Vector2(300, 50);
        // ScreenRect is refreshed by the layout, so without this step the child would still report
        // its old place. The parent's centre is now (300 + 100, 50 + 100).
        f.Step();
        Assert.Equal(new Vector2(400, 150), child.ScreenRect.Center);
    }

    [Fact]
    public void Draw_order_follows_sort_order_then_creation_and_children_come_after_their_parent()
    {
        var f = new UiFixture();
        var back = Ui.Panel(f.Engine.Scenes.Active, "Back", Anchor.Center, Vector2.Zero, new Vector2(10, 10));
        var front = Ui.Panel(f.Engine.Scenes.Active, "Front", Anchor.Center, Vector2.Zero, new Vector2(10, 10));
        front.SortOrder = 5;
        var later = Ui.Panel(f.Engine.Scenes.Active, "Later", Anchor.Center, Vector2.Zero, new Vector2(10, 10));
        var childA = Ui.Panel(back.Object, "ChildA", Anchor.Center, Vector2.Zero, new Vector2(5, 5));
        // Sort order counts among siblings: ChildA goes after ChildB but still before Later, whose
        // order is lower than ChildA's.
        childA.SortOrder = 1;
        var childB = Ui.Panel(back.Object, "ChildB", Anchor.Center, Vector2.Zero, new Vector2(5, 5));
        var hidden = Ui.Panel(back.Object, "Hidden", Anchor.Center, Vector2.Zero, new Vector2(5, 5));
        hidden.Object.SetShown(false);
        var off = Ui.Panel(later.Object, "Off", Anchor.Center, Vector2.Zero, new Vector2(5, 5));
        // Switches off only the widget, while Hidden above has its whole object hidden; neither
        // may be in the draw list.
        off.Enabled = false;
        f.Step();

        var names = new List<string>();
        foreach (var w in f.Ui.DrawList)
            names.Add(w.Name);
        // Back comes with its children before Later, which has the same order but was created
        // after it, and Front is last with order 5.
        Assert.Equal(["Back", "ChildB", "ChildA", "Later", "Front"], names);
    }

    /// <summary>
    /// Each break starts a new line, even with nothing before or after it, so "a\n\nb" has three
    /// lines and a break at the end adds an empty one.
    /// </summary>
    [Theory]
    [InlineData("one line", new[] { "one line" })]
    [InlineData("two\nlines", new[] { "two", "lines" })]
    [InlineData("a\n\nb", new[] { "a", "", "b" })]
    [InlineData("ends in a break\n", new[] { "ends in a break", "" })]
    [InlineData("\nstarts with one", new[] { "", "starts with one" })]
    public void A_text_is_drawn_in_the_lines_its_line_breaks_make(string content, string[] lines)
    {
        var f = new UiFixture();
        var label = Ui.Text(f.Engine.Scenes.Active, "Label", content, Anchor.Center, Vector2.Zero, new Vector2(900, 300), 20f);
        f.Step();
        Assert.Equal(lines, Enumerable.Range(0, label.DrawnLineCount).Select(i => label.DrawnLine(i).ToString()));
        Assert.Equal(lines.Length, label.DrawnLineWidths.Count);
        // Reads as (width > 0) == (first line has characters): an empty first line must measure
        // zero and any other more than zero.
        Assert.True(label.DrawnLineWidths[0] > 0f == (lines[0].Length > 0));
    }

    [Fact]
    public void Opacity_multiplies_down_the_hierarchy()
    {
        var f = new UiFixture();
        var menu = Ui.Panel(f.Engine.Scenes.Active, "Menu", Anchor.Center, Vector2.Zero, new Vector2(100, 100));
        var label = Ui.Text(menu.Object, "Label", "Hi", Anchor.Center, Vector2.Zero, new Vector2(50, 20));
        menu.Opacity = 0.5f;
        label.Opacity = 0.5f;
        f.Step();
        // 0.5 of the menu times 0.5 of the label gives 0.25.
        Assert.Equal(0.25f, label.EffectiveOpacity, 4);
    }

    [Fact]
    public void Destroyed_widgets_leave_the_interface()
    {
        var f = new UiFixture();
        var panel = Ui.Panel(f.Engine.Scenes.Active, "Gone", Anchor.Center, Vector2.Zero, new Vector2(10, 10));
        f.Step();
        // Makes sure the panel was in the list to begin with, so that its absence later is due to
        // Destroy.
        Assert.Contains(panel, f.Ui.DrawList);
        panel.Object.Destroy();
        // The lists are checked after the next frame, not straight after the call to Destroy.
        f.Step();
        Assert.DoesNotContain(panel, f.Ui.Widgets);
        Assert.DoesNotContain(panel, f.Ui.DrawList);
    }

    /// <summary>
    /// Allows less than 0.01 pixel of difference on each value, because scales such as 0.8 have no
    /// exact float and the products may be slightly off.
    /// </summary>
    internal static void AssertRect(UiRect expected, UiRect actual)
    {
        Assert.True(
            MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f &&
            MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}
