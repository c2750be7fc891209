/*
 * Plays whole levels with the bot and judges each run by its log, exit code, saved coins and final
 * scene state. AutoplayFixture.Play returns only when the bot has finished or the time limit has
 * passed, so the assertions look at a completed run. Its options make the bot dawdle, hesitate,
 * aim badly or wander, and its eachFrame callback lets a test interfere before each step. Static
 * instances such as TimeHandler.instance belong to the latest run and must be read before the next
 * Play.
 */
using System.Text.Json;
using Ironweb.Engine.Navigation;
using Ironweb.Engine.Physics;
using Ironweb.Game.Actors;
using Ironweb.Game.Autoplay;
using Ironweb.Game.Content;
using Ironweb.Game.Level;
using Ironweb.Game.Scenes;
using Ironweb.Game.Tests.Scenes;

namespace Ironweb.Game.Tests.Autoplay;

/// <summary>The bot plays every level from launch with a player's means; the losing paths are played out too.</summary>
public sealed class AutoplayTests
{
    /// <summary>
    /// Built from the catalog's count, so a level added there is played here as well.
    /// </summary>
    public static TheoryData<int> Levels => [.. Enumerable.Range(0, LevelCatalog.Count)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bot_wins_the_level_from_launch_and_the_coins_are_saved(int level)
    {
        var run = AutoplayFixture.Play(level);

        Assert.True(run.Logged($"autoplay: level {level} complete"), Lines(run));
        Assert.False(run.Logged($"autoplay: level {level} failed"));
        Assert.Equal(AutoplayBot.WonExitCode, run.Bot.ExitCode);
        // This line is logged once when the spider catches the train, so a count of 0 means it was
        // never caught.
        Assert.Equal(0, run.Game.Engine.Log.Capture.CountOf("Attacked....."));
        // Equality, not a minimum: a reward paid twice or never saved fails here.
        Assert.Equal(LevelCatalog.Shipped[level].WinLevelCoins, Coins(run));
    }

    public static TheoryData<int, int> TrainLevelsAndSeeds
    {
        // Nine levels with three seeds each give 27 runs.
        get
        {
            var data = new TheoryData<int, int>();
            for (var level = 1; level <= 9; level++)
            {
                foreach (var seed in new[] { 2, 9, 31 })
                    data.Add(level, seed);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(TrainLevelsAndSeeds))]
    public void The_bot_wins_each_train_level_whatever_the_seed_without_being_caught(int level, int seed)
    {
        var run = AutoplayFixture.Play(level, seed: seed);

        Assert.True(run.Logged($"autoplay: level {level} complete"), Lines(run));
        Assert.Equal(0, run.Game.Engine.Log.Capture.CountOf("Attacked....."));
        // Won by the gun, the fight the level is about, not by outrunning a spider that never came:
        // a chase of some length in which the spider lunged and came within 20 units of the train.
        Assert.True(run.Bot.ChaseSeconds >= 8, $"the chase lasted {run.Bot.ChaseSeconds:0.0} s");
        // Together with the length of the chase and the lunge below, this proves that the spider
        // was a real threat and the win was not a walkover.
        Assert.True(run.Bot.ClosestSpiderDistance < 20f, $"the spider came no nearer than {run.Bot.ClosestSpiderDistance:0.0} units");
        Assert.True(run.Game.Engine.FindAll<SpiderTrainAI>(includeHidden: true)[0].Chase.Lunges >= 1, "the spider never lunged");
        // The hits must account for the whole of the spider's health: with 100 health and 10 a
        // hit, for instance, at least 10 hits are needed. Fewer would mean that the level was won
        // some other way.
        Assert.True(run.Bot.Hits * LevelCatalog.Shipped[level].Tuning.HitHealth >= LevelCatalog.Shipped[level].Tuning.SpiderHealth, $"{run.Bot.Hits} hits did not bring the spider down");
    }

    public static TheoryData<int, Difficulty> TrainLevelsAtEachDifficulty
    {
        get
        {
            var data = new TheoryData<int, Difficulty>();
            for (var level = 1; level <= 9; level++)
            {
                // Reads the enum itself, so a new difficulty adds nine more cases.
                foreach (var difficulty in Enum.GetValues<Difficulty>())
                    data.Add(level, difficulty);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(TrainLevelsAtEachDifficulty))]
    public void The_bot_wins_each_train_level_at_each_difficulty_over_seeds_and_doing_nothing_loses(int level, Difficulty difficulty)
    {
        // Resolved apart from the run, to be compared with the full health that the played level
        // shows.
        var tuned = LevelCatalog.Shipped[level].At(difficulty);
        foreach (var seed in new[] { 3, 17 })
        {
            var run = AutoplayFixture.Play(level, seed: seed, difficulty: difficulty);
            Assert.True(run.Logged($"autoplay: level {level} complete"), Lines(run));
            // The difficulty's tuning is the one played: its health took that many hits.
            Assert.Equal(tuned.Tuning.SpiderHealth, SpiderHealthBar(run));
        }
        // The same level and difficulty with a bot that does nothing, so a difficulty too mild to
        // punish that fails the test.
        var idle = AutoplayFixture.Play(level, dawdle: true, difficulty: difficulty);
        Assert.True(idle.Logged($"autoplay: level {level} failed"), Lines(idle));
        // A count of 1 shows that the loss came from the spider and not from the clock.
        Assert.Equal(1, idle.Game.Engine.Log.Capture.CountOf("Attacked....."));
    }

    /// <summary>
    /// Takes the full value of the bar, not what is left of it, so the result holds after the
    /// spider has been shot down. Hidden bars are searched too.
    /// </summary>
    private static float SpiderHealthBar(AutoplayFixture run) => run.Game.Engine.FindAll<SpiderHealthBar>(includeHidden: true)[0].FullHealth;

    public static TheoryData<int> TrainLevels => [1, 2, 3, 4, 5, 6, 7, 8, 9];

    public static TheoryData<int> FirstLevels => [1, 2, 3];

    /// <summary>
    /// The first levels forgive a slow start: a player who stands three seconds after the lever
    /// still wins them on Normal. Later on, how often such a start loses is the population
    /// benchmark's to measure, not a rule.
    /// </summary>
    [Theory]
    [MemberData(nameof(FirstLevels))]
    public void A_player_who_stands_three_seconds_after_the_lever_still_wins_the_first_levels(int level)
    {
        var slow = AutoplayFixture.Play(level, hesitate: 3f);
        Assert.True(slow.Logged($"autoplay: level {level} complete"), Lines(slow));
        Assert.Equal(0, slow.Game.Engine.Log.Capture.CountOf("Attacked....."));
    }

    public static TheoryData<int> Seeds => [1, 2, 3, 7, 16];

    [Theory]
    [MemberData(nameof(Seeds))]
    public void The_lair_is_won_by_prompt_play_and_lost_by_dawdling_whatever_the_seed(int seed)
    {
        var prompt = AutoplayFixture.Play(9, seed: seed);
        // Shares its seed with the prompt run, so dawdling is the only difference between the two.
        var idle = AutoplayFixture.Play(9, dawdle: true, seed: seed);

        Assert.True(prompt.Logged("autoplay: level 9 complete"), Lines(prompt));
        Assert.Equal(0, prompt.Game.Engine.Log.Capture.CountOf("Attacked....."));
        Assert.True(idle.Logged("autoplay: level 9 failed"), Lines(idle));
        Assert.Equal(1, idle.Game.Engine.Log.Capture.CountOf("Attacked....."));
    }

    [Fact]
    public void A_level_not_yet_unlocked_is_refused_without_playing()
    {
        // The record has two levels completed, which is not enough to open level 5.
        var run = AutoplayFixture.Play(5, MenuDriver.Record(levelsCompleted: 2));

        Assert.True(run.Logged("autoplay: level 5 is not unlocked in the saved record (levels completed: 2)"), Lines(run));
        Assert.Equal(AutoplayBot.LostExitCode, run.Bot.ExitCode);
        // The active scene shows only where the run ended. The log check on the next line also
        // rules out that gameplay was entered and left again.
        Assert.NotEqual(SceneNames.Gameplay, run.Game.Engine.Scenes.Active.Name);
        Assert.False(run.Logged("scene: Gameplay"));
    }

    [Fact]
    public void Doing_nothing_after_the_lever_gets_the_train_caught()
    {
        var run = AutoplayFixture.Play(1, dawdle: true);

        Assert.True(run.Logged("autoplay: level 1 failed"), Lines(run));
        Assert.Equal(AutoplayBot.LostExitCode, run.Bot.ExitCode);
        Assert.Equal(1, run.Game.Engine.Log.Capture.CountOf("Attacked....."));
        Assert.Equal(LevelCatalog.Shipped[1].FailLevelCoins, Coins(run));
    }

    [Fact]
    public void A_train_that_reaches_the_last_point_of_its_route_loses()
    {
        // The spider cannot be worn down or come near, and the end zone is gone: only the route's end is left.
        var run = AutoplayFixture.Play(2, eachFrame: game =>
        {
            // The spider and its agent may not exist yet in the early frames, so the callback
            // waits for both.
            if (SpiderTrainAI.instance is { } spider && spider.Enabled && spider.Agent is { } agent)
            {
                // Set again on each frame, so hits from the bot, which still plays normally here,
                // never add up to a kill.
                spider.health = 1e9f;
                agent.Speed = 0f;
            }
            // Repeated each frame as well, because only zones that are visible at the time are
            // found and one may be shown later.
            foreach (var end in game.Engine.FindAll<LevelEndTriggerHandler>())
                end.GetComponent<BoxCollider>()!.Enabled = false;
        });

        Assert.True(run.Logged("autoplay: level 2 failed"), Lines(run));
        // Rules out a catch as the cause of the loss, and the distance check below ties it to the
        // end of the route.
        Assert.Equal(0, run.Game.Engine.Log.Capture.CountOf("Attacked....."));
        var route = GamePlayHandler.instance!.CurrentLevel.playerTrain_WayPoints;
        var train = GamePlayHandler.instance.playerTrain.Transform.Position;
        // The train counts as arrived within PointReached of a point. The extra 0.5 leaves room
        // for where it comes to rest.
        Assert.True(System.Numerics.Vector3.Distance(train, route[^1].Position) < PlayerTrainAI.PointReached + 0.5f, $"the train stopped at {train}");
        Assert.Equal(LevelCatalog.Shipped[2].FailLevelCoins, Coins(run));
    }

    [Theory]
    [MemberData(nameof(TrainLevels))]
    public void Every_level_s_train_reaches_its_end_zone_and_wins_once_when_the_spider_never_comes(int level)
    {
        var run = AutoplayFixture.Play(level, dawdle: true, eachFrame: _ =>
        {
            // Holding the spider still while the bot dawdles takes away both the catch and the
            // kill, so arriving is the way left to win.
            if (SpiderTrainAI.instance is { } spider && spider.Agent is NavAgent agent)
                agent.Speed = 0f;
        });

        Assert.True(run.Logged($"autoplay: level {level} complete"), Lines(run));
        // Won by arriving, not by the countdown or the spider: the train stands in its end zone.
        var zone = run.Game.Engine.FindAll<LevelEndTriggerHandler>().Single(z => z.Object.ActiveInHierarchy).GetComponent<BoxCollider>()!;
        // Picks the train's collider by the tag that the end zone looks for. Single fails if more
        // than one active collider carries it.
        var train = run.Game.Engine.FindAll<BoxCollider>().Single(c => c.Tag == LevelEndTriggerHandler.TrainTag && c.Object.ActiveInHierarchy);
        var (min, max) = zone.Bounds;
        var (from, to) = train.Bounds;
        // Two boxes overlap when each starts before the other ends. With the zone at X 0 to 10 and
        // the train at 9 to 14, 9 <= 10 and 14 >= 0 hold. Height is left out, as only the place on
        // the ground matters.
        Assert.True(from.X <= max.X && to.X >= min.X && from.Z <= max.Z && to.Z >= min.Z, $"the train won at {train.WorldCenter}, away from its end zone {min}..{max}");
        Assert.Equal(0, run.Game.Engine.Log.Capture.CountOf("Attacked....."));
        // Standing in the zone frame after frame pays once.
        run.Game.Host.RunFrames(30);
        Assert.Equal(LevelCatalog.Shipped[level].WinLevelCoins, Coins(run));
        Assert.True(UIManager.instance!.Level_Complete_Panel.ActiveSelf);
        Assert.False(UIManager.instance.Level_Fail_Panel.ActiveSelf);
    }

    /// <summary>
    /// Each of these levels is played twice, and only the walking differs between the two runs.
    /// </summary>
    public static TheoryData<int> ClockedLevels => [5, 6, 7, 8];

    [Theory]
    [MemberData(nameof(ClockedLevels))]
    public void On_normal_a_careful_player_beats_the_clock_and_one_who_wanders_runs_out_of_it(int level)
    {
        // Careful: a second's thought at the lever and a steady aim. The wanderer walks at half
        // pace and goes twice the way to each errand and to the train, and shoots as well.
        var careful = AutoplayFixture.Play(level, hesitate: 1f, aimError: 3f);
        // Has to be read here, because the next run puts its own clock into the same static field.
        var carefulLeft = TimeHandler.instance!.currentTime;
        var wanderer = AutoplayFixture.Play(level, hesitate: 1f, aimError: 3f, walkPace: 0.5f, wanders: true);
        var wandererLeft = TimeHandler.instance!.currentTime;

        Assert.True(careful.Logged($"autoplay: level {level} complete"), Lines(careful));
        Assert.True(carefulLeft > 5f, $"the careful player won with {carefulLeft:0.0} s left");
        Assert.True(wanderer.Logged($"autoplay: level {level} failed"), Lines(wanderer));
        Assert.Equal(0, wanderer.Game.Engine.Log.Capture.CountOf("Attacked....."));
        // No catch and nothing left on the clock: together they show that the wanderer lost to
        // time alone.
        Assert.True(wandererLeft <= 0f, $"the wanderer lost with {wandererLeft:0.0} s left");
    }

    [Fact]
    public void Running_out_of_time_and_declining_the_continue_loses()
    {
        // Makes the cut happen once. Setting the clock back to 0.5 on each frame would keep it
        // from ever running out.
        var shortened = false;
        var run = AutoplayFixture.Play(1, eachFrame: _ =>
        {
            // Once the countdown has started from the level's time (this run's countdown: an earlier
            // test's may still sit in the class-wide field until this level's own replaces it).
            if (!shortened && TimeHandler.instance is { } clock && clock.Object.Engine == Ironweb.Engine.Hosting.GameEngine.Current &&
                clock.currentTime > 0f && GamePlayHandler.instance!.player.ActiveSelf)
            {
                // Half a second is left to run down by itself, so the loss goes through the game's
                // own time-out and its continue offer.
                clock.currentTime = 0.5f;
                shortened = true;
            }
        });

        Assert.True(run.Logged("autoplay: level 1 failed"), Lines(run));
        // The offer must be closed again by the end, as the level counts as lost only after it is
        // declined.
        Assert.False(UIManager.instance!.IsContinueOfferOpen);
        Assert.True(UIManager.instance.Level_Fail_Panel.ActiveSelf);
        Assert.Equal(LevelCatalog.Shipped[1].FailLevelCoins, Coins(run));
    }

    /// <summary>
    /// Reads the stored save and not the running game, so coins that were awarded but never written
    /// do not count. A save without the property throws.
    /// </summary>
    private static int Coins(AutoplayFixture run) => JsonDocument.Parse(run.Game.StoredGameData).RootElement.GetProperty("Coins").GetInt32();

    /// <summary>
    /// Condenses the run's log into the message shown when an assertion fails. It is an ordinary
    /// argument, so it is built on passing runs too.
    /// </summary>
    private static string Lines(AutoplayFixture run)
    {
        var lines = new List<string>();
        foreach (var line in run.Game.Engine.Log.Capture.Lines)
        {
            // Keeps the bot's own lines, the scene changes and one exact marker line, each put out
            // with its game time, so the course of a long run can be followed.
            if (line.Text.StartsWith("autoplay", StringComparison.Ordinal) || line.Text.StartsWith("scene:", StringComparison.Ordinal) || line.Text == "//// check ////")
                lines.Add($"{line.GameTime:0.0} {line.Text}");
        }
        return string.Join(Environment.NewLine, lines);
    }
}
