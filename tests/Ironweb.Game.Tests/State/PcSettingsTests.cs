/*
 * Checks that player settings take effect from the menu panel, survive a restart under their own
 * preference key, and fall back or clamp when the stored text is bad. A restart is played by
 * starting a second game unlaunched, writing the text into its preferences and launching it.
 * Results are read from PcSettings and from the engine's audio system, as a setting counts only
 * once it reaches the system that uses it.
 */
using Ironweb.Engine.Audio;
using Ironweb.Engine.Controllers;
using Ironweb.Engine.Objects;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;
using Ironweb.Game.Tests.Scenes;

namespace Ironweb.Game.Tests.State;

public sealed class PcSettingsTests
{
    [Fact]
    public void Settings_changed_on_the_panel_apply_at_once_and_come_back_on_the_next_run_outside_the_game_record()
    {
        var game = MenuDriver.Open(SceneNames.MainMenu);
        game.Click("SettingsPanel");
        game.Click("SensitivityUp");
        game.Click("SensitivityUp");
        game.Click("VolumeDown");
        game.Click("VolumeDown");
        game.Click("VolumeDown");
        game.Click("InvertY");
        game.Click("Fullscreen");
        Assert.Equal(2.5f, PcSettings.Of(game.Engine).MouseSensitivity, 3);
        // Three presses take the volume from 1 down by 0.1 each; the precision of three decimals
        // absorbs the float error.
        Assert.Equal(0.7f, AudioSystem.For(game.Engine).MasterVolume, 3);
        Assert.True(PcSettings.Of(game.Engine).Fullscreen);
        Assert.Equal("70%", game.Find("Master volume value").GetComponent<Engine.Interface.Text>()!.Content);
        var stored = game.Engine.Prefs.GetString(PcSettings.PreferenceKey);
        Assert.DoesNotContain("sensitivity", game.StoredGameData, StringComparison.OrdinalIgnoreCase);

        var next = GameFixture.Start(MenuDriver.Record(), launch: false);
        // Full volume before the launch proves that the 0.7 below comes from the stored text and
        // not from the first game.
        Assert.Equal(1f, AudioSystem.For(next.Engine).MasterVolume);
        next.Engine.Prefs.SetString(PcSettings.PreferenceKey, stored);
        IronwebGame.Launch(next.Engine);
        Assert.Equal(0.7f, AudioSystem.For(next.Engine).MasterVolume, 3);
        Assert.True(PcSettings.Of(next.Engine).InvertY);
        var controller = next.Engine.CreateObject("player").AddComponent<FirstPersonController>();
        // A controller made after the launch gets the loaded values through this call.
        PcSettings.ApplyTo(controller);
        Assert.Equal((2.5f, true), (controller.LookSensitivity, controller.InvertY));
    }

    /// <summary>
    /// The cases fail in different ways: text that is no JSON, a value of the wrong type, and a
    /// valid JSON null that holds no settings object.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"mouseSensitivity\": \"fast\"}")]
    [InlineData("null")]
    public void An_unreadable_settings_text_falls_back_to_the_defaults_with_a_warning(string text)
    {
        var game = GameFixture.Start(MenuDriver.Record(), launch: false);
        game.Engine.Prefs.SetString(PcSettings.PreferenceKey, text);
        IronwebGame.Launch(game.Engine);
        game.Host.RunFrames(2);
        Assert.Equal(PcSettings.DefaultSensitivity, PcSettings.Of(game.Engine).MouseSensitivity);
        Assert.False(PcSettings.Of(game.Engine).Fullscreen);
        Assert.Equal(1f, AudioSystem.For(game.Engine).MasterVolume);
        Assert.True(game.Engine.Log.Capture.ContainsPrefix($"The stored \"{PcSettings.PreferenceKey}\" could not be read"));
    }

    [Fact]
    public void Values_out_of_range_are_brought_back_into_it()
    {
        var game = GameFixture.Start(MenuDriver.Record(), launch: false);
        game.Engine.Prefs.SetString(PcSettings.PreferenceKey, "{\"mouseSensitivity\":40,\"masterVolume\":-3}");
        // No frame is run before the asserts, so the clamping has to happen by the end of the
        // launch: 40 falls to the maximum and -3 rises to 0.
        IronwebGame.Launch(game.Engine);
        Assert.Equal(PcSettings.MaxSensitivity, PcSettings.Of(game.Engine).MouseSensitivity);
        Assert.Equal(0f, AudioSystem.For(game.Engine).MasterVolume);
    }
}
