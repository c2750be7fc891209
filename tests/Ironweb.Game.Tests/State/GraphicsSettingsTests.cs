/*
 * Checks how a graphics quality level is picked from the renderer name and the measured work per
 * frame, and how the result lives in the stored settings. The picker is called directly, while the
 * other tests go through a game from the fixture and read the outcome back through PcSettings.
 * Where stored text matters, the game is started without launching, the text is written under the
 * preference key, and only then is the game launched.
 */
using Ironweb.Game.Scenes;
using Ironweb.Game.State;
using Ironweb.Game.Tests.Scenes;

namespace Ironweb.Game.Tests.State;

public sealed class GraphicsSettingsTests
{
    /// <summary>
    /// Milliseconds in one frame at 60 a second, about 16.67. The same hardware renderer gets High
    /// at 4.0 ms (about 24% of it), Medium at 9.0 (54%) and Low at 14.0 (84%).
    /// </summary>
    private const double Budget = 1000.0 / 60.0;

    /// <summary>
    /// A software rasteriser gets Low even at 1.0 ms, so its name outweighs the timing. On real
    /// hardware, a time that is null or NaN gives Medium.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", 2.0, GraphicsQuality.Low)]
    [InlineData("softpipe", null, GraphicsQuality.Low)]
    [InlineData("Microsoft Basic Render Driver", 1.0, GraphicsQuality.Low)]
    [InlineData("Google SwiftShader", 3.0, GraphicsQuality.Low)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", 4.0, GraphicsQuality.High)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", 9.0, GraphicsQuality.Medium)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", 14.0, GraphicsQuality.Low)]
    [InlineData("NVIDIA GeForce GTX 1060/PCIe/SSE2", null, GraphicsQuality.Medium)]
    [InlineData("AMD Radeon RX 580", double.NaN, GraphicsQuality.Medium)]
    public void The_picker_reads_the_renderer_and_the_measured_frame_budget(string renderer, double? workMs, GraphicsQuality expected)
    {
        var (quality, reason) = GraphicsPresetPicker.Pick(renderer, workMs, Budget);
        Assert.Equal(expected, quality);
        Assert.Contains(renderer, reason, StringComparison.Ordinal);
    }

    [Fact]
    public void The_first_start_chooses_and_keeps_a_level_and_a_players_own_choice_is_never_overridden()
    {
        var game = GameFixture.Start(MenuDriver.Record());
        game.Host.RunFrames(2);
        // Loading is checked first, so that the null below means no level was chosen yet and not
        // that the settings were still unread.
        Assert.True(PcSettings.IsLoaded(game.Engine));
        Assert.Null(PcSettings.Of(game.Engine).Graphics);

        // True reports that a choice was made. 3.0 ms is well inside the budget, so Low can only
        // come from the renderer name.
        Assert.True(PcSettings.ChooseGraphicsIfUnset(game.Engine, "llvmpipe (LLVM 19.1.7, 256 bits)", 3.0, Budget));
        Assert.Equal(GraphicsQuality.Low, PcSettings.GraphicsOf(game.Engine).Quality);
        Assert.True(game.Engine.Log.Capture.ContainsPrefix("graphics: Low quality chosen, as the renderer \"llvmpipe (LLVM 19.1.7, 256 bits)\" is a software rasteriser"));

        // The player raises it by hand; the next start must keep that, whatever the renderer says.
        PcSettings.Change(game.Engine, s =>
        {
            s.Graphics = GraphicsSettings.Preset(GraphicsQuality.High);
            s.Graphics.RenderScale = 0.8f;
            // Changing Quality after the preset leaves the preset's other values alone, which is
            // why Msaa is still expected after the restart.
            s.Graphics.Quality = GraphicsQuality.Custom;
        });
        var stored = game.Engine.Prefs.GetString(PcSettings.PreferenceKey);

        // The second game does not see the first one's preferences, so the text is carried over by
        // hand before the launch.
        var next = GameFixture.Start(MenuDriver.Record(), launch: false);
        next.Engine.Prefs.SetString(PcSettings.PreferenceKey, stored);
        IronwebGame.Launch(next.Engine);
        next.Host.RunFrames(2);
        // Both the renderer and 30 ms of work point to Low, yet false is returned and the stored
        // Custom stays.
        Assert.False(PcSettings.ChooseGraphicsIfUnset(next.Engine, "llvmpipe (LLVM 19.1.7, 256 bits)", 30.0, Budget));
        Assert.Equal(GraphicsQuality.Custom, PcSettings.GraphicsOf(next.Engine).Quality);
        Assert.Equal(Antialiasing.Msaa, PcSettings.GraphicsOf(next.Engine).Antialiasing);
        Assert.Equal(0.8f, PcSettings.GraphicsOf(next.Engine).RenderScale, 3);
    }

    /// <summary>
    /// In the first case all three numbers move to the nearest limit: 0.1 to 0.5, 7 to 1 and 5 to
    /// 100. In the second, 0.83 is within range but still comes back as 0.85, so the scale is also
    /// snapped to a step, while 0.3 is kept.
    /// </summary>
    [Theory]
    [InlineData("{\"graphics\":{\"quality\":\"Low\",\"renderScale\":0.1,\"particleDensity\":7,\"drawDistance\":5}}", 0.5f, 1f, 100f)]
    [InlineData("{\"graphics\":{\"quality\":\"High\",\"renderScale\":0.83,\"particleDensity\":0.3,\"drawDistance\":9000}}", 0.85f, 0.3f, 1000f)]
    public void Stored_values_out_of_range_come_back_into_it(string text, float scale, float particles, float distance)
    {
        var game = GameFixture.Start(MenuDriver.Record(), launch: false);
        game.Engine.Prefs.SetString(PcSettings.PreferenceKey, text);
        IronwebGame.Launch(game.Engine);
        var g = PcSettings.GraphicsOf(game.Engine);
        Assert.Equal((scale, particles, distance), (MathF.Round(g.RenderScale, 3), MathF.Round(g.ParticleDensity, 3), g.DrawDistance));
    }

    [Fact]
    public void An_unknown_quality_name_is_read_as_unreadable_settings_and_the_defaults_are_used()
    {
        var game = GameFixture.Start(MenuDriver.Record(), launch: false);
        // The JSON itself is well formed; only the enum name is unknown, and that alone makes the
        // text count as unreadable.
        game.Engine.Prefs.SetString(PcSettings.PreferenceKey, "{\"graphics\":{\"quality\":\"Ultra\"}}");
        IronwebGame.Launch(game.Engine);
        Assert.Null(PcSettings.Of(game.Engine).Graphics);
        Assert.True(game.Engine.Log.Capture.ContainsPrefix($"The stored \"{PcSettings.PreferenceKey}\" could not be read"));
    }
}
