using System.Globalization;
using System.Text.Json;
using Ironweb.Engine.Objects;

namespace Ironweb.Game.State;

/// <summary>
/// Keeps the saved record in the preference store under "GameData": loads it on its first frame,
/// writes it when asked and once more when the application quits, but only once the load has run:
/// a quit before that would write the shipped record over the player's.
/// </summary>
public sealed class PersistentDataManager : Component
{
    public const string Key = "GameData";

    public static PersistentDataManager? instance;

    /// <summary>The one saved record, set with the object's data.</summary>
    public GameData gameData = null!;

    protected override void OnCreate() => GetInstance();

    // A start straight into a screen (--scene) has loaded the record before building that screen.
    protected override void OnFirstFrame()
    {
        if (!_loaded)
            LoadData();
    }

    // Set once the load has run (or something saved on purpose): only then does the record in memory stand for the player's.
    private bool _recordInHand;

    private bool _loaded;

    protected override void OnApplicationQuit()
    {
        if (_recordInHand)
            SaveData();
        else
            Log.Info("The saved record was not loaded yet, so quitting leaves it as it was.");
    }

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
        // A file whose record cannot be read must never push the last good one out of the backup.
        Engine.Prefs.KeepsBackup = static values =>
            values.TryGetValue(Key, out var text) && StoredGameData.TryRead(text, out var record) is null && record is not null;
    }

    public void SaveData()
    {
        _recordInHand = true;
        var text = JsonSerializer.Serialize(StoredGameData.From(gameData), GameDataJsonContext.Default.StoredGameData);
        Engine.Prefs.SetString(Key, text);
        // The record should survive a crash from here on, so it goes to disk now.
        Engine.Prefs.Flush();
        Log.Info("GameData Saved In Savebank: " + Engine.Prefs.GetString(Key));
    }

    public void LoadData()
    {
        _recordInHand = true;
        _loaded = true;
        var text = Engine.Prefs.GetString(Key);
        if (text.Length == 0)
        {
            Log.Info("Game is played first time. No GameData found.");
            return;
        }
        var problem = StoredGameData.TryRead(text, out var parsed);
        if (problem is not null)
        {
            Log.Error($"GameData could not be read: {problem}");
            KeepUnreadableText(text);
            parsed = FromBackup();
            if (parsed is null)
                return;
        }
        if (parsed is null)
        {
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
        gameData.isTrainPurchased = PadPurchaseFlags(gameData.isTrainPurchased, Content.SkinCatalog.Shipped.TrainSkins.Count);
        gameData.isGunPurchased = PadPurchaseFlags(gameData.isGunPurchased, Content.SkinCatalog.Shipped.GunSkins.Count);
        ClampLoaded();
    }

    /// <summary>The record of the backup file, when the current one cannot be read and the backup's can.</summary>
    private StoredGameData? FromBackup()
    {
        if (Engine.Prefs.GetBackupString(Key) is not { Length: > 0 } backupText
            || StoredGameData.TryRead(backupText, out var parsed) is not null
            || parsed is null)
        {
            return null;
        }
        Log.Warning("GameData was loaded from the backup of the preferences, one save older, because the current text cannot be read.");
        return parsed;
    }

    /// <summary>
    /// A record edited by hand or by an older build can hold values no play reaches; they are
    /// brought into range with a warning so that no screen shows or locks on them.
    /// </summary>
    private void ClampLoaded()
    {
        if (gameData.Coins < 0)
        {
            Log.Warning($"The saved record held {gameData.Coins.ToString(CultureInfo.InvariantCulture)} coins; it now holds 0.");
            gameData.Coins = 0;
        }
        var levelCount = Scenes.GameSession.Of(Engine).Levels.Length;
        if (gameData.LevelsCompleted < 0 || gameData.LevelsCompleted > levelCount)
        {
            var clamped = Math.Clamp(gameData.LevelsCompleted, 0, levelCount);
            Log.Warning($"The saved record held {gameData.LevelsCompleted.ToString(CultureInfo.InvariantCulture)} levels completed, outside 0 to {levelCount}; it now holds {clamped.ToString(CultureInfo.InvariantCulture)}.");
            gameData.LevelsCompleted = clamped;
        }
        OwnDefaultSkin(gameData.isTrainPurchased!, "train");
        OwnDefaultSkin(gameData.isGunPurchased!, "gun");
    }

    private void OwnDefaultSkin(bool[] owned, string kind)
    {
        if (owned[0])
            return;
        owned[0] = true;
        Log.Warning($"The saved record did not own the default {kind} skin, which is never for sale; it owns it now.");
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
