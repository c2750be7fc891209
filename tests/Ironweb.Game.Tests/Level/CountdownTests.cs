/*
 * Reads the running TimeHandler at chosen moments of real levels. Tests about the start and the
 * cinematics open a level through GameplayFixture and step it by hand. Tests about the outcome let
 * the autoplay bot play, with a callback each frame that cuts the clock to one second at a
 * critical moment. The handlers are reached through static instances, so they are read only after
 * a level has been opened or played.
 */
using Ironweb.Engine.Objects;
using Ironweb.Game.Actors;
using Ironweb.Game.Content;
using Ironweb.Game.Level;
using Ironweb.Game.Tests.Autoplay;

namespace Ironweb.Game.Tests.Level;

/// <summary>The countdown runs only while the player can play: not in the cinematics, not in the death sequence, not after the outcome.</summary>
public sealed class CountdownTests
{
    [Fact]
    public void The_countdown_starts_from_the_levels_full_time_when_the_opening_cinematic_is_over()
    {
        var level = GameplayFixture.Open(1, AutoplayFixture.AllOpen);
        level.RunUntilStaged();

        var full = LevelCatalog.Shipped[1].Time;
        // Staging runs two more frames after the player appears, about 0.03 seconds, so the clock
        // may already be slightly below the full time.
        Assert.InRange(TimeHandler.instance!.currentTime, full - 0.1f, full);
    }

    [Fact]
    public void The_timer_reads_each_levels_own_time_whichever_levels_were_played_before_it()
    {
        // The order goes up, down and up again in one process, so a time kept from an earlier
        // level would show.
        foreach (var number in new[] { 2, 4, 0, 9 })
        {
            var level = GameplayFixture.Open(number, AutoplayFixture.AllOpen);
            level.RunUntilStaged();
            level.Game.Host.RunFrames(3);
            var clock = TimeHandler.instance!;
            // Any time left above a whole second shows the next second up.
            var shown = (int)MathF.Floor(clock.currentTime + 1f);
            // With 65.2 seconds left the floor of 66.2 is 66, shown as 01:06; exactly 65 seconds
            // also shows 01:06.
            Assert.Equal($"{shown / 60:00}:{shown % 60:00}", clock.counterText.Content);
        }
    }

    [Fact]
    public void A_spider_destroyed_with_a_second_left_is_a_win_through_the_closing_cinematic()
    {
        var run = AutoplayFixture.Play(1, eachFrame: _ =>
        {
            // The clock is only ever lowered, and once it stands at 1 the pattern no longer
            // matches. If it kept running through the cinematic it would therefore reach zero and
            // spoil the win.
            if (SpiderTrainAI.instance is { health: <= 0f } && TimeHandler.instance is { currentTime: > 1f } clock)
                clock.currentTime = 1f;
        });

        Assert.True(run.Logged("autoplay: level 1 complete"));
        // The offer, once made, spends the level's one life (the bot would have declined it at once).
        Assert.Equal(1, TimeHandler.instance!.lives);
        Assert.False(UIManager.instance!.Level_Fail_Panel.ActiveSelf);
        Assert.Equal(LevelCatalog.Shipped[1].WinLevelCoins, run.Game.Session.Data.Coins);
    }

    [Fact]
    public void A_catch_with_a_second_left_plays_the_death_sequence_to_the_fail_panel_without_an_offer()
    {
        var run = AutoplayFixture.Play(1, dawdle: true, eachFrame: _ =>
        {
            // The same cut, triggered by the attack instead of the spider's death.
            if (SpiderTrainAI.instance is { state: SpiderTrainAI.State.Attacking } && TimeHandler.instance is { currentTime: > 1f } clock)
                clock.currentTime = 1f;
        });

        Assert.True(run.Logged("autoplay: level 1 failed"));
        Assert.Equal(1, TimeHandler.instance!.lives);
        Assert.Equal(LevelCatalog.Shipped[1].FailLevelCoins, run.Game.Session.Data.Coins);
    }

    public static TheoryData<int> CinematicLevels => [3, 6];

    [Theory]
    [MemberData(nameof(CinematicLevels))]
    public void The_countdown_stands_still_through_a_mid_level_cinematic_and_goes_on_after_it(int number)
    {
        var level = GameplayFixture.Open(number, AutoplayFixture.AllOpen);
        level.RunUntilStaged();
        var handler = level.Controller.CurrentLevel.LevelHandler;
        SceneObject first = number == 3 ? handler.GetComponent<LevelHandler3>()!.InjuredMan : handler.GetComponent<LevelHandler6>()!.daughter;
        // A delegate, so the duration is read when it is needed, after the press, and not while
        // the test is being set up.
        var duration = number == 3 ? (Func<float>)(() => handler.GetComponent<LevelHandler3>()!.cutcamdur) : () => handler.GetComponent<LevelHandler6>()!.cutcamdur;
        var clock = TimeHandler.instance!;

        level.PressOn(first);
        Assert.Equal(1, level.Checkpoint);
        var atStart = clock.currentTime;
        level.Game.Host.RunSeconds(duration() - 0.5f);
        // Exact equality: not even one frame may be taken off the clock during the cinematic.
        Assert.Equal(atStart, clock.currentTime);

        level.Game.Host.RunSeconds(2.5f);
        // Of these 2.5 seconds about 0.5 finish the cinematic and 2 are play, so a drop near 2 is
        // expected, with half a second allowed either way.
        Assert.InRange(clock.currentTime, atStart - 2.5f, atStart - 1.5f);
    }
}
