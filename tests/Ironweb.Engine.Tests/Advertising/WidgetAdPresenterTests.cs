/*
 * Checks the ads that WidgetAdPresenter builds from the engine's own widgets, without a window.
 * Each test resets the engine, creates a presenter on it, and lets a HeadlessHost run frames so
 * that layout, input and time move on. Results are read from the widgets, found by object name,
 * and from counters raised in the callbacks. Banners are checked for place, reuse and visibility,
 * full-screen ads for when they close, how often they call back and what they keep from the screen
 * beneath.
 */
using Ironweb.Engine.Advertising;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Input;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;

namespace Ironweb.Engine.Tests.Advertising;

public sealed class WidgetAdPresenterTests
{
    [Fact]
    public void Banners_appear_move_and_hide_on_the_screen()
    {
        var engine = GameEngine.Reset();
        var presenter = new WidgetAdPresenter(engine);
        presenter.ShowBanner(AdFormat.Banner, "first", AdPosition.TopCentre, 320, 50, "Test ad");
        var banner = engine.FindObject("Ad banner first")!.GetComponent<Panel>()!;
        Assert.True(banner.IsShown);
        // The rectangle is read only after a frame has run, which gives layout its chance to place
        // the banner.
        new HeadlessHost(engine).RunFrames(1);
        // Left edge plus half the width is the banner's centre, which must be 640, the middle of a
        // 1280 wide screen, to one decimal.
        Assert.Equal(640f, banner.ScreenRect.X + (banner.ScreenRect.Width / 2f), 1);
        Assert.True(banner.ScreenRect.Y < 20f);

        // Same format and id as before, so the panel already held must be the one that moves; a
        // newly built one would leave this rectangle at the top.
        presenter.ShowBanner(AdFormat.Banner, "first", AdPosition.BottomLeft, 320, 50, "Test ad");
        new HeadlessHost(engine).RunFrames(1);
        Assert.True(banner.ScreenRect.Y > 600f);
        Assert.True(banner.ScreenRect.X < 20f);

        presenter.HideBanner(AdFormat.Banner, "first");
        Assert.False(banner.IsShown);
    }

    [Theory]
    [InlineData(AdFormat.Banner, 320, 50)]
    [InlineData(AdFormat.BigBanner, 300, 250)]
    public void A_banner_is_built_hidden_when_it_is_prepared_and_showing_it_only_dresses_it(AdFormat kind, int width, int height)
    {
        var engine = GameEngine.Reset();
        var host = new HeadlessHost(engine);
        // With a single house ad to choose from, the title expected further down is certain.
        var presenter = new WidgetAdPresenter(engine) { HouseAds = [new HouseAd("NEW SKIN", "The Rust Baron", "In the train shop now", ColorRgba.FromHex("#C0392B"))] };
        presenter.PrepareBanner(kind, "first", width, height);
        // Hidden panels have to be included, since the prepared banner is not shown yet.
        var board = Assert.Single(engine.FindAll<Panel>(includeHidden: true), p => p.Object.Name == $"Ad {AdNames.Of(kind)} first").Object;
        host.RunFrames(1);
        Assert.False(board.GetComponent<Panel>()!.IsShown);
        // Counted after a frame, so that components added during the first update are already in
        // the number that showing the banner must not change.
        var components = engine.ComponentCount;

        presenter.ShowBanner(kind, "first", AdPosition.BottomRight, width, height, "Test ad");
        host.RunFrames(1);
        Assert.True(board.GetComponent<Panel>()!.IsShown);
        Assert.Equal(components, engine.ComponentCount);
        var texts = new List<Text>();
        board.GetComponentsInChildren(texts);
        var title = texts.Single(t => t.Object.Name == "AdTitle");
        Assert.Equal("The Rust Baron", title.Content);
        Assert.True(title.DrawnLineCount >= 1);
        Assert.Single(engine.FindAll<Panel>(includeHidden: true), p => p.Object.Name == $"Ad {AdNames.Of(kind)} first");
    }

    [Fact]
    public void A_rewarded_video_counts_down_on_unscaled_time_while_paused_rewards_once_then_closes()
    {
        var engine = GameEngine.Reset();
        var host = new HeadlessHost(engine);
        var presenter = new WidgetAdPresenter(engine);
        var rewards = 0;
        var closes = 0;
        // A time scale of zero pauses the game, so a countdown on scaled time would stay at 2 for
        // good.
        engine.Clock.TimeScale = 0f;
        presenter.ShowRewarded("Watch", 2f, () => rewards++, () => closes++);
        Assert.True(presenter.IsFullScreenShowing);
        host.RunFrames(1);
        // No close button can be clicked while the countdown runs, so the reward cannot be skipped
        // past.
        Assert.False(Ui.TryClick(engine, "CloseAd", out _));
        var countdown = engine.FindAll<Text>(includeHidden: true).Single(t => t.Object.Name == "AdCountdown");
        Assert.Equal("Reward in 2 s", countdown.Content);
        // About 0.9 s is left after this, and the text still says 1: the remaining time is rounded
        // up.
        host.RunSeconds(1.1);
        Assert.Equal("Reward in 1 s", countdown.Content);

        // Brings the total to about 2.1 s, just past the 2 s asked for; the reward comes then,
        // before the ad is closed.
        host.RunSeconds(1.0);
        Assert.Equal("Reward granted", countdown.Content);
        Assert.Equal(1, rewards);
        Assert.True(Ui.TryClick(engine, "CloseAd", out var error), error);
        // A further second after closing shows that neither callback fires again.
        host.RunSeconds(1);
        Assert.Equal(1, rewards);
        Assert.Equal(1, closes);
        Assert.False(presenter.IsFullScreenShowing);
    }

    [Fact]
    public void An_interstitial_closes_with_its_button_once()
    {
        var engine = GameEngine.Reset();
        var presenter = new WidgetAdPresenter(engine);
        var closes = 0;
        presenter.ShowInterstitial("Big sale", () => closes++);
        new HeadlessHost(engine).RunFrames(1);
        Assert.True(Ui.TryClick(engine, "CloseAd", out var error), error);
        // No frame runs between the two clicks, so the button must stop answering at once for the
        // close to be counted once.
        Assert.False(Ui.TryClick(engine, "CloseAd", out _));
        Assert.Equal(1, closes);
    }

    [Theory]
    [InlineData(Key.Escape, PadButton.None)]
    [InlineData(Key.Enter, PadButton.None)]
    [InlineData(Key.None, PadButton.B)]
    [InlineData(Key.None, PadButton.A)]
    public void An_interstitial_takes_every_input_and_its_close_keys_close_it_without_touching_the_screen_beneath(Key key, PadButton pad)
    {
        var engine = GameEngine.Reset();
        var host = new HeadlessHost(engine);
        var pressed = new List<string>();
        // The buttons beneath answer to Enter and Escape, the same keys that close the ad, so a
        // key press that leaks through would show up in pressed.
        Ui.Button(engine.Scenes.Active, "Play", "PLAY", Anchor.Center, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(300, 60), () => pressed.Add("Play"), Key.Enter);
        Ui.Button(engine.Scenes.Active, "Exit", "EXIT", Anchor.Bottom, new System.Numerics.Vector2(0, -40), new System.Numerics.Vector2(300, 60), () => pressed.Add("Exit"), Key.Escape);
        var presenter = new WidgetAdPresenter(engine);
        var closes = 0;
        presenter.ShowInterstitial("Try the new skins", () => closes++);
        host.RunFrames(1);

        // Keys that do not close the ad are each pressed for one frame and released for another;
        // the ad must stay up throughout.
        foreach (var other in new[] { Key.Down, Key.Up, Key.Tab, Key.W, Key.E })
        {
            engine.Input.FeedKey(other, true);
            host.RunFrames(1);
            engine.Input.FeedKey(other, false);
            host.RunFrames(1);
        }
        Assert.True(presenter.IsFullScreenShowing);
        // A click by name is refused too, and the reason given has to mention the ad.
        Assert.False(Ui.TryClick(engine, "Play", out var why));
        Assert.Contains("ad", why);

        if (key != Key.None)
            engine.Input.FeedKey(key, true);
        if (pad != PadButton.None)
            engine.Input.FeedPadButton(pad, true);
        // The press gets a frame to itself before the release, and two more frames follow, so a
        // button beneath that reacted late to either would still be caught.
        host.RunFrames(1);
        engine.Input.FeedKey(key, false);
        engine.Input.FeedPadButton(pad, false);
        host.RunFrames(2);
        Assert.False(presenter.IsFullScreenShowing);
        Assert.Equal(1, closes);
        Assert.Empty(pressed);
        // Focus must be on Play once the ad has gone, so the Down, Up and Tab presses did not
        // leave it on Exit.
        Assert.Equal("Play", UiSystem.For(engine).FocusedButton?.Name);
    }
}
