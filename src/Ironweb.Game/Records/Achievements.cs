using System.Text.Json;
using System.Text.Json.Serialization;
using Ironweb.Engine.Hosting;
using Ironweb.Game.Content;
using Ironweb.Game.Replays;
using Ironweb.Game.State;

namespace Ironweb.Game.Records;

/// <summary>What an achievement's condition looks at: the play that just ended (if any), every level's records and the saved game.</summary>
public sealed record AchievementContext(
    int Level,
    ReplayOutcome Outcome,
    Difficulty Difficulty,
    LevelRunStats Stats,
    Func<int, LevelRecord> Records,
    int LevelCount,
    GameData Data)
{
    public bool Won => Outcome == ReplayOutcome.Won;
}

/// <summary>One achievement: its id (kept in the store), the title and line the panel shows, and its condition.</summary>
public sealed record Achievement(string Id, Func<AchievementContext, bool> Earned)
{
    /// <summary>Its name, as the player reads it.</summary>
    public string Title(Strings.StringTable texts) => (texts ?? throw new ArgumentNullException(nameof(texts)))[$"achievement.{Id}.title"];

    /// <summary>What earns it, as the player reads it.</summary>
    public string Line(Strings.StringTable texts) => (texts ?? throw new ArgumentNullException(nameof(texts)))[$"achievement.{Id}.line"];
}

[JsonSerializable(typeof(List<string>))]
internal sealed partial class AchievementsJsonContext : JsonSerializerContext;

/// <summary>
/// The game's achievements: local, earned once and kept in the store under a key of their own
/// (the ids, in the order they were earned). They grant nothing: the shop's economy is untouched.
/// </summary>
public sealed class Achievements
{
    public const string PreferenceKey = "achievements";

    /// <summary>The spider within this many ground units in a play that was still won is a close shave.</summary>
    public const float CloseShaveDistance = 6f;

    /// <summary>A win with this many seconds or fewer on the clock is a photo finish.</summary>
    public const float PhotoFinishSeconds = 10f;

    /// <summary>Plays lost on a level before its first win that make a comeback.</summary>
    public const int ComebackLosses = 3;

    /// <summary>Wins in all, over every level, that make a regular.</summary>
    public const int RegularWins = 10;

    /// <summary>The last level, the spider's lair.</summary>
    public static int LairLevel => LevelCatalog.Count - 1;

    public static readonly IReadOnlyList<Achievement> All =
    [
        new("first_win", static c => c.Won),
        new("first_try", static c => c.Won && c.Records(c.Level) is { Plays: 1, Wins: 1 }),
        new("no_miss", static c => c.Won && c.Stats.Shots > 0 && c.Stats.Hits >= c.Stats.Shots),
        new("close_shave", static c => c.Won && c.Stats.ClosestCall <= CloseShaveDistance),
        new("photo_finish", static c => c.Won && c.Stats.TimeLeft <= PhotoFinishSeconds),
        new("hard_win", static c => c.Won && c.Difficulty == Difficulty.Hard),
        new("lair_hard", static c => c.Won && c.Difficulty == Difficulty.Hard && c.Level == LairLevel),
        new("comeback", static c => c.Won && c.Records(c.Level) is { Wins: 1 } r && r.Plays - r.Wins >= ComebackLosses),
        new("regular", static c => Enumerable.Range(0, c.LevelCount).Sum(l => c.Records(l).Wins) >= RegularWins),
        new("all_levels", static c => Enumerable.Range(0, c.LevelCount).All(l => c.Records(l).Wins > 0)),
        new("all_skins", static c => Owned(c.Data.isTrainPurchased) && Owned(c.Data.isGunPurchased)),
        new("pacifist", static c => c.Won && c.Stats.Shots == 0 && float.IsFinite(c.Stats.ClosestCall)),
    ];

    private static bool Owned(bool[]? flags) => flags is { Length: > 0 } && Array.TrueForAll(flags, static f => f);

    private readonly GameEngine _engine;
    private List<string>? _earned;

    public Achievements(GameEngine engine) => _engine = engine ?? throw new ArgumentNullException(nameof(engine));

    public bool Has(string id) => Earned.Contains(id);

    /// <summary>The ids earned, in the order they were.</summary>
    public IReadOnlyList<string> EarnedIds => Earned;

    /// <summary>Checks every achievement not yet earned; returns those this context earns (kept at once).</summary>
    public List<Achievement> Check(AchievementContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var fresh = new List<Achievement>();
        foreach (var a in All)
        {
            if (!Earned.Contains(a.Id) && a.Earned(context))
                fresh.Add(a);
        }
        if (fresh.Count == 0)
            return fresh;
        Earned.AddRange(fresh.Select(static a => a.Id));
        _engine.Prefs.SetString(PreferenceKey, JsonSerializer.Serialize(Earned, AchievementsJsonContext.Default.ListString));
        _engine.Prefs.Flush();
        return fresh;
    }

    private List<string> Earned => _earned ??= Read();

    private List<string> Read()
    {
        if (!_engine.Prefs.HasKey(PreferenceKey))
            return [];
        var text = _engine.Prefs.GetString(PreferenceKey);
        try
        {
            var ids = JsonSerializer.Deserialize(text, AchievementsJsonContext.Default.ListString) ?? [];
            // Only ids the game knows, each once.
            return [.. ids.Where(static id => id is not null && All.Any(a => a.Id == id)).Distinct(StringComparer.Ordinal)];
        }
        catch (JsonException ex)
        {
            var aside = $"{PreferenceKey}.unreadable-{DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture)}";
            _engine.Prefs.SetString(aside, text);
            _engine.Prefs.DeleteKey(PreferenceKey);
            _engine.Log.Warning($"The stored achievements could not be read ({ex.Message}); they are earned again as levels are played, and the old text is kept as \"{aside}\".");
            return [];
        }
    }
}
