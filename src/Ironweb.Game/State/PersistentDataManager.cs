using System.Globalization;
using System.Text.Json;
using Ironweb.Engine.Objects;

namespace Ironweb.Game.State;

/// <summary>
/// Keeps the saved record in the preference store under "GameData": loads it on its first frame,
/// writes it when asked and once more when the application quits.
/// </summary>
public sealed class PersistentDataManager : Component
{
    public const string Key = "GameData";

    public static PersistentDataManager? instance;

    /// <summary>The one saved record, set with the object's data.</summary>
    public GameData gameData = null!;

    protected override void OnCreate() => GetInstance();

    protected override void OnFirstFrame() => LoadData();

    protected override void OnApplicationQuit() => SaveData();

    /// <summary>Registers this store, or removes its object when one is already registered.</summary>
    public void GetInstance()
    {
        if (instance.IsAlive() && instance != this)
        {
            Object.Destroy();
            return;
        }
        instance = this;
        Object.KeepAcrossScenes();
    }

    public void SaveData()
    {
        var text = JsonSerializer.Serialize(StoredGameData.From(gameData), GameDataJsonContext.Default.StoredGameData);
        Engine.Prefs.SetString(Key, text);
        // The record should survive a crash from here on, so it goes to disk now.
        Engine.Prefs.Flush();
        Log.Info("GameData Saved In Savebank: " + Engine.Prefs.GetString(Key));
    }

    public void LoadData()
    {
        var text = Engine.Prefs.GetString(Key);
        StoredGameData? parsed;
        try
        {
            parsed = text.Length == 0 ? null : JsonSerializer.Deserialize(text, GameDataJsonContext.Default.StoredGameData);
        }
        catch (JsonException ex)
        {
            Log.Error($"GameData could not be read: {ex.Message}");
            KeepUnreadableText(text);
            return;
        }
        if (parsed is null)
        {
            if (text.Length > 0)
                KeepUnreadableText(text);
            Log.Info("Game is played first time. No GameData found.");
            return;
        }
        Log.Info("GameData Loaded From Savebank");
        gameData.LevelsCompleted = parsed.LevelsCompleted;
        gameData.Coins = parsed.Coins;
        gameData.FirstTime = parsed.FirstTime;
        gameData.isTrainPurchased = parsed.isTrainPurchased;
        gameData.isGunPurchased = parsed.isGunPurchased;
        gameData.isSound = parsed.isSound;
        gameData.isMusic = parsed.isMusic;
        // Screens index these arrays by skin number; a short or missing array must not crash them.
        gameData.isTrainPurchased = PadPurchaseFlags(gameData.isTrainPurchased, GameData.TrainSkinCount);
        gameData.isGunPurchased = PadPurchaseFlags(gameData.isGunPurchased, GameData.GunSkinCount);
    }

    /// <summary>Lengthens a purchase array to the number of skins: new entries unowned, except skin 0, which is always owned.</summary>
    internal static bool[] PadPurchaseFlags(bool[]? flags, int skinCount)
    {
        if (flags is not null && flags.Length >= skinCount)
            return flags;
        var padded = new bool[skinCount];
        var kept = flags?.Length ?? 0;
        if (flags is not null)
            Array.Copy(flags, padded, kept);
        if (kept == 0)
            padded[0] = true;
        return padded;
    }

    /// <summary>
    /// The first-run path will write a fresh record over the unreadable one; the player's text
    /// is kept under its own key first so that nothing is lost.
    /// </summary>
    private void KeepUnreadableText(string text)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = $"{Key}.unreadable-{stamp}";
        for (var n = 2; Engine.Prefs.HasKey(aside); n++)
            aside = $"{Key}.unreadable-{stamp}-{n}";
        Engine.Prefs.SetString(aside, text);
        Engine.Prefs.Flush();
        Log.Warning($"The unreadable GameData text was kept in the preference store under \"{aside}\".");
    }
}
