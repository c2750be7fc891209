using System.Globalization;

namespace Ironweb.Game.Strings;

/// <summary>The languages the game's texts are written in.</summary>
public enum Language
{
    English,
    German,
}

/// <summary>What each language is called where it is kept and shown, how it writes numbers, and which one a system's locale asks for.</summary>
public static class Languages
{
    public static readonly Language[] All = [Language.English, Language.German];

    /// <summary>The short code kept in the settings ("en", "de").</summary>
    public static string Code(Language language) => language switch
    {
        Language.German => "de",
        _ => "en",
    };

    /// <summary>The language of a kept code; null for a code the game has no texts in.</summary>
    public static Language? FromCode(string? code) => code?.Trim().ToLowerInvariant() switch
    {
        "en" => Language.English,
        "de" => Language.German,
        _ => null,
    };

    /// <summary>
    /// The language a locale name asks for ("de_DE.UTF-8", "de-AT", "de"): German for any German
    /// locale, English for everything else, an unset or "C" locale included.
    /// </summary>
    public static Language FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
            return Language.English;
        var name = locale.Trim();
        var end = name.IndexOfAny(['_', '-', '.', '@', ':']);
        var primary = (end < 0 ? name : name[..end]).ToLowerInvariant();
        return primary is "de" or "deu" or "ger" or "german" ? Language.German : Language.English;
    }

    /// <summary>
    /// The locale the system gives the player's programs: the first of LANGUAGE, LC_ALL,
    /// LC_MESSAGES and LANG that is set (as gettext reads them), else the user interface culture.
    /// </summary>
    public static string? SystemLocale()
    {
        foreach (var variable in new[] { "LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(variable);
            if (string.IsNullOrWhiteSpace(value))
                continue;
            // LANGUAGE is a list of preferences; its first entry is the wish.
            return variable == "LANGUAGE" ? value.Split(':')[0] : value;
        }
        var culture = CultureInfo.CurrentUICulture.Name;
        return culture.Length == 0 ? null : culture;
    }

    /// <summary>How the language writes numbers: English as the game always has (a decimal point, no grouping), German with a decimal comma and a dot between thousands.</summary>
    public static NumberFormatInfo Numbers(Language language) => language == Language.German ? GermanNumbers : CultureInfo.InvariantCulture.NumberFormat;

    private static readonly NumberFormatInfo GermanNumbers = MakeGerman();

    private static NumberFormatInfo MakeGerman()
    {
        var numbers = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
        numbers.NumberDecimalSeparator = ",";
        numbers.NumberGroupSeparator = ".";
        numbers.PercentDecimalSeparator = ",";
        numbers.PercentGroupSeparator = ".";
        return NumberFormatInfo.ReadOnly(numbers);
    }
}
