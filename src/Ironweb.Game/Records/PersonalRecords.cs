using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Ironweb.Engine.Hosting;
using Ironweb.Game.Replays;

namespace Ironweb.Game.Records;

[JsonSerializable(typeof(Dictionary<string, LevelRecord>))]
internal sealed partial class RecordsJsonContext : JsonSerializerContext;

/// <summary>
/// The personal records of every level, kept in the store under a key of their own beside the saved
/// game (never inside its text, whose form stays as it is), so they are written as the store is:
/// whole, with the previous file as a backup. A record changes only when a play betters it; a
/// stored text that cannot be read is kept aside under another key with a warning and the records
/// start again, the saved game untouched.
/// </summary>
public sealed class PersonalRecords
{
    public const string PreferenceKey = "personal_records";

    private readonly GameEngine _engine;
    private Dictionary<string, LevelRecord>? _levels;

    public PersonalRecords(GameEngine engine) => _engine = engine ?? throw new ArgumentNullException(nameof(engine));

    /// <summary>What the last play bettered, and on which level (-1 before any).</summary>
    public RecordGains LastGains { get; private set; }

    public int LastLevel { get; private set; } = -1;

    /// <summary>The level's records (an empty one when it has none yet).</summary>
    public LevelRecord Of(int level) => Levels.TryGetValue(Key(level), out var record) ? record : new LevelRecord();

    /// <summary>Takes in a finished play; returns what it bettered. A play that was left unfinished changes nothing.</summary>
    public RecordGains Take(int level, ReplayOutcome outcome, LevelRunStats stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        if (outcome == ReplayOutcome.Left)
            return RecordGains.None;
        var record = Of(level);
        var gains = RecordGains.None;
        record.Plays++;
        if (outcome == ReplayOutcome.Won)
        {
            record.Wins++;
            if (record.Plays == 1)
            {
                record.FirstTryWin = true;
                gains |= RecordGains.FirstTryWin;
            }
            if (float.IsFinite(stats.LeverToWinSeconds) && (record.BestLeverToWin is not { } best || stats.LeverToWinSeconds < best))
            {
                record.BestLeverToWin = stats.LeverToWinSeconds;
                gains |= RecordGains.LeverToWin;
            }
            if (record.FewestShots is not { } fewest || stats.Shots < fewest)
            {
                record.FewestShots = stats.Shots;
                gains |= RecordGains.FewestShots;
            }
            if (float.IsFinite(stats.ClosestCall) && (record.ClosestCallSurvived is not { } closest || stats.ClosestCall < closest))
            {
                record.ClosestCallSurvived = stats.ClosestCall;
                gains |= RecordGains.ClosestCall;
            }
        }
        Levels[Key(level)] = record;
        LastGains = gains;
        LastLevel = level;
        _engine.Prefs.SetString(PreferenceKey, JsonSerializer.Serialize(Levels, RecordsJsonContext.Default.DictionaryStringLevelRecord));
        _engine.Prefs.Flush();
        return gains;
    }

    private static string Key(int level) => level.ToString(CultureInfo.InvariantCulture);

    private Dictionary<string, LevelRecord> Levels => _levels ??= Read();

    private Dictionary<string, LevelRecord> Read()
    {
        if (!_engine.Prefs.HasKey(PreferenceKey))
            return new Dictionary<string, LevelRecord>(StringComparer.Ordinal);
        var text = _engine.Prefs.GetString(PreferenceKey);
        try
        {
            var read = JsonSerializer.Deserialize(text, RecordsJsonContext.Default.DictionaryStringLevelRecord)
                ?? throw new JsonException("the text holds no records");
            var levels = new Dictionary<string, LevelRecord>(StringComparer.Ordinal);
            foreach (var (key, record) in read)
            {
                if (int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out _) && record is not null && Sound(record))
                    levels[key] = record;
            }
            return levels;
        }
        catch (JsonException ex)
        {
            var aside = $"{PreferenceKey}.unreadable-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}";
            _engine.Prefs.SetString(aside, text);
            _engine.Prefs.DeleteKey(PreferenceKey);
            _engine.Log.Warning($"The stored personal records could not be read ({ex.Message}); they start again, and the old text is kept as \"{aside}\".");
            return new Dictionary<string, LevelRecord>(StringComparer.Ordinal);
        }
    }

    /// <summary>Figures no play can reach are not kept.</summary>
    private static bool Sound(LevelRecord r) =>
        r.Plays >= 0 && r.Wins >= 0 && r.Wins <= r.Plays
        && r.BestLeverToWin is null or >= 0f && (r.BestLeverToWin is null || float.IsFinite(r.BestLeverToWin.Value))
        && r.FewestShots is null or >= 0
        && (r.ClosestCallSurvived is null || (float.IsFinite(r.ClosestCallSurvived.Value) && r.ClosestCallSurvived >= 0f));
}
