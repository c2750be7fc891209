/*
 * Checks how InterfaceCache chooses, frame by frame, between drawing the interface directly,
 * rebuilding its cached picture, patching parts of it and showing it unchanged. A test builds
 * widgets, runs enough still frames for the picture to be cached, changes something and looks at
 * the answer and the dirty regions. Frames and Count run many frames through Decide, which steps
 * the fixture, lays out and asks the cache, in that order. Reach, Covers and RegionsCover compare
 * the regions with what the widgets draw. A cache carries its state from frame to frame, so each
 * test makes its own.
 */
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
        // With a horizontal fill, FillAmount moves the bar's edge sideways, which the tests use as
        // their small change.
        bar.FillMethod = FillMethod.Horizontal;
        ui.Step();
        return (ui, title, button, bar, panel);
    }

    /// <summary>Runs frames as the window would (lay out, then decide) and counts the ways they were drawn.</summary>
    private static (int Direct, int Rebuild, int Cached) Frames(UiFixture ui, InterfaceCache cache, int frames, Action<int>? each = null)
    {
        var counts = Count(ui, cache, frames, each);
        // Patches are folded into the cached count, so a test that must tell the two apart calls
        // Count instead.
        return (counts.Direct, counts.Rebuild, counts.Cached + counts.Patch);
    }

    private static (int Direct, int Rebuild, int Patch, int Cached) Count(UiFixture ui, InterfaceCache cache, int frames, Action<int>? each = null)
    {
        var counts = (Direct: 0, Rebuild: 0, Patch: 0, Cached: 0);
        for (var i = 0; i < frames; i++)
        {
            // The change runs before the frame is stepped, so the decision counted for frame i
            // already sees it.
            each?.Invoke(i);
            switch (Decide(ui, cache))
            {
                case InterfaceDraw.Direct: counts.Direct++; break;
                case InterfaceDraw.Rebuild: counts.Rebuild++; break;
                case InterfaceDraw.Patch: counts.Patch++; break;
                default: counts.Cached++; break;
            }
        }
        return counts;
    }

    /// <summary>
    /// The order matters: the cache judges the widgets as the last layout left them, so a change
    /// must be stepped and laid out first. The size is the 1280 by 720 that RegionsCover clips to.
    /// </summary>
    private static InterfaceDraw Decide(UiFixture ui, InterfaceCache cache)
    {
        ui.Step();
        ui.Ui.Layout(1280, 720);
        return cache.Decide(ui.Ui);
    }

    /// <summary>
    /// Gives the area a widget draws in, which can be larger than its ScreenRect. It follows the
    /// current layout, so a test that needs the old area must read it before the change.
    /// </summary>
    private static UiRect Reach(Widget widget, UiFixture ui) => InterfaceCache.DrawnBounds(widget, ui.Ui.Scale);

    /// <summary>
    /// Shared edges count as inside, so a box covers itself.
    /// </summary>
    private static bool Covers(UiRect outer, UiRect inner) =>
        inner.X >= outer.X && inner.Y >= outer.Y && inner.Right <= outer.Right && inner.Bottom <= outer.Bottom;

    /// <summary>Whether the dirty regions together cover a box (clipped to the window), each of its corners and its middle in some region.</summary>
    private static bool RegionsCover(InterfaceCache cache, UiRect box)
    {
        // A box without area draws nothing, so it counts as covered even when there are no
        // regions.
        if (box.Width <= 0f || box.Height <= 0f)
            return true;
        // Regions stop at the window's edge, so the box must be cut the same way first. A box from
        // X -40 to 80 becomes X 0 with width 80; the width is worked out from the X already cut.
        var clipped = new UiRect(Math.Max(0f, box.X), Math.Max(0f, box.Y), 0f, 0f);
        clipped = clipped with { Width = Math.Min(1280f, box.Right) - clipped.X, Height = Math.Min(720f, box.Bottom) - clipped.Y };
        // One region has to hold the whole clipped box; a box split between two regions counts as
        // not covered.
        foreach (var region in cache.DirtyRegions)
        {
            if (Covers(region, clipped))
                return true;
        }
        return false;
    }

    [Fact]
    public void A_still_interface_is_built_once_and_then_shown_from_the_cache()
    {
        var (ui, _, _, _, _) = Menu();
        var cache = new InterfaceCache();
        var counts = Frames(ui, cache, 100);
        Assert.Equal((InterfaceCache.StillFramesToCache, 1), (counts.Direct, counts.Rebuild));
        // With N still frames needed, 100 frames split into N direct, one rebuild and 99 - N
        // without a full draw.
        Assert.Equal(100 - InterfaceCache.StillFramesToCache - 1, counts.Cached);
        Assert.Equal(1, cache.Rebuilds);
    }

    /// <summary>
    /// The lambdas get the title, button, bar and panel of Menu in that order, and each row touches
    /// one of them.
    /// </summary>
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
    public void Each_change_is_drawn_again_once_where_it_is_and_nothing_else_is(string what, Action<Text, Button, Image, Panel> change)
    {
        var (ui, title, button, bar, panel) = Menu();
        var cache = new InterfaceCache();
        // Must be more frames than StillFramesToCache, or the picture would not be cached yet and
        // the change could not be answered with a patch.
        Frames(ui, cache, 20);
        Assert.Equal(1, cache.Rebuilds);
        // Read before the change because Reach follows the live layout; afterwards the old places
        // could no longer be found.
        var before = new[] { Reach(title, ui), Reach(button, ui), Reach(bar, ui), Reach(panel, ui) };

        change(title, button, bar, panel);
        var draw = Decide(ui, cache);
        var after = new[] { Reach(title, ui), Reach(button, ui), Reach(bar, ui), Reach(panel, ui) };

        Assert.True(draw == InterfaceDraw.Patch, $"{what}: drawn {draw}");
        Assert.NotEmpty(cache.DirtyRegions.ToArray());
        // Whatever changed is inside the regions drawn again, before and after the change.
        for (var i = 0; i < before.Length; i++)
        {
            // Only widgets whose drawn area changed are checked here. A new colour or opacity
            // leaves the areas equal, and then the patch and the non-empty regions above are the
            // whole check.
            if (before[i] != after[i])
                Assert.True(RegionsCover(cache, before[i]) && RegionsCover(cache, after[i]), $"{what}: widget {i} moved outside the regions");
        }
        // A change that eases in (a switched-off button's look) is patched until it stands still; then nothing is drawn.
        Count(ui, cache, 40);
        var rest = Count(ui, cache, 20);
        // The one rebuild is from the first caching, so the change and its easing were handled by
        // patches alone.
        Assert.True(cache.Rebuilds == 1 && cache.Patches >= 1, $"{what}: {cache.Rebuilds} rebuilds, {cache.Patches} patches");
        Assert.Equal(20, rest.Cached);
    }

    public static TheoryData<string, Action<Text, Image>> SmallChanges => new()
    {
        { "the bar's fill", (_, bar) => bar.FillAmount = 0.7f },
        { "the title's words", (title, _) => title.Content = "OPTIONS" },
    };

    [Theory]
    [MemberData(nameof(SmallChanges))]
    public void A_small_change_redraws_its_own_region_and_leaves_the_rest_of_the_picture(string what, Action<Text, Image> change)
    {
        var (ui, title, button, bar, _) = Menu();
        var cache = new InterfaceCache();
        Frames(ui, cache, 10);
        // The row's description picks the widgets: text containing "bar" expects the bar to change
        // and the title to stay, and other text expects the title to change and the button to
        // stay. Rewording a row can therefore switch what is checked.
        var changed = what.Contains("bar", StringComparison.Ordinal) ? (Widget)bar : title;
        var untouched = what.Contains("bar", StringComparison.Ordinal) ? (Widget)title : button;

        change(title, bar);
        Assert.Equal(InterfaceDraw.Patch, Decide(ui, cache));

        var regions = cache.DirtyRegions.ToArray();
        Assert.Single(regions);
        Assert.True(Covers(regions[0], Reach(changed, ui)), $"{what}: {regions[0]} leaves out {Reach(changed, ui)}");
        Assert.False(InterfaceCache.Overlaps(regions[0], Reach(untouched, ui)), $"{what}: {regions[0]} reaches the unchanged {untouched}");
        // The limit is 92,160 square pixels, while the bar's own box is 300 by 20, or 6,000.
        Assert.True(regions[0].Width * regions[0].Height < 0.1f * 1280f * 720f, $"{what}: {regions[0]} is a tenth of the window or more");
    }

    [Fact]
    public void A_bar_filling_every_frame_is_patched_into_the_cache_and_the_picture_is_not_drawn_whole_again()
    {
        var (ui, title, _, bar, _) = Menu();
        var cache = new InterfaceCache();
        // The fill grows by 1/60 of 300 pixels, so the edge moves 5 pixels a frame and no frame
        // passes as unchanged.
        var counts = Count(ui, cache, 60, i => bar.FillAmount = i / 60f);
        // The moving bar does not put the caching off: the direct frames and the single rebuild
        // are as many as for a still interface.
        Assert.Equal((InterfaceCache.StillFramesToCache, 1), (counts.Direct, counts.Rebuild));
        Assert.Equal(60 - InterfaceCache.StillFramesToCache - 1, counts.Patch);
        Assert.True(RegionsCover(cache, Reach(bar, ui)));
        Assert.False(InterfaceCache.Overlaps(cache.DirtyRegions[0], Reach(title, ui)));
    }

    public static TheoryData<string, FillMethod, ImageShape, IconKind> NeighbourFills => new()
    {
        { "a bar", FillMethod.Horizontal, ImageShape.Rectangle, IconKind.None },
        { "a gauge", FillMethod.Vertical, ImageShape.Rectangle, IconKind.None },
        { "a turning ring", FillMethod.Radial360, ImageShape.Circle, IconKind.None },
        { "a pie in a square", FillMethod.Radial360, ImageShape.Rectangle, IconKind.None },
    };

    /// <summary>
    /// A plain image draws only inside its box, so a fill changing beside a label four pixels away is
    /// drawn again in a region that covers the image and leaves the label alone; an icon's progress
    /// ring reaches further out, and its region takes the label in.
    /// </summary>
    [Theory]
    [MemberData(nameof(NeighbourFills))]
    public void A_changing_fill_is_drawn_again_in_its_own_box_not_in_a_label_beside_it(string what, FillMethod method, ImageShape shape, IconKind icon)
    {
        // Each row runs twice, once as a plain image and once with a star icon, to compare the two
        // reaches with the same fill.
        foreach (var kind in new[] { icon, IconKind.Star })
        {
            var ui = new UiFixture();
            var scene = ui.Engine.Scenes.Active;
            var fill = Ui.Image(scene, "Fill", Anchor.TopLeft, new Vector2(200f, 200f), new Vector2(60f, 60f), kind, Engine.Rendering.ColorRgba.White);
            fill.FillMethod = method;
            fill.Shape = shape;
            fill.FillAmount = 0.2f;
            // The fill's box ends at X 260 and the label starts at 264, which leaves the gap of
            // four pixels.
            var label = Ui.Panel(scene, "Label", Anchor.TopLeft, new Vector2(264f, 200f), new Vector2(120f, 60f), Engine.Rendering.ColorRgba.White);
            label.CornerRadius = 0f;
            var cache = new InterfaceCache();
            Frames(ui, cache, 10);

            // From 0.2 to 0.6 of a 60 pixel side is 24 pixels, far more than the cache lets pass
            // without drawing.
            fill.FillAmount = 0.6f;
            Assert.Equal(InterfaceDraw.Patch, Decide(ui, cache));
            var region = Assert.Single(cache.DirtyRegions.ToArray());
            Assert.True(Covers(region, fill.ScreenRect), $"{what} ({kind}): {region} leaves out the image's box {fill.ScreenRect}");
            // Reads as (kind is None) != (region overlaps label): the plain image must leave the
            // label out, and the star must take it in.
            Assert.True(kind == IconKind.None != InterfaceCache.Overlaps(region, label.ScreenRect), $"{what} ({kind}): {region} against the label's {label.ScreenRect}");
        }
    }

    /// <summary>
    /// The sizes give very different travels, so the same step in FillAmount would mean different
    /// distances; the test works in pixels and divides by the travel.
    /// </summary>
    public static TheoryData<string, FillMethod, Vector2> CreepingFills => new()
    {
        { "a long bar filling rightwards", FillMethod.Horizontal, new Vector2(640f, 26f) },
        { "a short bar filling rightwards", FillMethod.Horizontal, new Vector2(37f, 9f) },
        { "a gauge filling upwards", FillMethod.Vertical, new Vector2(24f, 180f) },
        { "a loading ring", FillMethod.Radial360, new Vector2(56f, 56f) },
        { "a pie on a wide box", FillMethod.Radial360, new Vector2(90f, 30f) },
    };

    /// <summary>How far a fill's edge moves from empty to full, in window pixels: the box's side, or once round the circle through its corners.</summary>
    private static float Travel(FillMethod method, UiRect box) => method switch
    {
        FillMethod.Horizontal => box.Width,
        FillMethod.Vertical => box.Height,
        _ => MathF.PI * MathF.Sqrt((box.Width * box.Width) + (box.Height * box.Height)),
    };

    /// <summary>
    /// A fill creeping by a fraction of a pixel a frame (a slow bar, or one under a nearly stopped
    /// clock) is drawn again once its edge has passed into the next pixel, and never lags its true
    /// fill by a pixel or more; a move within the pixel its edge is in is shown from the cache.
    /// </summary>
    [Theory]
    [MemberData(nameof(CreepingFills))]
    public void A_fill_moving_less_than_a_pixel_is_shown_from_the_cache_and_a_pixel_s_move_is_drawn(string what, FillMethod method, Vector2 size)
    {
        var ui = new UiFixture();
        var fill = Ui.Image(ui.Engine.Scenes.Active, "Fill", Anchor.Center, Vector2.Zero, size, IconKind.None, Engine.Rendering.ColorRgba.White);
        fill.FillMethod = method;
        fill.FillAmount = 0.3f;
        var cache = new InterfaceCache();
        Frames(ui, cache, 10);
        // Taken from the laid-out box, so it needs the frames above. The 37 pixel bar travels 37
        // pixels; the 56 by 56 ring has a diagonal of about 79.2 and travels about 249.
        var travel = Travel(method, fill.ScreenRect);
        Assert.True(travel > 8f, $"{what}: the fixture's fill travels only {travel} pixels");

        // From a tenth of a pixel into a pixel, its edge moved on within that pixel, then past it.
        fill.FillAmount = (MathF.Floor(0.3f * travel) + 0.1f) / travel;
        // The answer is not checked, since this move may or may not leave the pixel shown before.
        // On the 640 pixel bar the edge goes to 192.1, then 192.6 in the same pixel, then 193.2 in
        // the next, which must be patched.
        Decide(ui, cache);
        fill.FillAmount += 0.5f / travel;
        Assert.Equal(InterfaceDraw.FromCache, Decide(ui, cache));
        fill.FillAmount += 0.6f / travel;
        Assert.Equal(InterfaceDraw.Patch, Decide(ui, cache));
        Assert.True(RegionsCover(cache, Reach(fill, ui)), $"{what}: the patch leaves out the fill");

        // A tenth of a pixel a frame for 60 pixels: one patch for about every pixel, each time the shown fill falls a pixel behind.
        var shown = fill.FillAmount;
        // Kept apart from shown, which moves on with each patch, so the whole distance can be
        // measured at the end.
        var start = shown;
        var patches = 0;
        for (var frame = 0; frame < 600; frame++)
        {
            // The cap keeps the fill short of full. The 37 pixel bar reaches it at about 35.2
            // pixels, well before 600 frames, and stands still from then on.
            fill.FillAmount = Math.Min(0.95f, fill.FillAmount + (0.1f / travel));
            var draw = Decide(ui, cache);
            if (draw == InterfaceDraw.Patch)
            {
                patches++;
                // A patch brings the picture up to date, so the lag is measured from this fill
                // onwards.
                shown = fill.FillAmount;
            }
            else
            {
                Assert.Equal(InterfaceDraw.FromCache, draw);
            }
            // The difference in fill times the travel is the lag in pixels; it must stay below one
            // in each frame, whether patched or not.
            Assert.True((fill.FillAmount - shown) * travel < 1f, $"{what}: frame {frame} shows a fill {(fill.FillAmount - shown) * travel} pixels behind");
        }
        var moved = (fill.FillAmount - start) * travel;
        // Uses the distance really moved, because of the cap. The 37 pixel bar goes from 12.2 to
        // about 35.2, so moved is just under 23 and 19 to 23 patches pass.
        Assert.InRange(patches, (int)moved - 3, (int)moved + 1);
    }

    [Fact]
    public void A_fade_over_the_whole_window_is_drawn_directly_and_never_cached()
    {
        var (ui, _, _, _, _) = Menu();
        var shade = Ui.Panel(ui.Engine.Scenes.Active, "Shade", Anchor.Stretch, Vector2.Zero, Vector2.Zero, new Engine.Rendering.ColorRgba(0f, 0f, 0f, 0.5f));
        var cache = new InterfaceCache();
        var counts = Frames(ui, cache, 60, i => shade.Opacity = i / 60f);
        // Frames counts patches as cached, so the last zero rules out patches too. Unlike the
        // small bar, a change this large in each frame keeps the picture from being cached at all.
        Assert.Equal((60, 0, 0), counts);
        Assert.Equal(0, cache.Rebuilds);
    }

    [Fact]
    public void Changes_far_apart_are_separate_regions_and_many_are_merged_without_losing_any()
    {
        var ui = new UiFixture();
        var scene = ui.Engine.Scenes.Active;
        var corners = new[] { Anchor.TopLeft, Anchor.TopRight, Anchor.BottomLeft, Anchor.BottomRight, Anchor.Top, Anchor.Bottom, Anchor.Left };
        var texts = corners.Select((anchor, i) => Ui.Text(scene, $"T{i}", "00", anchor, Vector2.Zero, new Vector2(80f, 30f), 20f, TextAlign.Center, Engine.Rendering.ColorRgba.White)).ToArray();
        var cache = new InterfaceCache();
        Frames(ui, cache, 10);

        // Texts 0 and 3 sit in the top left and bottom right corners, so one region for both would
        // span the window.
        texts[0].Content = "01";
        texts[3].Content = "01";
        Assert.Equal(InterfaceDraw.Patch, Decide(ui, cache));
        Assert.Equal(2, cache.DirtyRegions.Length);
        Assert.True(RegionsCover(cache, Reach(texts[0], ui)) && RegionsCover(cache, Reach(texts[3], ui)));

        // The new words differ from both "00" and "01", so all seven texts really change,
        // including the two changed before.
        foreach (var text in texts)
            text.Content = "02";
        var draw = Decide(ui, cache);
        Assert.Equal(InterfaceDraw.Patch, draw);
        var regions = cache.DirtyRegions.ToArray();
        Assert.InRange(regions.Length, 1, InterfaceCache.MaxDirtyRegions);
        foreach (var text in texts)
            Assert.True(RegionsCover(cache, Reach(text, ui)), $"{text} is in no region");
        // Merged regions do not overlap, so no pixel is drawn twice.
        for (var a = 0; a < regions.Length; a++)
        {
            // Starting after a compares each pair once and never a region with itself.
            for (var b = a + 1; b < regions.Length; b++)
                Assert.False(InterfaceCache.Overlaps(regions[a], regions[b]), $"{regions[a]} overlaps {regions[b]}");
        }
    }

    [Fact]
    public void A_widget_shown_or_hidden_is_redrawn_where_it_was_and_regions_stay_inside_the_window()
    {
        var (ui, _, _, _, _) = Menu();
        // Half off the left edge of the window.
        var badge = Ui.Panel(ui.Engine.Scenes.Active, "Badge", Anchor.Left, new Vector2(-40f, 0f), new Vector2(120f, 80f), Engine.Rendering.ColorRgba.White);
        var cache = new InterfaceCache();
        Frames(ui, cache, 10);
        // Read while the badge is shown; it is the place to be redrawn both when it goes and when
        // it comes back.
        var reach = Reach(badge, ui);

        badge.Object.SetShown(false);
        Assert.Equal(InterfaceDraw.Patch, Decide(ui, cache));
        Assert.True(RegionsCover(cache, reach));
        var region = cache.DirtyRegions[0];
        // The badge starts left of the window, so its own area has a negative X and the region has
        // to be cut at 0.
        Assert.True(region.X >= 0f && region.Y >= 0f && region.Right <= 1280f && region.Bottom <= 720f, $"{region} leaves the window");
        Assert.True(region.X == MathF.Floor(region.X) && region.Width == MathF.Floor(region.Width), $"{region} is not in whole pixels");

        // A frame without a change in between shows that hiding was drawn once, and that the next
        // patch comes from showing the badge again.
        Assert.Equal(InterfaceDraw.FromCache, Decide(ui, cache));
        badge.Object.SetShown(true);
        Assert.Equal(InterfaceDraw.Patch, Decide(ui, cache));
        Assert.True(RegionsCover(cache, reach));
    }

    [Fact]
    public void Hovering_a_button_patches_it_and_a_new_window_size_draws_directly()
    {
        var (ui, title, button, _, _) = Menu();
        var cache = new InterfaceCache();
        Frames(ui, cache, 10);
        var centre = new Vector2(button.ScreenRect.X + (button.ScreenRect.Width / 2f), button.ScreenRect.Y + (button.ScreenRect.Height / 2f));
        // Fed once and not moved again, so the button stays hovered for the whole loop.
        ui.Engine.Input.FeedMousePosition(centre);
        // The hover colour eases in over a few frames; each of those is patched, then it stands still.
        var (patched, cached) = (0, 0);
        for (var i = 0; i < 40; i++)
        {
            var draw = Decide(ui, cache);
            patched += draw == InterfaceDraw.Patch ? 1 : 0;
            cached += draw == InterfaceDraw.FromCache ? 1 : 0;
            if (draw == InterfaceDraw.Patch)
                Assert.True(RegionsCover(cache, Reach(button, ui)) && !InterfaceCache.Overlaps(cache.DirtyRegions[0], Reach(title, ui)), $"frame {i}: {cache.DirtyRegions[0]}");
        }
        Assert.Equal(1, cache.Rebuilds);
        // At least 10 of the 40 frames must come from the cache, so the easing has to end instead
        // of patching for ever.
        Assert.True(patched >= 1 && cached >= 10, $"{patched} patched, {cached} from the cache");

        // Steps and lays out by hand, since the Decide helper would set the size back to 1280 by
        // 720.
        ui.Step();
        ui.Ui.Layout(1600, 900);
        Assert.Equal(InterfaceDraw.Direct, cache.Decide(ui.Ui));
    }
}
