using System.Globalization;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Logging;
using Ironweb.Game.Scenes;

namespace Ironweb.Game.Strings;

/// <summary>
/// Every text a player reads, looked up by a key named for where it is shown ("main.play",
/// "settings.language"). English is the table every key is defined in; the other language gives
/// its own text for each key, and a key it lacks is shown in English and logged once. Numbers in
/// the texts are written the language's way.
/// </summary>
public sealed class StringTable
{
    private readonly Log? _log;
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();

    public StringTable(Language language, Log? log = null)
    {
        Language = language;
        _log = log;
    }

    /// <summary>The language the texts are shown in; changed by the settings.</summary>
    public Language Language { get; set; }

    /// <summary>How numbers are written in the language in force.</summary>
    public NumberFormatInfo Numbers => Languages.Numbers(Language);

    /// <summary>The table of an engine's run.</summary>
    public static StringTable Of(GameEngine engine) => GameSession.Of(engine).Strings;

    /// <summary>The text for a key in the language in force.</summary>
    public string this[string key] => Lookup(Table(Language), key);

    /// <summary>The text for a key in English, whatever the language in force.</summary>
    public static string English(string key) => EnglishTexts.All.TryGetValue(key, out var text) ? text : key;

    /// <summary>The text for a key with its numbered places ({0}, {1:0.0}) filled, numbers written the language's way.</summary>
    public string Format(string key, params object?[] args) => string.Format(Numbers, this[key], args);

    /// <summary>
    /// A text from the game's content files (a level's name, an objective, a skin's name) under
    /// its key: the translation while the table's English copy still matches the file, else the
    /// file's own text as written (logged once), so an edited level never shows a stale translation.
    /// </summary>
    public string Content(string key, string english)
    {
        ArgumentNullException.ThrowIfNull(english);
        if (Language == Language.English)
            return english;
        if (EnglishTexts.All.TryGetValue(key, out var known) && known == english && Table(Language).TryGetValue(key, out var text))
            return text;
        Report(key, $"text \"{key}\" (\"{english}\") has no {Language} translation; it is shown as the content writes it");
        return english;
    }

    /// <summary>A whole number as the language writes a count (coins, plays).</summary>
    public string Count(long value) => Language == Language.German && Math.Abs(value) >= 1_000
        ? value.ToString("#,0", Numbers)
        : value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A number with a fixed pattern ("0.00"), written the language's way.</summary>
    public string Number(double value, string pattern) => value.ToString(pattern, Numbers);

    /// <summary>The table of a language, for checks over it: every key it gives a text for.</summary>
    public static IReadOnlyDictionary<string, string> Table(Language language) => language switch
    {
        Language.German => GermanTexts.All,
        _ => EnglishTexts.All,
    };

    /// <summary>The text for a key in <paramref name="translation"/>, else in English (logged once), else the key itself (logged once).</summary>
    internal string Lookup(IReadOnlyDictionary<string, string> translation, string key)
    {
        if (translation.TryGetValue(key, out var text))
            return text;
        if (EnglishTexts.All.TryGetValue(key, out var english))
        {
            Report(key, $"text \"{key}\" has no {Language} translation; it is shown in English");
            return english;
        }
        Report(key, $"text \"{key}\" is not in the string table; its key is shown");
        return key;
    }

    private void Report(string key, string message)
    {
        lock (_gate)
        {
            if (!_reported.Add(key))
                return;
        }
        _log?.Warning(message);
    }
}
