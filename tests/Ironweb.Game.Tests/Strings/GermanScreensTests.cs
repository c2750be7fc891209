using System.Numerics;
using System.Text.RegularExpressions;
using Ironweb.Engine.Interface;
using Ironweb.Game.Content;
using Ironweb.Game.Strings;
using Ironweb.Game.Tests.Scenes;

namespace Ironweb.Game.Tests.Strings;

/// <summary>
/// No English is left on a screen in German: every screen and panel is opened in German and each
/// text it shows (labels, captions, values) is searched for the English table's own words. Words
/// that are the same in both languages by design (OK, NORMAL, IRONWEB, PAUSE, key names, numbers and
/// units, the language names, FXAA and MSAA) are in both tables alike, so they are never counted.
/// </summary>
public sealed partial class GermanScreensTests
{
    [GeneratedRegex(@"\{\d+(:[^}]*)?\}")]
    private static partial Regex Place();

    /// <summary>The pieces of English texts (between their numbered places) that the German table does not also use, four letters or more.</summary>
    private static readonly List<Regex> EnglishOnly = MakeEnglishOnly();

    private static List<Regex> MakeEnglishOnly()
    {
        var english = StringTable.Table(Language.English);
        var german = StringTable.Table(Language.German);
        var germanAll = string.Join("\n", german.Values);
        var pieces = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, text) in english)
        {
            if (german.TryGetValue(key, out var translated) && translated == text)
                continue;
            foreach (var raw in Place().Split(text))
            {
                var piece = raw.Trim(' ', '·', '(', ')', ':', ',', '.');
                if (piece.Count(char.IsLetter) >= 4 && !germanAll.Contains(piece, StringComparison.Ordinal))
                    pieces.Add(piece);
            }
        }
        return [.. pieces.Select(p => new Regex($@"(?<![\p{{L}}]){Regex.Escape(p)}(?![\p{{L}}])", RegexOptions.CultureInvariant))];
    }

    public static TheoryData<string> Views()
    {
        var data = new TheoryData<string>();
        foreach (var view in LayoutFitTests.Views)
            data.Add(view);
        return data;
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void Nothing_on_the_screen_is_left_in_English(string view)
    {
        using var speaking = GameFixture.InLanguage(Language.German);
        var engine = LayoutFitTests.Open(view);
        engine.Input.ScreenSize = new Vector2(1280, 720);
        new Engine.Hosting.HeadlessHost(engine).RunFrames(2);
        var ui = UiSystem.For(engine);
        ui.Layout(1280, 720);

        var problems = EnglishOn(ui);
        Assert.True(problems.Count == 0, $"{view} in German:\n" + string.Join("\n", problems));
    }

    /// <summary>Each shown text that holds an English word of the table, as "where: text holds English word" lines.</summary>
    internal static List<string> EnglishOn(UiSystem ui)
    {
        var shown = ShownTexts(ui).ToList();
        Assert.NotEmpty(shown);
        return [.. from s in shown from english in EnglishOnly where english.IsMatch(s.Text) select $"{s.Where}: \"{s.Text}\" holds English \"{english.Match(s.Text).Value}\""];
    }

    [Fact]
    public void The_check_finds_English_when_it_is_there()
    {
        // The same screen in English must trip it, or the check could pass by finding nothing.
        var engine = LayoutFitTests.Open("Settings");
        var ui = UiSystem.For(engine);
        ui.Layout(1280, 720);
        Assert.Contains(ShownTexts(ui), s => EnglishOnly.Any(e => e.IsMatch(s.Text)));
    }

    /// <summary>Every shipped level's name and objectives, every pick-up note and every skin has a German text made from the file's present English.</summary>
    [Fact]
    public void Every_text_of_the_shipped_content_has_a_current_translation()
    {
        using var log = new Engine.Logging.Log();
        var t = new StringTable(Language.German, log);
        var english = StringTable.Table(Language.English);
        var seen = new List<string>();
        // The test run's added level is the tests' own, not the game's.
        foreach (var level in LevelCatalog.Shipped.Where(l => l.Name != Level.AddedLevel.Name))
        {
            seen.Add(LevelTexts.Name(t, level));
            seen.AddRange(LevelTexts.Objectives(t, level));
        }
        foreach (var note in english.Keys.Where(k => k.StartsWith("note.", StringComparison.Ordinal)))
            seen.Add(LevelTexts.Note(t, english[note]));
        foreach (var skin in SkinCatalog.Shipped.TrainSkins.Concat(SkinCatalog.Shipped.GunSkins))
            seen.Add(LevelTexts.Skin(t, skin));
        Assert.True(log.Capture.Count == 0, string.Join("\n", log.Capture.Lines.Select(l => l.Text)));
        Assert.All(seen, s => Assert.DoesNotContain(s, english.Values.Where(v => !StringTable.Table(Language.German).Values.Contains(v))));
    }

    private static IEnumerable<(string Where, string Text)> ShownTexts(UiSystem ui)
    {
        foreach (var w in ui.DrawList)
        {
            if (!w.IsShown || w.EffectiveOpacity <= 0.003f)
                continue;
            switch (w)
            {
                case Text text when text.Content.Length > 0:
                    yield return (w.Object.Name, text.Content);
                    break;
                case Button button when button.Label.Length > 0:
                    yield return (w.Object.Name, button.Label);
                    break;
            }
        }
    }
}
