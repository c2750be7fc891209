/*
 * Checks that a change in the key map reaches the places that name or use a key: the README
 * tables, the help text, the button labels, the HUD captions and the stored settings. The first
 * two tests build an ActionMap themselves and pass it to ControlsText. The others work the
 * controls page of the settings by clicks and key presses, or call PcSettings, and then read the
 * engine's live map and the text kept under PcSettings.PreferenceKey. To prove that a binding
 * lasts, that text is given to a second game before it starts.
 */
using Ironweb.Engine.Input;
using Ironweb.Game.Menus;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;
using Ironweb.Game.Tests.Scenes;

namespace Ironweb.Game.Tests.Menus;

/// <summary>The texts that name controls come from the key map the input uses, so they cannot disagree with it.</summary>
public sealed class ControlsTextTests
{
    /// <summary>
    /// Climbs from the folder the tests run in towards the root of the disk and returns the first
    /// match, so it does not depend on how deep the build output lies.
    /// </summary>
    private static string RepoFile(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, name);
            // The file counts only where a src folder lies beside it, so a README copied into a
            // build or package folder is passed over.
            if (File.Exists(path) && Directory.Exists(Path.Combine(dir.FullName, "src")))
                return path;
        }
        throw new FileNotFoundException(name);
    }

    [Fact]
    public void The_README_controls_tables_are_the_ones_the_default_key_map_makes()
    {
        // A checkout may have given the file Windows line endings, and the text comparison below
        // is exact, so they are evened out first.
        var readme = File.ReadAllText(RepoFile("README.md")).Replace("\r\n", "\n", StringComparison.Ordinal);
        var expected = ControlsText.MarkdownTables(new ActionMap());
        Assert.True(readme.Contains(expected, StringComparison.Ordinal),
            "README.md's controls tables differ from the key map; put this there:\n" + expected);
    }

    [Theory]
    [InlineData(true, "the mouse or ← → ↑ ↓ aim it and the left mouse button fires")]
    [InlineData(false, "left mouse button and move the mouse to aim the gun, or aim it with ← → ↑ ↓")]
    public void The_help_names_the_keys_in_force_and_tells_the_truth_about_the_mouse_and_boarding(bool aimGunWithMouse, string aiming)
    {
        var map = new ActionMap();
        // Both rebinds must succeed before the help is built, or the checks for R and Q would fail
        // for the wrong reason. Interact gives up E by this, which is why "E  interact" must be
        // gone.
        Assert.True(map.TryRebind(InputAction.Interact, Key.R, out _));
        Assert.True(map.TryRebind(InputAction.Fire, Key.Q, out _));
        var help = ControlsText.HowToPlay(new Ironweb.Game.Strings.StringTable(Ironweb.Game.Strings.Language.English), map, InputDevice.KeyboardMouse, aimGunWithMouse);
        Assert.Contains(aiming, help);
        Assert.Contains("R  interact", help);
        Assert.Contains("Q or the right mouse button  fire", help);
        Assert.DoesNotContain("E  interact", help);
        Assert.DoesNotContain("Left click  shoot", help);
        Assert.Contains("walk onto your train", help);
        // "onboard" is taken out first because it contains the banned word. What remains may not
        // hold "board" in any case or inside another word, so "keyboard" would fail too.
        Assert.DoesNotContain("board", help.Replace("onboard", "", StringComparison.Ordinal), StringComparison.OrdinalIgnoreCase);

        // The rebinds above changed only keys, so the pad's help still names X and RT for the same
        // two actions.
        var pad = ControlsText.HowToPlay(new Ironweb.Game.Strings.StringTable(Ironweb.Game.Strings.Language.English), map, InputDevice.Gamepad);
        Assert.Contains("X  interact", pad);
        Assert.Contains("RT  fire", pad);
    }

    [Fact]
    public void Rebinding_in_the_settings_changes_the_help_the_hud_captions_and_survives_a_restart()
    {
        var game = MenuDriver.Open(SceneNames.MainMenu);
        game.Click("SettingsPanel");
        game.Click("ControlsPanel");
        game.Click("Rebind Interact");
        // The click puts the button into waiting, and the next key pressed is taken as the new
        // binding and not as a menu key.
        Assert.Equal("PRESS A KEY", game.Find("Rebind Interact").GetComponent<Engine.Interface.Button>()!.Label);
        game.PressKey(Key.G); // Guide me has it: refused
        Assert.Contains("already used for Guide me", game.Find("ControlsStatus").GetComponent<Engine.Interface.Text>()!.Content);
        // A refused key leaves the old binding whole, and the button is clicked again before the
        // next try.
        Assert.Equal(Key.E, game.Engine.Input.Actions.KeyOf(InputAction.Interact));
        game.Click("Rebind Interact");
        game.PressKey(Key.R);
        Assert.Equal(Key.R, game.Engine.Input.Actions.KeyOf(InputAction.Interact));
        Assert.Equal("R", game.Find("Rebind Interact").GetComponent<Engine.Interface.Button>()!.Label);
        game.PressKey(Key.Escape); // closes the controls page, not the settings
        Assert.False(game.Find("Controls__Panel").ActiveSelf);
        Assert.True(game.Find("Settings__Panel").ActiveSelf);
        // Escape closes one layer at a time, so this second press is needed to get back to the
        // menu, where InfoPanel can be clicked.
        game.PressKey(Key.Escape);
        game.Click("InfoPanel");
        Assert.Contains("R  interact", game.Find("InfoText").GetComponent<Engine.Interface.Text>()!.Content);

        // The next run reads the binding back, and the level's interact button shows and takes it.
        var stored = game.Engine.Prefs.GetString(PcSettings.PreferenceKey);
        // The game is created but not launched, so that the stored text is in its preferences
        // before the launch reads them.
        var next = GameFixture.Start(MenuDriver.Record(), launch: false);
        next.Engine.Prefs.SetString(PcSettings.PreferenceKey, stored);
        IronwebGame.LaunchInto(next.Engine, SceneNames.Gameplay, level: 0);
        next.Host.RunFrames(3);
        Assert.Equal(Key.R, next.Engine.Input.Actions.KeyOf(InputAction.Interact));
        // Hidden buttons are searched as well, since the interact button need not be on the screen
        // this early in a level.
        var interact = next.Engine.FindAll<Engine.Interface.Button>(includeHidden: true).Find(b => b.Name == "InteractBtnEvent")!;
        Assert.Equal("R", interact.KeyCapText);
        // The caption and the key the button answers to are two values, and both must follow the
        // binding, or the HUD would name a key that does nothing.
        Assert.Equal(Key.R, interact.EffectiveKey);
    }

    [Fact]
    public void Reset_to_defaults_brings_every_key_back_and_is_kept()
    {
        var game = MenuDriver.Open(SceneNames.MainMenu);
        Assert.True(PcSettings.Rebind(game.Engine, InputAction.Jump, Key.Q, out _));
        // The rebind is written to the preferences at once, with no page to close or save first.
        Assert.Contains("\"Jump\":\"Q\"", game.Engine.Prefs.GetString(PcSettings.PreferenceKey));
        game.Click("SettingsPanel");
        game.Click("ControlsPanel");
        game.Click("ResetControls");
        Assert.Equal(Key.Space, game.Engine.Input.Actions.KeyOf(InputAction.Jump));
        // The reset takes the entry for Jump out of the stored text and does not write Space in
        // its place.
        Assert.DoesNotContain("Jump", game.Engine.Prefs.GetString(PcSettings.PreferenceKey));
    }

    /// <summary>
    /// The view starts at 70 degrees and moves 5 a press: 4 presses give 90, 12 would give 130 but
    /// stop at 110, and 5 down would give 45 but stop at 60. The interface size starts at 1 and
    /// stops at 1.5 and 0.8.
    /// </summary>
    [Theory]
    [InlineData("FieldOfViewUp", 4, 90f, 1f)]
    [InlineData("FieldOfViewUp", 12, 110f, 1f)]   // up to 110 degrees
    [InlineData("FieldOfViewDown", 5, 60f, 1f)]   // down to 60
    [InlineData("UiScaleUp", 9, 70f, 1.5f)]
    [InlineData("UiScaleDown", 9, 70f, 0.8f)]
    public void Field_of_view_and_interface_size_step_within_their_ranges_and_apply_at_once(string button, int presses, float fov, float scale)
    {
        var game = MenuDriver.Open(SceneNames.MainMenu);
        game.Click("SettingsPanel");
        game.Click("ControlsPanel");
        for (var i = 0; i < presses; i++)
            game.Click(button);
        game.Host.RunFrames(1);
        Assert.Equal(fov, PcSettings.Of(game.Engine).Controls.FieldOfView);
        Assert.Equal(scale, PcSettings.Of(game.Engine).Controls.UiScale, 3);
        // The stored setting alone would not show that the size is in force, so the running
        // interface is asked as well. Three decimals allow for rounding in repeated float steps.
        Assert.Equal(scale, Engine.Interface.UiSystem.For(game.Engine).UserScale, 3);
    }

    [Fact]
    public void Stepping_aside_on_Q_and_E_is_refused_while_E_interacts_and_taken_once_interact_has_another_key()
    {
        var game = MenuDriver.Open(SceneNames.MainMenu);
        game.Click("SettingsPanel");
        game.Click("ControlsPanel");
        string Status() => game.Find("ControlsStatus").GetComponent<Engine.Interface.Text>()!.Content;
        string Choice() => game.Find("StepKeysChoice").GetComponent<Engine.Interface.Button>()!.Label;
        // The map is fetched once and read after every change, which works because the settings
        // page alters this same object in place.
        var map = game.Engine.Input.Actions;
        Assert.Equal("A AND D", Choice());

        // The first keys stay: E is Interact, and one key never does two things.
        game.Click("StepKeysChoice");
        Assert.Equal("E is used for Interact: give Interact another key first, then choose Q AND E.", Status());
        // The two step keys change together or not at all: although Q is free, MoveLeft stays on A
        // because E is taken.
        Assert.Equal((Key.A, Key.D, Key.E), (map.KeyOf(InputAction.MoveLeft), map.KeyOf(InputAction.MoveRight), map.KeyOf(InputAction.Interact)));
        Assert.Equal("A AND D", Choice());
        // The preferences may hold no settings at all yet, so the key is looked for before its
        // text is searched.
        Assert.False(game.Engine.Prefs.HasKey(PcSettings.PreferenceKey) && game.Engine.Prefs.GetString(PcSettings.PreferenceKey).Contains("MoveLeft", StringComparison.Ordinal));

        // Interact on R: now Q and E step aside, A and D are free, and the choice is kept for the next run.
        game.Click("Rebind Interact");
        game.PressKey(Key.R);
        game.Click("StepKeysChoice");
        Assert.Equal("Q and E now step aside.", Status());
        Assert.Equal((Key.Q, Key.E, Key.R), (map.KeyOf(InputAction.MoveLeft), map.KeyOf(InputAction.MoveRight), map.KeyOf(InputAction.Interact)));
        // A belongs to no action once the step keys have moved, which is what lets Jump take it
        // below.
        Assert.Null(map.ActionOn(Key.A));
        Assert.Equal("Q AND E", Choice());
        // Copied now, before Jump is rebound and everything is reset, so the second run at the end
        // starts from Q, E and R.
        var kept = game.Engine.Prefs.GetString(PcSettings.PreferenceKey);

        // Back to A and D is refused too while another action has taken A.
        game.Click("Rebind Jump");
        game.PressKey(Key.A);
        game.Click("StepKeysChoice");
        Assert.Equal("A is used for Jump: give Jump another key first, then choose A AND D.", Status());
        // This refusal too changes nothing: the step keys stay on Q and E, and Jump keeps A.
        Assert.Equal((Key.Q, Key.E, Key.A), (map.KeyOf(InputAction.MoveLeft), map.KeyOf(InputAction.MoveRight), map.KeyOf(InputAction.Jump)));
        game.Click("ResetControls");
        Assert.Equal("A AND D", Choice());

        var next = MenuDriver.Open(SceneNames.MainMenu, settings: kept);
        Assert.Equal((Key.Q, Key.E, Key.R), (next.Engine.Input.Actions.KeyOf(InputAction.MoveLeft), next.Engine.Input.Actions.KeyOf(InputAction.MoveRight), next.Engine.Input.Actions.KeyOf(InputAction.Interact)));
    }
}
