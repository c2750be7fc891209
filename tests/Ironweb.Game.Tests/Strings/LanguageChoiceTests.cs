/*
 * Tests how the game picks its language and keeps the choice. With nothing stored it follows the
 * system's locale; the settings panel can switch it while running, which rewrites the shown texts
 * and stores a language code in the PC settings; at a later launch that code decides, if the game
 * has texts for it. The tests read the outcome from the string table, from widgets on the main
 * menu and from the stored JSON.
 */
using System.Text.Json;
using Ironweb.Engine.Interface;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;
using Ironweb.Game.Strings;
using Ironweb.Game.Tests.Scenes;

namespace Ironweb.Game.Tests.Strings;

/// <summary>Which language the game speaks: the system's locale at the first start, the player's choice in the settings after that, kept in the PC settings.</summary>
public sealed class LanguageChoiceTests
{
    /// <summary>
    /// Gives null both when no settings were ever stored and when the stored object has no language
    /// entry, so a missing choice fails an assertion instead of throwing.
    /// </summary>
    private static string? StoredLanguage(GameFixture game) =>
        game.Engine.Prefs.HasKey(PcSettings.PreferenceKey) && JsonDocument.Parse(game.Engine.Prefs.GetString(PcSettings.PreferenceKey)).RootElement.TryGetProperty("language", out var l)
            ? l.GetString()
            : null;

    private static string Shown(GameFixture game, string name) => ((Button)game.Find(name).GetComponent<Widget>()!).Label;

    [Theory]
    [InlineData(Language.German, "SPIELEN")]
    [InlineData(Language.English, "PLAY")]
    public void The_first_start_speaks_the_systems_language(Language locale, string play)
    {
        using var speaking = GameFixture.InLanguage(locale);
        var game = MenuDriver.Open(SceneNames.MainMenu);
        Assert.Equal(locale, StringTable.Of(game.Engine).Language);
        Assert.Equal(play, Shown(game, "OnPressStartButton"));
        // The log line must also say where the language came from, which tells a locale pick apart
        // from a stored choice.
        Assert.True(game.Engine.Log.Capture.ContainsPrefix($"language: {locale}, from the system's locale \"{Languages.Code(locale)}\""));
    }

    [Fact]
    public void The_language_row_switches_every_text_at_once_keeps_the_settings_open_and_stores_the_choice()
    {
        var game = MenuDriver.Open(SceneNames.MainMenu);
        game.Click("SettingsPanel");
        Assert.Equal("ENGLISH", ((Text)game.Find("Language value").GetComponent<Widget>()!).Content);

        game.Click("LanguageUp");
        // Gives the menu a few frames to show its texts in the new language before they are read.
        game.Host.RunFrames(3);

        Assert.Equal(Language.German, StringTable.Of(game.Engine).Language);
        Assert.Equal("de", StoredLanguage(game));
        Assert.True(game.Find("Settings__Panel").ActiveInHierarchy, "the settings closed when the language changed");
        Assert.Equal("DEUTSCH", ((Text)game.Find("Language value").GetComponent<Widget>()!).Content);
        Assert.Equal("SPIELEN", Shown(game, "OnPressStartButton"));
        Assert.Equal("Sprache", ((Text)game.Find("Language").GetComponent<Widget>()!).Content);

        // Back to English the same way.
        game.Click("LanguageDown");
        game.Host.RunFrames(3);
        Assert.Equal("en", StoredLanguage(game));
        Assert.Equal("PLAY", Shown(game, "OnPressStartButton"));
    }

    public static TheoryData<string, Language, string> StoredChoices() => new()
    {
        // A stored choice wins over the system's German locale.
        { """{"language":"en"}""", Language.English, "PLAY" },
        // A stored language the game has no texts in is chosen again from the locale.
        { """{"language":"xx"}""", Language.German, "SPIELEN" },
    };

    [Theory]
    [MemberData(nameof(StoredChoices))]
    public void A_stored_choice_wins_over_the_locale_unless_the_game_has_no_texts_in_it(string settings, Language expected, string play)
    {
        // The locale is German in both cases, so PLAY can only come from the stored "en", and
        // SPIELEN for "xx" shows the fall back to the locale.
        using var speaking = GameFixture.InLanguage(Language.German);
        var game = GameFixture.Start(MenuDriver.Record(), launch: false);
        // Has to be written before the launch, which is when the stored language is read.
        game.Engine.Prefs.SetString(PcSettings.PreferenceKey, settings);
        IronwebGame.LaunchInto(game.Engine, SceneNames.MainMenu);
        game.Host.RunFrames(2);
        Assert.Equal(expected, StringTable.Of(game.Engine).Language);
        Assert.Equal(play, Shown(game, "OnPressStartButton"));
    }
}
