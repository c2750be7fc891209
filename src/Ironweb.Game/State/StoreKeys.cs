using Ironweb.Game.Audio;

namespace Ironweb.Game.State;

/// <summary>The keys the game keeps in the preference store; anything else there is not the game's.</summary>
public static class StoreKeys
{
    public static bool IsGames(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return key is PersistentDataManager.Key or SoundManager.SoundSettingsKey or PcSettings.PreferenceKey
                or Records.PersonalRecords.PreferenceKey or Records.Achievements.PreferenceKey
            || key.StartsWith(PersistentDataManager.Key + ".unreadable-", StringComparison.Ordinal)
            || key.StartsWith(Records.PersonalRecords.PreferenceKey + ".unreadable-", StringComparison.Ordinal)
            || key.StartsWith(Records.Achievements.PreferenceKey + ".unreadable-", StringComparison.Ordinal);
    }
}
