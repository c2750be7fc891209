/*
 * Clicks through the graphics panel of the main menu and compares what it shows with the
 * PcSettings graphics behind it. The quality buttons set the parts together, while a part's own
 * buttons change that part and leave the quality to be worked out from the result. The second test
 * covers the switches and the way back to the settings window.
 */
using Ironweb.Engine.Interface;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;
using Ironweb.Game.Tests.Scenes;

namespace Ironweb.Game.Tests.Menus;

public sealed class GraphicsSettingsPanelTests
{
    /// <summary>
    /// Rows start from MEDIUM, and steps stop at the ends: two downs stay at LOW, so one up is
    /// MEDIUM again. Parts that match no level read CUSTOM, and the level returns when they match
    /// again, as when LOW's render scale goes from 75% to 80% and back. From CUSTOM the quality
    /// steps on from the level last chosen: HIGH with a changed scale goes down to MEDIUM.
    /// </summary>
    [Theory]
    [InlineData("QualityUp", "HIGH", "MSAA 4x", "100%", "100%", "FULL")]
    [InlineData("QualityDown", "LOW", "OFF", "75%", "50%", "160 m")]
    [InlineData("QualityDown QualityDown QualityUp", "MEDIUM", "FXAA", "100%", "75%", "250 m")]
    [InlineData("RenderScaleDown", "CUSTOM", "FXAA", "95%", "75%", "250 m")]
    [InlineData("QualityDown RenderScaleUp", "CUSTOM", "OFF", "80%", "50%", "160 m")]
    [InlineData("QualityDown RenderScaleUp RenderScaleDown", "LOW", "OFF", "75%", "50%", "160 m")]
    [InlineData("DrawDistanceUp DrawDistanceUp DrawDistanceUp", "CUSTOM", "FXAA", "100%", "75%", "FULL")]
    [InlineData("DrawDistanceDown DrawDistanceDown DrawDistanceDown", "CUSTOM", "FXAA", "100%", "75%", "100 m")]
    [InlineData("ParticlesDown ParticlesDown ParticlesDown", "CUSTOM", "FXAA", "100%", "25%", "250 m")]
    [InlineData("AntialiasingUp AntialiasingUp", "CUSTOM", "MSAA 4x", "100%", "75%", "250 m")]
    [InlineData("QualityUp RenderScaleDown QualityDown", "MEDIUM", "FXAA", "100%", "75%", "250 m")]
    public void The_panel_sets_levels_and_parts_and_shows_what_is_in_force(string clicks, string quality, string smoothing, string scale, string particles, string distance)
    {
        var game = MenuDriver.Open(SceneNames.MainMenu);
        game.Click("SettingsPanel");
        game.Click("GraphicsPanel");
        foreach (var click in clicks.Split(' '))
            game.Click(click);

        string Shown(string name) => game.Find(name + " value").GetComponent<Text>()!.Content;
        // The five values are compared as one tuple, so a failure shows the whole panel and not
        // just the first wrong part.
        Assert.Equal((quality, smoothing, scale, particles, distance),
            (Shown("Quality"), Shown("Antialiasing"), Shown("Render scale"), Shown("Particles"), Shown("Draw distance")));
        Assert.Equal(quality, PcSettings.GraphicsOf(game.Engine).Quality.ToString().ToUpperInvariant());
    }

    [Fact]
    public void A_change_is_kept_for_the_next_start_and_the_switches_and_back_work()
    {
        var game = MenuDriver.Open(SceneNames.MainMenu);
        game.Click("SettingsPanel");
        game.Click("GraphicsPanel");
        game.Host.RunFrames(1);
        // The settings window steps aside while the graphics one is open, and comes back after.
        Assert.False(game.CanClick("OnPressBackButton"));
        // Both switches start on, so one click turns each off. Smoothing goes from FXAA to MSAA,
        // and with parts changed by hand the quality becomes Custom.
        game.Click("Shadows");
        game.Click("AdaptiveScale");
        game.Click("AntialiasingUp");
        Assert.Contains("next time", game.Find("GraphicsNote").GetComponent<Text>()!.Content, StringComparison.Ordinal);
        game.Click("CloseGraphics");
        game.Host.RunFrames(1);
        Assert.True(game.CanClick("GraphicsPanel"));
        Assert.True(game.CanClick("OnPressBackButton"));

        var stored = game.Engine.Prefs.GetString(PcSettings.PreferenceKey);
        var next = GameFixture.Start(MenuDriver.Record(), launch: false);
        next.Engine.Prefs.SetString(PcSettings.PreferenceKey, stored);
        IronwebGame.Launch(next.Engine);
        var g = PcSettings.GraphicsOf(game.Engine);
        Assert.Equal((GraphicsQuality.Custom, false, false, Antialiasing.Msaa), (g.Quality, g.Shadows, g.AdaptiveScale, g.Antialiasing));
    }
}
