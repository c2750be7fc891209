/*
 * Checks the condition of each listed achievement from both sides, and that one is granted once
 * and kept apart from the saved game. Context builds the input for a condition: by default a won
 * play on level 2, with single values changed by name. Conditions pairs a context that earns an
 * achievement with one that just misses it. The last test runs Check on a real engine and reads
 * the result back through a second Achievements object.
 */
using Ironweb.Engine.Hosting;
using Ironweb.Game.Content;
using Ironweb.Game.Records;
using Ironweb.Game.Replays;
using Ironweb.Game.State;

namespace Ironweb.Game.Tests.Records;

public class AchievementsTests
{
    /// <summary>
    /// With the played level there are four others, which matters for conditions that add up wins.
    /// For "regular", 2 wins here and 2 on each other level make 2 + 4 x 2 = 10 and earn it, while
    /// 1 + 8 = 9 falls short.
    /// </summary>
    private const int Levels = 5;

    /// <summary>A small fixture: the play that ended and every level's records.</summary>
    private static AchievementContext Context(
        string outcome = "won", int level = 2, Difficulty difficulty = Difficulty.Normal, int shots = 5, int hits = 3,
        float closest = 20f, float timeLeft = 60f, int plays = 2, int wins = 2, int winsElsewhere = 0, bool allSkins = false)
    {
        // Fresh data does not own every skin, so "all_skins" is earned only when both arrays are
        // filled.
        var data = new GameData();
        if (allSkins)
        {
            Array.Fill(data.isTrainPurchased!, true);
            Array.Fill(data.isGunPurchased!, true);
        }
        // The lookup answers for any level: the played one gets plays and wins, the others get as
        // many plays as wins, so they never hold a loss. With winsElsewhere at 0 the others look
        // unplayed, which is what "all_levels" needs to fall short.
        return new AchievementContext(
            level,
            Enum.Parse<ReplayOutcome>(outcome, ignoreCase: true),
            difficulty,
            new LevelRunStats { Shots = shots, Hits = hits, ClosestCall = closest, TimeLeft = timeLeft },
            l => l == level ? new LevelRecord { Plays = plays, Wins = wins } : new LevelRecord { Plays = winsElsewhere, Wins = winsElsewhere },
            Levels,
            data);
    }

    /// <summary>Per achievement: a context that earns it and one just short of it.</summary>
    public static TheoryData<string, Func<AchievementContext>, Func<AchievementContext>> Conditions => new()
    {
        { "first_win", () => Context(), () => Context(outcome: "lost") },
        { "first_try", () => Context(plays: 1, wins: 1), () => Context(plays: 2, wins: 1) },
        { "no_miss", () => Context(shots: 6, hits: 6), () => Context(shots: 6, hits: 5) },
        { "close_shave", () => Context(closest: 6f), () => Context(closest: 6.1f) },
        { "photo_finish", () => Context(timeLeft: 10f), () => Context(timeLeft: 10.5f) },
        { "hard_win", () => Context(difficulty: Difficulty.Hard), () => Context(difficulty: Difficulty.Hard, outcome: "lost") },
        { "lair_hard", () => Context(difficulty: Difficulty.Hard, level: Achievements.LairLevel), () => Context(difficulty: Difficulty.Normal, level: Achievements.LairLevel) },
        { "comeback", () => Context(plays: 4, wins: 1), () => Context(plays: 3, wins: 1) },
        { "regular", () => Context(wins: 2, winsElsewhere: 2), () => Context(wins: 1, winsElsewhere: 2) },
        { "all_levels", () => Context(winsElsewhere: 1), () => Context(winsElsewhere: 0) },
        { "all_skins", () => Context(outcome: "left", allSkins: true), () => Context(outcome: "left") },
        { "pacifist", () => Context(shots: 0, hits: 0), () => Context(shots: 1, hits: 1) },
        { "pacifist", () => Context(shots: 0, hits: 0), () => Context(shots: 0, hits: 0, closest: float.PositiveInfinity) },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void Each_achievement_is_earned_by_its_condition_and_not_just_short_of_it(string id, Func<AchievementContext> earns, Func<AchievementContext> fallsShort)
    {
        // Exactly one achievement must carry the id, so a missing or doubled id fails here before
        // its condition is tried.
        var achievement = Assert.Single(Achievements.All, a => a.Id == id);
        Assert.True(achievement.Earned(earns()));
        // The second context differs from the first by as little as possible, for example 6.1
        // against 6 for the closest call, which pins the limit itself. "pacifist" has two rows
        // because it can be missed in two ways: by firing a shot, or by having no close call at
        // all.
        Assert.False(achievement.Earned(fallsShort()));
    }

    [Fact]
    public void An_achievement_is_earned_once_kept_in_its_own_key_and_grants_no_coins()
    {
        var engine = GameEngine.Reset(1);
        var achievements = new Achievements(engine);
        // One play and one win is a win at the first try.
        var context = Context(plays: 1, wins: 1);
        var coins = context.Data.Coins;
        var fresh = achievements.Check(context);
        Assert.Contains(fresh, a => a.Id == "first_try");
        // The same context still meets the condition, so an empty result shows that Check
        // remembers what was already earned.
        Assert.Empty(achievements.Check(context));
        Assert.Equal(coins, context.Data.Coins);
        // A new object on the same engine knows the achievement, so it was read from the
        // preferences and not from the first object's memory.
        Assert.True(new Achievements(engine).Has("first_try"));
        Assert.False(engine.Prefs.HasKey("GameData"));
    }
}
