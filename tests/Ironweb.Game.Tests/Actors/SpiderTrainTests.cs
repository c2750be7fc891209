/*
 * Checks how the train's spider patrols, hunts, is knocked back, catches the player and is beaten,
 * by playing level 5. Each test gets a staged level and its spider from StagedSpider, lets game
 * time run through the fixture's host, then reads the spider's state, distance or the panels on
 * screen. Tests that depend on range call PlaceAt first, which moves the spider and runs one frame
 * so that it picks its state from the new distance.
 */
using System.Numerics;
using Ironweb.Game.Actors;
using Ironweb.Game.Tests.Level;

namespace Ironweb.Game.Tests.Actors;

public sealed class SpiderTrainTests
{
    private const string Progress = "{\"LevelsCompleted\":9,\"Coins\":0,\"FirstTime\":false,\"isTrainPurchased\":[true,false,false,false],\"isGunPurchased\":[true,false,false,false],\"isSound\":true,\"isMusic\":true}";

    /// <summary>
    /// The spider comes from a static field, so it is read only after the level has opened and run
    /// until staged. The level is returned with it because the tests need its host to move time on.
    /// </summary>
    private static (GameplayFixture Level, SpiderTrainAI Spider) StagedSpider()
    {
        var level = GameplayFixture.Open(5, Progress);
        level.RunUntilStaged();
        var spider = SpiderTrainAI.instance!;
        Assert.True(spider.Object.ActiveInHierarchy);
        return (level, spider);
    }

    /// <summary>Puts the spider a given distance behind what it hunts and lets one frame decide.</summary>
    private static void PlaceAt(GameplayFixture level, SpiderTrainAI spider, float distance)
    {
        var target = spider.objectToChase.Position;
        // The offset is along Z alone, so the straight-line gap equals the distance asked for at
        // the moment of the warp. The frame that follows may change it a little.
        spider.Agent.Warp(target - new Vector3(0f, 0f, distance));
        level.Game.Host.RunFrames(1);
    }

    /// <summary>
    /// 29.6 and 30.4 sit 0.4 either side of the thirty-unit limit. 3.2 covers the near end, where
    /// the spider must still be chasing; the catch test uses 2.5, which is close enough to attack.
    /// </summary>
    [Theory]
    [InlineData(29.6f, SpiderTrainAI.State.Chasing)]
    [InlineData(30.4f, SpiderTrainAI.State.Patrolling)]
    [InlineData(3.2f, SpiderTrainAI.State.Chasing)]
    public void The_spider_chases_inside_thirty_units_and_patrols_beyond(float distance, SpiderTrainAI.State expected)
    {
        var (level, spider) = StagedSpider();
        level.Game.Host.RunFrames(1);
        PlaceAt(level, spider, distance);
        Assert.Equal(expected, spider.state);
        // Exactly one of the two sounds may be enabled in either state, so a change of state has
        // to switch one off as well as the other on.
        Assert.Equal(expected == SpiderTrainAI.State.Chasing, spider.ChaseAudio.Enabled);
        Assert.Equal(expected == SpiderTrainAI.State.Patrolling, spider.PetrolAudio.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hit_knocks_the_hunting_spider_back_and_staggers_it_where_it_would_have_closed_in(bool hit)
    {
        var (level, spider) = StagedSpider();
        level.Game.Host.RunFrames(1);
        // Straight into the hunt, without the level's way in.
        spider.Chase.SetArrival([]);
        PlaceAt(level, spider, 18f);
        var before = spider.DistanceFromObjectToChase;
        // The third argument is what a hit takes from health, so zeros leave health alone while
        // the knock still happens.
        if (hit)
            spider.ReduceSpiderSpeed(0f, 0f, 0f);
        // A knock is over in half a second; unhit, it stalks the standing train, slowly at first.
        level.Game.Host.RunSeconds(hit ? 0.5 : 2.0);
        var after = Vector3.Distance(spider.Transform.Position, spider.objectToChase.Position);

        Assert.Equal(SpiderTrainAI.State.Chasing, spider.state);
        if (hit)
        {
            Assert.Equal(SpiderChase.Beat.Staggered, spider.Chase.Current);
            // At least 80 percent of KnockBack must show in the gap, which leaves room for
            // movement during the half second.
            Assert.True(after > before + (spider.KnockBack * 0.8f), $"knocked from {before:0.0} to {after:0.0} units");
        }
        else
        {
            Assert.True(after < before - 1f, $"closed from {before:0.0} to only {after:0.0} units");
        }
    }

    [Fact]
    public void Knocks_in_a_row_never_carry_the_spider_out_of_the_hunt()
    {
        var (level, spider) = StagedSpider();
        level.Game.Host.RunFrames(1);
        spider.Chase.SetArrival([]);
        PlaceAt(level, spider, 22f);
        // The knocks come 0.3 s apart, less than the half second one lasts, so each lands before
        // the last has played out. The state is checked after every knock, not just at the end.
        for (var i = 0; i < 6; i++)
        {
            spider.ReduceSpiderSpeed(0f, 0f, 0f);
            level.Game.Host.RunSeconds(0.3);
            Assert.Equal(SpiderTrainAI.State.Chasing, spider.state);
        }
        Assert.True(spider.DistanceFromObjectToChase < SpiderChase.KnockReach + 0.5f, $"{spider.DistanceFromObjectToChase:0.0} units away");
    }

    [Fact]
    public void A_catch_happens_once_freezes_the_player_side_and_ends_in_the_death_sequence_and_a_lost_level()
    {
        var (level, spider) = StagedSpider();
        level.Game.Host.RunFrames(1);
        PlaceAt(level, spider, 2.5f);
        Assert.Equal(SpiderTrainAI.State.Attacking, spider.state);
        Assert.Equal(1, level.CountOf("Attacked....."));
        Assert.False(spider.chk);
        Assert.Equal(PlayerTrainAI.State.idle, PlayerTrainAI.instance!.state);
        Assert.False(level.Controller.player.GetComponent<Ironweb.Engine.Controllers.FirstPersonController>()!.Enabled);

        // The look (0.8 s) and "delay" (1 s) come first; the death sequence starts 1 s after that.
        level.Game.Host.RunSeconds(2.7);
        // The delays add up to 2.8 s, so the shake must still be off at 2.7 s and on at 2.9 s.
        Assert.False(level.Controller.CameraShakeEffect.ActiveSelf);
        level.Game.Host.RunSeconds(0.2);
        Assert.True(level.Controller.CameraShakeEffect.ActiveSelf);
        Assert.False(level.Ui.Level_Fail_Panel.ActiveSelf);
        // 1 s of shaking, 1.7 s of falling, 3 s of black.
        Assert.True(level.Game.Host.RunUntil(() => level.Ui.Level_Fail_Panel.ActiveSelf, 8));
        // Counted again after the whole sequence, since a second catch could be logged at any time
        // while the spider stays within reach.
        Assert.Equal(1, level.CountOf("Attacked....."));
    }

    [Fact]
    public void Hits_slow_the_spider_never_below_zero_and_the_fifth_of_ten_wins_through_the_closing_cinematic()
    {
        var (level, spider) = StagedSpider();
        level.Game.Host.RunFrames(1);
        // With 50 health and 10 lost per hit, four hits leave 10 and the fifth reaches zero.
        spider.health = 50f;
        for (var i = 0; i < 4; i++)
            spider.ReduceSpiderSpeed(0.3f, 4f, 10f);
        Assert.Equal(10f, spider.health);
        // Speed stops at exactly zero however many slowing hits land, and the agent's own speed
        // must agree with it.
        Assert.Equal(0f, spider.WalkingSpeed);
        Assert.Equal(0f, spider.Agent.Speed);
        Assert.True(spider.Object.ActiveSelf);

        spider.ReduceSpiderSpeed(0.3f, 4f, 10f);
        Assert.False(spider.Object.ActiveSelf);
        Assert.True(level.Game.Host.RunUntil(() => level.Ui.Level_Complete_Panel.ActiveSelf, 20));
    }
}
