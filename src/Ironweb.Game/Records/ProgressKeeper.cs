/*
 * Listens for two events, a level being recorded and a scene becoming active, and turns them into
 * stored records, a line on the complete panel and achievement toasts. Attach is the way in: it
 * builds the keeper and subscribes it. After a win or a loss the records are updated first, then
 * the panel line is written from them, then the achievements are checked against them, and that
 * order matters. The text helpers are static and take their string table as an argument, so they
 * need no keeper.
 */
using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Game.Content;
using Ironweb.Game.Level;
using Ironweb.Game.Replays;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;

namespace Ironweb.Game.Records;

/// <summary>
/// Takes each finished level into the personal records and checks the achievements: the complete
/// panel says which records the win bettered ("NEW BEST"), and each achievement earned shows a
/// short toast. Skins bought in the shop are checked when the main menu opens.
/// </summary>
public sealed class ProgressKeeper
{
    private readonly GameEngine _engine;
    private readonly GameSession _session;

    private ProgressKeeper(GameEngine engine, GameSession session)
    {
        _engine = engine;
        _session = session;
        Records = new PersonalRecords(engine);
        Achievements = new Achievements(engine);
    }

    public PersonalRecords Records { get; }

    public Achievements Achievements { get; }

    /// <summary>
    /// Call it once per recorder: a second call would subscribe a second keeper, and each finished
    /// play would be taken in by both.
    /// </summary>
    public static ProgressKeeper Attach(GameEngine engine, GameSession session, ReplayRecorder recorder)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(recorder);
        var keeper = new ProgressKeeper(engine, session);
        recorder.LevelRecorded += keeper.OnLevelRecorded;
        engine.Scenes.SceneActivated += keeper.OnSceneActivated;
        return keeper;
    }

    private void OnLevelRecorded(Replay replay)
    {
        if (replay.Outcome == ReplayOutcome.Left)
            return;
        // Take comes first because it stores the new figures, which both Records.Of below and the
        // achievement check read back.
        var gains = Records.Take(replay.Level, replay.Outcome, replay.Stats);
        if (replay.Outcome == ReplayOutcome.Won && UIManager.instance.IsAlive() && UIManager.instance!.Level_Complete_Panel.IsAlive())
            ShowGains(UIManager.instance.Level_Complete_Panel, gains, Records.Of(replay.Level));
        Earn(replay.Level, replay.Outcome, replay.Stats);
    }

    private void OnSceneActivated(Scene scene)
    {
        // Level -1, Left and empty stats describe no play, which leaves the check the saved game
        // and the records to go by.
        if (scene.Name == SceneNames.MainMenu)
            Earn(-1, ReplayOutcome.Left, new LevelRunStats());
    }

    private void Earn(int level, ReplayOutcome outcome, LevelRunStats stats)
    {
        // Records.Of goes in as a method, so a check can look up other levels too. The saved game
        // is the live manager's when it has one, otherwise the session's.
        var context = new AchievementContext(level, outcome, _session.Settings.Difficulty, stats, Records.Of, LevelCatalog.Count, PersistentDataManager.instance?.gameData ?? _session.Data);
        var fresh = Achievements.Check(context);
        for (var i = 0; i < fresh.Count; i++)
            AchievementToast.Show(_engine, fresh[i], i);
    }

    /// <summary>The line under the coins on the complete panel: the records this win set, or the level's best so far.</summary>
    public static string GainsLine(Strings.StringTable t, RecordGains gains, LevelRecord record)
    {
        ArgumentNullException.ThrowIfNull(t);
        ArgumentNullException.ThrowIfNull(record);
        var parts = new List<string>();
        if (gains.HasFlag(RecordGains.LeverToWin) && record.BestLeverToWin is { } lever)
            parts.Add(t.Format("records.leverToWin", Seconds(t, lever)));
        if (gains.HasFlag(RecordGains.FewestShots) && record.FewestShots is { } s)
            parts.Add(Shots(t, s));
        if (gains.HasFlag(RecordGains.ClosestCall) && record.ClosestCallSurvived is { } c)
            parts.Add(t.Format("records.closeCall", t.Number(c, "0.0")));
        if (gains.HasFlag(RecordGains.FirstTryWin))
            parts.Add(t["records.firstTry"]);
        // Gains in lever time (41.2) and shots (3) give two parts in one "new best" line; with no
        // gains the best time stands alone, and without one the line is empty.
        if (parts.Count > 0)
            return t.Format("records.newBest", string.Join("  ·  ", parts));
        return record.BestLeverToWin is { } best ? t.Format("records.best", Seconds(t, best)) : "";
    }

    /// <summary>A time in seconds to a tenth ("41.2 S", "41,2 S").</summary>
    public static string Seconds(Strings.StringTable t, float seconds) => t.Format("records.seconds", t.Number(seconds, "0.0"));

    /// <summary>A count of shots ("1 SHOT", "3 SHOTS").</summary>
    public static string Shots(Strings.StringTable t, int shots) => t.Format(shots == 1 ? "records.shot" : "records.shots", t.Count(shots));

    private static void ShowGains(SceneObject panel, RecordGains gains, LevelRecord record)
    {
        var line = GainsLine(Strings.StringTable.Of(panel.Engine), gains, record);
        if (line.Length == 0)
            return;
        // The subtraction binds tighter than ??, so a panel 500 wide gives 468, and 440 serves
        // only when there is no Panel component.
        var width = panel.GetComponent<Panel>()?.Size.X - 32f ?? 440f;
        // Finding the line by name lets a panel that already has one be rewritten, not given a
        // second on top.
        var existing = panel.FindChild("RecordsLine")?.GetComponent<Text>();
        var text = existing ?? Ui.Text(panel, "RecordsLine", "", Anchor.Top, new Vector2(0, 168), new Vector2(width, 22), 16f, TextAlign.Center, gains == RecordGains.None ? UiTheme.TextDim : UiTheme.Gold);
        text.Content = line;
        text.Bold = gains != RecordGains.None;
    }
}
