/*
 * Tests how the PC settings are changed, stored as one JSON text in the preferences, and applied
 * when the game launches. Tests that need a particular stored text start a fixture with launch
 * off, write the text under PcSettings.PreferenceKey and only then launch, because the launch is
 * what reads it. Results are checked where they take effect: the audio system's master volume, the
 * input actions, a first-person controller and the log.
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
        // Each click takes a tenth off the volume, so three bring it from 1 to 0.7, shown as 70%
        // on the panel.
        game.Click("VolumeDown");
        game.Click("VolumeDown");
        game.Click("VolumeDown");
        game.Click("InvertY");
        game.Click("Fullscreen");
        Assert.Equal(2.5f, PcSettings.Of(game.Engine).MouseSensitivity, 3);
        Assert.Equal(0.7f, AudioSystem.For(game.Engine).MasterVolume, 3);
        Assert.True(PcSettings.Of(game.Engine).Fullscreen);
        Assert.Equal("70%", game.Find("Master volume value").GetComponent<Engine.Interface.Text>()!.Content);
        var stored = game.Engine.Prefs.GetString(PcSettings.PreferenceKey);
        // The settings must stay out of the saved game record, which has its own stored text.
        Assert.DoesNotContain("sensitivity", game.StoredGameData, StringComparison.OrdinalIgnoreCase);

        // A second engine stands for the next run. Its volume is still 1 before the launch, so the
        // 0.7 found afterwards can only come from the stored text copied over.
        var next = GameFixture.Start(MenuDriver.Record(), launch: false);
        Assert.Equal(1f, AudioSystem.For(next.Engine).MasterVolume);
        next.Engine.Prefs.SetString(PcSettings.PreferenceKey, stored);
        IronwebGame.Launch(next.Engine);
        Assert.Equal(0.7f, AudioSystem.For(next.Engine).MasterVolume, 3);
        Assert.True(PcSettings.Of(next.Engine).InvertY);
        var controller = next.Engine.CreateObject("player").AddComponent<FirstPersonController>();
        PcSettings.ApplyTo(controller);
        Assert.Equal((2.5f, true), (controller.LookSensitivity, controller.InvertY));
    }

    /// <summary>
    /// The three texts fail in different ways: no JSON at all, valid JSON with a value of the wrong
    /// type, and a JSON null that gives no settings object. All must end in the defaults plus a
    /// logged warning.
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
    public void Many_unusable_stored_bindings_are_summed_up_once_and_not_again_at_each_settings_change()
    {
        var game = GameFixture.Start(MenuDriver.Record(), launch: false);
        var keys = string.Join(",", Enumerable.Range(0, 200_000).Select(i => $"\"Unknown{i}\":\"Q\""));
        // One usable binding, Guide on Q, goes in front of 200,000 unknown ones, to show that the
        // bad entries do not cost the player the good one.
        game.Engine.Prefs.SetString(PcSettings.PreferenceKey, "{\"controls\":{\"keys\":{\"Guide\":\"Q\"," + keys + "}}}");
        IronwebGame.Launch(game.Engine);
        game.Host.RunSeconds(1);
        var warnings = game.Engine.Log.Capture.Lines.Count(l => l.Level == Engine.Logging.LogLevel.Warning && l.Text.Contains("key binding", StringComparison.Ordinal));
        // Only the first few bad bindings are named and one more line sums up the rest: 200,000
        // less 5 named leaves the 199,995 expected below.
        Assert.InRange(warnings, 1, ControlSettings.NamedProblems + 1);
        Assert.True(game.Engine.Log.Capture.ContainsPrefix("199,995 more stored key bindings were not used"));
        Assert.Equal(Engine.Input.Key.Q, game.Engine.Input.Actions.KeyOf(Engine.Input.InputAction.Guide));

        PcSettings.Change(game.Engine, data => data.MouseSensitivity = 3f);

        Assert.Equal(warnings, game.Engine.Log.Capture.Lines.Count(l => l.Level == Engine.Logging.LogLevel.Warning && l.Text.Contains("key binding", StringComparison.Ordinal)));
        Assert.Equal(Engine.Input.Key.Q, game.Engine.Input.Actions.KeyOf(Engine.Input.InputAction.Guide));
        // The change wrote the settings anew without the unknown names, while Guide kept its key.
        Assert.DoesNotContain("Unknown7", game.Engine.Prefs.GetString(PcSettings.PreferenceKey), StringComparison.Ordinal);
    }

    [Fact]
    public void Values_out_of_range_are_brought_back_into_it()
    {
        var game = GameFixture.Start(MenuDriver.Record(), launch: false);
        // Both values lie outside their range: 40 must come down to the maximum sensitivity and -3
        // must come up to silence.
        game.Engine.Prefs.SetString(PcSettings.PreferenceKey, "{\"mouseSensitivity\":40,\"masterVolume\":-3}");
        IronwebGame.Launch(game.Engine);
        Assert.Equal(PcSettings.MaxSensitivity, PcSettings.Of(game.Engine).MouseSensitivity);
        Assert.Equal(0f, AudioSystem.For(game.Engine).MasterVolume);
    }
}
