/*
 * Checks how a play changes a level's personal records and how those records are stored and shown.
 * Take receives a finished play, updates the level's record and returns flags for what was
 * bettered; Of reads the record back. The storage tests read through a new PersonalRecords object,
 * so they see what was saved and not what was held in memory. The last class lets the bot win a
 * whole level and follows that win into the records, the complete panel and the achievements.
 */
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Storage;
using Ironweb.Game.Records;
using Ironweb.Game.Replays;

namespace Ironweb.Game.Tests.Records;

public sealed class PersonalRecordsTests : IDisposable
{
    /// <summary>
    /// The random part of the name gives each test its own folder, since xUnit makes a new instance
    /// of the class per test.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"ironweb-records-{Guid.NewGuid():N}");

    /// <summary>
    /// Just one test creates the folder, so after the others there is nothing to delete and the
    /// check avoids an exception.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private static LevelRunStats Run(float leverToWin, int shots, float closest) => new() { LeverToWinSeconds = leverToWin, Shots = shots, ClosestCall = closest };

    /// <summary>
    /// Plays are parted by "; " and only the gains of the last one are compared. Lower is better in
    /// all three numbers, and an equal value is no gain: in the last row 12 shots against 12 count
    /// for nothing, 41 is slower than 40, but 5 is closer than Infinity. An earlier loss rules out
    /// the first-try win, while a level merely left does not.
    /// </summary>
    public static TheoryData<string, RecordGains> Plays => new()
    {
        // Each play: outcome, lever to win, shots, closest call; then what it bettered.
        { "won 40 12 8", RecordGains.FirstTryWin | RecordGains.LeverToWin | RecordGains.FewestShots | RecordGains.ClosestCall },
        { "won 40 12 8; won 45 15 9", RecordGains.None },
        { "won 40 12 8; won 38 15 9", RecordGains.LeverToWin },
        { "won 40 12 8; won 45 10 9", RecordGains.FewestShots },
        { "won 40 12 8; won 45 15 3", RecordGains.ClosestCall },
        { "won 40 12 8; lost 10 1 1", RecordGains.None },
        { "lost 0 3 2; won 50 20 7", RecordGains.LeverToWin | RecordGains.FewestShots | RecordGains.ClosestCall },
        { "left 0 0 0; won 50 20 7", RecordGains.FirstTryWin | RecordGains.LeverToWin | RecordGains.FewestShots | RecordGains.ClosestCall },
        { "won 40 12 Infinity; won 41 12 5", RecordGains.ClosestCall },
    };

    /// <summary>Records change only when a play betters them: a slower win, a loss or a level left changes nothing.</summary>
    [Theory]
    [MemberData(nameof(Plays))]
    public void A_record_changes_only_on_a_better_result(string plays, RecordGains lastGains)
    {
        var engine = GameEngine.Reset(1);
        // One object takes the whole sequence for level 4, so later plays are measured against
        // earlier ones.
        var records = new PersonalRecords(engine);
        var gains = RecordGains.None;
        foreach (var play in plays.Split("; "))
        {
            var f = play.Split(' ');
            var outcome = Enum.Parse<ReplayOutcome>(f[0], ignoreCase: true);
            // Overwritten on each turn, so the last play's gains are what remains. The invariant
            // culture reads "Infinity" and decimals the same way on any machine.
            gains = records.Take(4, outcome, Run(float.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture), int.Parse(f[2], System.Globalization.CultureInfo.InvariantCulture), float.Parse(f[3], System.Globalization.CultureInfo.InvariantCulture)));
        }
        Assert.Equal(lastGains, gains);
    }

    [Fact]
    public void Records_are_kept_beside_the_saved_game_and_survive_a_kill_during_their_save()
    {
        Directory.CreateDirectory(_folder);
        var engine = GameEngine.Reset(1);
        // The store must be set before PersonalRecords is made, so that the records go to the
        // folder and not to the engine's first store.
        engine.Prefs = PreferenceStore.Open(_folder, engine.Log);
        const string saved = "{\"LevelsCompleted\":2,\"Coins\":40}";
        engine.Prefs.SetString("GameData", saved);
        new PersonalRecords(engine).Take(1, ReplayOutcome.Won, Run(30f, 5, 4f));

        // A kill part-way through the next save leaves its temporary file half written; the store's file is whole.
        File.WriteAllText(Path.Combine(_folder, "prefs.json.999-abc.tmp"), "{\"personal_records\":\"{\\\"1\\\":{\\\"Plays\\\":2");
        // A second engine with a store opened anew on the same folder plays the part of the next
        // start. It must read the whole file and take nothing from the half-written temporary one.
        var again = GameEngine.Reset(2);
        again.Prefs = PreferenceStore.Open(_folder, again.Log);
        var record = new PersonalRecords(again).Of(1);
        Assert.Equal(30f, record.BestLeverToWin);
        Assert.Equal(5, record.FewestShots);
        Assert.True(record.FirstTryWin);
        // The saved game's text is exactly as it was written: the records are not in it.
        Assert.Equal(saved, again.Prefs.GetString("GameData"));
    }

    [Fact]
    public void Unreadable_records_are_set_aside_with_a_warning_and_start_again()
    {
        var engine = GameEngine.Reset(1);
        engine.Prefs.SetString(PersonalRecords.PreferenceKey, "{not json");
        var records = new PersonalRecords(engine);
        // Text that cannot be parsed gives an empty record instead of an exception, so the game
        // can go on.
        Assert.Equal(0, records.Of(0).Plays);
        records.Take(0, ReplayOutcome.Won, Run(20f, 1, 9f));
        Assert.Contains(engine.Log.Capture.Lines, l => l.Text.Contains("personal records could not be read", StringComparison.Ordinal));
        // Read by a new object, so the broken text must have been replaced in the preferences by
        // records that parse.
        Assert.Equal(20f, new PersonalRecords(engine).Of(0).BestLeverToWin);
    }
}

public class RecordsInPlayTests
{
    /// <summary>The bot wins a level: the win sets its records, the complete panel says "NEW BEST" and the first achievements are earned with a toast.</summary>
    [Fact]
    public void A_win_sets_the_records_says_new_best_on_the_complete_panel_and_earns_achievements()
    {
        var played = Ironweb.Game.Tests.Autoplay.AutoplayFixture.Play(2);
        // Checked first because the rest makes sense only if the bot won.
        Assert.Equal(0, played.Bot.ExitCode);
        var progress = played.Game.Session.Progress!;
        var record = progress.Records.Of(2);
        Assert.Equal(1, record.Wins);
        Assert.True(record.FirstTryWin);
        // This was the first play of the level, so its shot count is the fewest by default and
        // must equal what the bot counted itself.
        Assert.Equal(played.Bot.ShotsFired, record.FewestShots);
        Assert.NotNull(record.BestLeverToWin);
        // The panel is taken from the static UIManager instance, which belongs to the level just
        // played. The line must name the lever time among the new bests, as a first win has
        // nothing to beat.
        var line = Ironweb.Game.Level.UIManager.instance!.Level_Complete_Panel.FindChild("RecordsLine")!.GetComponent<Ironweb.Engine.Interface.Text>()!;
        Assert.StartsWith("NEW BEST: ", line.Content, StringComparison.Ordinal);
        Assert.Contains("LEVER TO WIN", line.Content, StringComparison.Ordinal);
        Assert.True(progress.Achievements.Has("first_win"));
        // The toast is found by a name that ends in the achievement's id.
        Assert.NotNull(played.Game.Engine.FindObject("AchievementToast first_win"));
        // The same record is also turned into the text for a level card, with the English table so
        // that the word can be compared.
        Assert.Contains("BEST ", LevelCardRecords.Line(new Ironweb.Game.Strings.StringTable(Ironweb.Game.Strings.Language.English), record), StringComparison.Ordinal);
    }
}
