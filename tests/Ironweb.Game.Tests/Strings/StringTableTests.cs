/*
 * Pins the text StringTable gives out, the language Languages.FromLocale picks, and two record
 * lines built from the table. The first two tests read the raw dictionaries through
 * StringTable.Table and compare German with English, so a key or place changed on one side alone
 * fails. The others compare lookups and number formats with fixed expected strings. Each test
 * fetches or builds what it needs, so none relies on another having run.
 */
using System.Text.RegularExpressions;
using Ironweb.Engine.Logging;
using Ironweb.Game.Strings;

namespace Ironweb.Game.Tests.Strings;

/// <summary>The string table itself: every language complete and in step with English, the fallback, and the way numbers are written.</summary>
public sealed partial class StringTableTests
{
    /// <summary>
    /// Matches {0} as well as {1:0.0}; the format part belongs to the match, so it is compared too.
    /// </summary>
    [GeneratedRegex(@"\{\d+(:[^}]*)?\}")]
    private static partial Regex Place();

    [Fact]
    public void German_gives_a_text_for_every_English_key_and_no_key_English_lacks()
    {
        var english = StringTable.Table(Language.English);
        var german = StringTable.Table(Language.German);
        // Except looks one way only, so each direction has its own assertion; sorting keeps the
        // list in a failure steady.
        Assert.Empty(english.Keys.Except(german.Keys).Order());
        Assert.Empty(german.Keys.Except(english.Keys).Order());
    }

    [Fact]
    public void Every_translation_fills_the_same_places_as_its_English_text()
    {
        var english = StringTable.Table(Language.English);
        var problems = new List<string>();
        foreach (var (key, text) in StringTable.Table(Language.German))
        {
            // Sorted because a translation may use its places in another order: "{1} von {0}" and
            // "{0}, {1}" agree. Repeats count, and {0:0.0} does not equal {0}.
            var want = Place().Matches(english[key]).Select(m => m.Value).Order().ToList();
            var got = Place().Matches(text).Select(m => m.Value).Order().ToList();
            if (!want.SequenceEqual(got))
                problems.Add($"{key}: English fills {string.Join(" ", want)}, German {string.Join(" ", got)}");
        }
        Assert.Empty(problems);
    }

    [Fact]
    public void A_missing_translation_is_shown_in_English_and_logged_once()
    {
        using var log = new Log();
        var table = new StringTable(Language.German, log);
        // A translation that lacks the key, as a language part-way through being written would.
        var partial = new Dictionary<string, string>(StringComparer.Ordinal) { ["main.exit"] = "BEENDEN" };
        Assert.Equal("BEENDEN", table.Lookup(partial, "main.exit"));
        Assert.Equal("PLAY", table.Lookup(partial, "main.play"));
        // Asked twice on purpose: the text must stay the same while the log gains no second line,
        // which Assert.Single checks below.
        Assert.Equal("PLAY", table.Lookup(partial, "main.play"));
        // A key that English lacks too comes back as itself.
        Assert.Equal("no.such.key", table["no.such.key"]);
        Assert.Equal("no.such.key", table["no.such.key"]);
        Assert.Single(log.Capture.Lines, l => l.Text.Contains("\"main.play\"", StringComparison.Ordinal) && l.Text.Contains("English", StringComparison.Ordinal));
        Assert.Single(log.Capture.Lines, l => l.Text.Contains("\"no.such.key\"", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Language.English, 2.25, "0.00", "2.25")]
    [InlineData(Language.German, 2.25, "0.00", "2,25")]
    [InlineData(Language.German, 41.2, "0.0", "41,2")]
    [InlineData(Language.English, 41.2, "0.0", "41.2")]
    public void Decimals_are_written_the_languages_way(Language language, double value, string pattern, string shown)
    {
        Assert.Equal(shown, new StringTable(language).Number(value, pattern));
    }

    /// <summary>
    /// German groups thousands with a point, already at four digits; English runs the digits
    /// together, and 650 has nothing to group.
    /// </summary>
    [Theory]
    [InlineData(Language.English, 1100, "1100")]
    [InlineData(Language.German, 1100, "1.100")]
    [InlineData(Language.German, 650, "650")]
    [InlineData(Language.German, 25000, "25.000")]
    public void Coin_counts_are_written_the_languages_way(Language language, long coins, string shown)
    {
        Assert.Equal(shown, new StringTable(language).Count(coins));
    }

    /// <summary>
    /// "dev_XX" starts with "de" yet must give English, so a bare prefix test would not do. Null
    /// and empty also fall to English.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", Language.German)]
    [InlineData("de_AT", Language.German)]
    [InlineData("de-CH", Language.German)]
    [InlineData("de", Language.German)]
    [InlineData("en_US.UTF-8", Language.English)]
    [InlineData("fr_FR.UTF-8", Language.English)]
    [InlineData("C", Language.English)]
    [InlineData("POSIX", Language.English)]
    [InlineData("", Language.English)]
    [InlineData(null, Language.English)]
    [InlineData("dev_XX", Language.English)]
    public void A_German_locale_picks_German_and_anything_else_English(string? locale, Language language)
    {
        Assert.Equal(language, Languages.FromLocale(locale));
    }

    [Theory]
    [InlineData(Language.English, "NEW BEST: 41.2 S LEVER TO WIN  ·  3 SHOTS  ·  5.5 M CLOSE CALL  ·  FIRST TRY", "BEST 41.2 S · 3 SHOTS · 1ST TRY")]
    [InlineData(Language.German, "NEUER REKORD: 41,2 S VOM HEBEL ZUM SIEG  ·  3 SCHÜSSE  ·  SPINNE AUF 5,5 M  ·  1. VERSUCH", "BESTZEIT 41,2 S · 3 SCHÜSSE · 1. VERSUCH")]
    public void The_records_lines_are_written_in_the_language_with_its_decimals(Language language, string complete, string card)
    {
        var t = new StringTable(language);
        var record = new Game.Records.LevelRecord { Plays = 1, Wins = 1, BestLeverToWin = 41.2f, FewestShots = 3, ClosestCallSurvived = 5.5f, FirstTryWin = true };
        // Four gains are flagged, so four parts must appear; the card line below leaves out the
        // closest call although the record holds it.
        Assert.Equal(complete, Game.Records.ProgressKeeper.GainsLine(t, Game.Records.RecordGains.LeverToWin | Game.Records.RecordGains.FewestShots | Game.Records.RecordGains.ClosestCall | Game.Records.RecordGains.FirstTryWin, record));
        Assert.Equal(card, Game.Records.LevelCardRecords.Line(t, record));
    }
}
