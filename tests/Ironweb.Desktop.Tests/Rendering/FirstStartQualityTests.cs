/*
 * Feeds made-up frame times and renderer names to FirstStartQuality and checks which graphics
 * quality ends up in the game's settings. Started builds an engine with the game installed and
 * launched into the main menu, and the tests then call BeforeFirstFrame or AfterFrame by hand in
 * the window's place. Results are read back through PcSettings, where a null Graphics means that
 * no choice has been made yet.
 */
using Ironweb.Desktop.Rendering;
using Ironweb.Engine.Hosting;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;

namespace Ironweb.Desktop.Tests.Rendering;

/// <summary>The window's first-start choice of quality, fed frame times as the window would.</summary>
public class FirstStartQualityTests
{
    /// <summary>
    /// About 16.67 ms, one frame at 60 per second; the typical times of 4, 9 and 15 ms below are
    /// roughly 24%, 54% and 90% of it.
    /// </summary>
    private const double Budget = 1000.0 / 60.0;

    private static (GameEngine Engine, HeadlessHost Host) Started(string? storedSettings = null)
    {
        var engine = GameEngine.Reset();
        // Stored settings must be in the preferences before the launch, because the game reads
        // them then; set afterwards, they would not count as a choice made earlier.
        if (storedSettings is not null)
            engine.Prefs.SetString(PcSettings.PreferenceKey, storedSettings);
        IronwebGame.Install(engine);
        IronwebGame.LaunchInto(engine, SceneNames.MainMenu);
        return (engine, new HeadlessHost(engine));
    }

    [Theory]
    [InlineData("Mesa Intel(R) UHD Graphics 620", 4.0, GraphicsQuality.High)]
    [InlineData("Mesa Intel(R) UHD Graphics 620", 9.0, GraphicsQuality.Medium)]
    [InlineData("Mesa Intel(R) UHD Graphics 620", 15.0, GraphicsQuality.Low)]
    public void A_graphics_card_is_judged_by_the_median_of_its_first_measured_frames(string renderer, double typicalMs, GraphicsQuality expected)
    {
        var (engine, host) = Started();
        host.RunFrames(2);
        var quality = new FirstStartQuality(renderer, Budget);
        var frames = FirstStartQuality.SkippedFrames + FirstStartQuality.MeasuredFrames;
        for (var i = 0; i < frames; i++)
        {
            // Checked ahead of each frame, so a choice made before the last measured frame fails
            // here.
            Assert.Null(PcSettings.Of(engine).Graphics);
            // Shader and font loading make the first frames slow, and a few spikes do not sway the median.
            var ms = i < FirstStartQuality.SkippedFrames ? 200.0 : i % 10 == 0 ? 40.0 : typicalMs;
            quality.AfterFrame(engine, ms);
        }
        Assert.Equal(expected, PcSettings.GraphicsOf(engine).Quality);
        Assert.True(engine.Log.Capture.ContainsPrefix($"graphics: {expected} quality chosen, as the renderer \"{renderer}\" drew the first frames in"));
    }

    [Fact]
    public void A_software_renderer_gets_low_at_once_and_nothing_is_chosen_before_the_settings_are_read()
    {
        var engine = GameEngine.Reset();
        IronwebGame.Install(engine);
        var quality = new FirstStartQuality("llvmpipe (LLVM 19.1.7, 256 bits)", Budget);
        // A software renderer would get Low, but the game is installed and not yet launched, so
        // its settings are unread and AfterFrame has to leave them alone.
        quality.AfterFrame(engine, 30.0);
        Assert.False(PcSettings.IsLoaded(engine));
        Assert.Null(PcSettings.Of(engine).Graphics);

        IronwebGame.LaunchInto(engine, SceneNames.MainMenu);
        quality.AfterFrame(engine, 30.0);
        Assert.Equal(GraphicsQuality.Low, PcSettings.GraphicsOf(engine).Quality);
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 19.1.7, 256 bits)", GraphicsQuality.Low)]
    [InlineData("SwiftShader Device (Subzero)", GraphicsQuality.Low)]
    [InlineData("Mesa Intel(R) UHD Graphics 620", null)]
    public void Only_a_software_renderer_is_chosen_for_before_the_first_frame(string renderer, GraphicsQuality? expected)
    {
        var (engine, _) = Started();
        new FirstStartQuality(renderer, Budget).BeforeFirstFrame(engine);
        Assert.Equal(expected, PcSettings.Of(engine).Graphics?.Quality);
    }

    [Fact]
    public void A_software_renderers_choice_is_in_force_for_the_first_frame_and_stored_once_that_frame_is_shown()
    {
        var (engine, _) = Started();
        var quality = new FirstStartQuality("llvmpipe (LLVM 19.1.7, 256 bits)", Budget);
        quality.BeforeFirstFrame(engine);
        Assert.Equal(GraphicsQuality.Low, PcSettings.GraphicsOf(engine).Quality);
        // GraphicsOf already answers Low while Peek still finds no choice, which is how the test
        // tells a setting in force from a stored one.
        Assert.Null(PcSettings.Peek(engine).Graphics);

        quality.AfterFrame(engine, 30.0);
        Assert.Equal(GraphicsQuality.Low, PcSettings.Peek(engine).Graphics?.Quality);
    }

    [Fact]
    public void A_stored_choice_is_kept_whatever_the_frames_say()
    {
        var (engine, host) = Started("{\"graphics\":{\"quality\":\"High\",\"antialiasing\":\"Msaa\"}}");
        host.RunFrames(2);
        // The renderer's name and the 50 ms frames both speak for Low, so High survives here only
        // if the stored choice outranks them.
        var quality = new FirstStartQuality("llvmpipe", Budget);
        for (var i = 0; i < 60; i++)
            quality.AfterFrame(engine, 50.0);
        Assert.Equal(GraphicsQuality.High, PcSettings.GraphicsOf(engine).Quality);
        Assert.False(engine.Log.Capture.ContainsPrefix("graphics:"));
    }
}
