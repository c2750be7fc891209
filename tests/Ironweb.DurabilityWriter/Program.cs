using System.Globalization;
using System.Text;
using Ironweb.Engine.Logging;
using Ironweb.Engine.Storage;

// Opens the preference store in the folder given the way the game does, prints the record it
// found ("read COINS LEDGER PADDING"), then saves records with rising numbers in a tight loop
// ("saved N" after each) until it is killed. Each record's number sits in three places, so a file
// that mixes two writes shows.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Ironweb.DurabilityWriter DATA-FOLDER");
    return 2;
}
var prefs = PreferenceStore.Open(args[0], new Log());
var (coins, ledger, padding) = DurabilityRecord.Read(prefs);
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"read {coins} {ledger} {padding}"));
var next = Math.Max(0, Math.Max(coins, ledger)) + 1;
while (true)
{
    DurabilityRecord.Write(prefs, next);
    // Another writer on the same folder can make one write fail; the next one tries again.
    if (prefs.Flush())
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"saved {next}"));
    next++;
}

/// <summary>One numbered record: the game's saved text, a ledger key and a padding key that all carry the number.</summary>
internal static class DurabilityRecord
{
    private const string GameDataKey = "GameData";
    private const string LedgerKey = "DurabilityLedger";
    private const string PaddingKey = "DurabilityPadding";

    /// <summary>The record's number as the saved text, the ledger and the padding tell it; -1 where absent, -2 where garbled.</summary>
    public static (long Coins, long Ledger, long Padding) Read(PreferenceStore prefs)
    {
        var coins = -1L;
        var text = prefs.GetString(GameDataKey);
        const string Marker = "\"Coins\":";
        var at = text.IndexOf(Marker, StringComparison.Ordinal);
        if (at >= 0)
        {
            var end = at + Marker.Length;
            while (end < text.Length && char.IsAsciiDigit(text[end]))
                end++;
            coins = long.TryParse(text.AsSpan(at + Marker.Length, end - at - Marker.Length), CultureInfo.InvariantCulture, out var c) ? c : -2;
        }
        var ledger = long.TryParse(prefs.GetString(LedgerKey, "-1"), CultureInfo.InvariantCulture, out var l) ? l : -2;
        var pad = prefs.GetString(PaddingKey);
        var padded = pad.Length == 0 ? -1L : pad == PaddingFor(ledger) ? ledger : -2L;
        return (coins, ledger, padded);
    }

    public static void Write(PreferenceStore prefs, long number)
    {
        prefs.SetString(GameDataKey, string.Create(CultureInfo.InvariantCulture,
            $"{{\"LevelsCompleted\":{number % 11},\"Coins\":{number},\"FirstTime\":false,\"isTrainPurchased\":[true,false,false,false],\"isGunPurchased\":[true,false,false,false],\"isSound\":true,\"isMusic\":true,\"name\":\"GameData\",\"hideFlags\":0}}"));
        prefs.SetString(LedgerKey, number.ToString(CultureInfo.InvariantCulture));
        prefs.SetString(PaddingKey, PaddingFor(number));
    }

    /// <summary>A few kilobytes that depend on the number, so that a write takes long enough to be cut.</summary>
    private static string PaddingFor(long number)
    {
        var digits = number.ToString(CultureInfo.InvariantCulture);
        var builder = new StringBuilder(8192);
        while (builder.Length < 8000)
            builder.Append(digits).Append('.');
        return builder.ToString();
    }
}
