using Ironweb.Engine.Interface;
using Ironweb.Game.Scenes;

namespace Ironweb.Game.Tests.Scenes;

/// <summary>How much of the loading screens' interface is drawn again frame by frame, as the window decides it.</summary>
public class LoadingScreenCacheTests
{
    /// <summary>Lays the interface out for a 1280x720 window after each of the frames and tells how each would be drawn.</summary>
    private static Dictionary<InterfaceDraw, int> Frames(GameFixture game, InterfaceCache cache, int frames)
    {
        var counts = Enum.GetValues<InterfaceDraw>().ToDictionary(d => d, _ => 0);
        var ui = UiSystem.For(game.Engine);
        for (var i = 0; i < frames; i++)
        {
            game.Host.Step();
            ui.Layout(1280, 720);
            counts[cache.Decide(ui)]++;
        }
        return counts;
    }

    /// <summary>
    /// On a first start the start-up screen waits on the privacy notice with the game's clock all but
    /// stopped: its bar creeps by a tiny fraction of a pixel a frame, so once the picture is cached
    /// nothing of it is drawn again until the player answers.
    /// </summary>
    [Fact]
    public void A_first_start_s_screen_waiting_on_the_privacy_notice_is_shown_from_the_cache()
    {
        var game = GameFixture.Start();
        var cache = new InterfaceCache();
        Frames(game, cache, 120);
        Assert.True(game.Engine.FindObject("PrivacyPanel") is not null, "the privacy notice is not up after two seconds");

        var counts = Frames(game, cache, 360);
        Assert.Equal(360, counts[InterfaceDraw.FromCache]);
    }

    /// <summary>
    /// The loading screen before play turns its ring and fills its bar every frame: each frame is a
    /// patch of the two, in regions hardly larger than their own boxes, leaving the tip, the heading
    /// and the card's shadow beside them as they are.
    /// </summary>
    [Fact]
    public void The_loading_screen_before_play_patches_only_its_ring_and_its_bar()
    {
        var game = GameFixture.Start(launch: false);
        IronwebGame.LaunchInto(game.Engine, SceneNames.SecondLoading, null);
        var cache = new InterfaceCache();
        var ui = UiSystem.For(game.Engine);
        Frames(game, cache, 10);
        var ring = (Image)ui.DrawList.First(w => w.Object.Name == "Spinner");
        var bar = (Image)ui.DrawList.First(w => w.Object.Name == "Fill");
        var tip = ui.DrawList.First(w => w.Object.Name == "Tip");

        for (var frame = 0; frame < 60; frame++)
        {
            game.Host.Step();
            ui.Layout(1280, 720);
            Assert.Equal(InterfaceDraw.Patch, cache.Decide(ui));
            var area = 0f;
            foreach (var region in cache.DirtyRegions)
            {
                area += region.Width * region.Height;
                Assert.False(InterfaceCache.Overlaps(region, tip.ScreenRect), $"frame {frame}: {region} reaches the tip at {tip.ScreenRect}");
            }
            var boxes = (ring.ScreenRect.Width * ring.ScreenRect.Height) + (bar.ScreenRect.Width * bar.ScreenRect.Height);
            Assert.True(area < 1.5f * boxes, $"frame {frame}: {area} pixels drawn again for the {boxes} of the ring's and the bar's boxes");
        }
    }
}
