/*
 * Runs MonkeyRun, a seeded random player, and checks that the game's invariants hold, that a seed
 * repeats its run and that a broken invariant is noticed. Play returns whether everything held,
 * and Failure then says what went wrong. The breakage tests use the AfterFrame callback to damage
 * the engine or session at frame 90 and expect the run to stop with the seed, the frame and the
 * cause in its message.
 */
using Ironweb.Engine.Hosting;
using Ironweb.Game.Scenes;
using Ironweb.Monkey;

namespace Ironweb.Game.Tests.Monkey;

public sealed class MonkeyRunTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_random_player_for_five_minutes_of_play_keeps_every_invariant(int seed)
    {
        GameEngine.Reset();
        var run = new MonkeyRun(seed);

        // Five minutes is 300 seconds at 60 frames each, or 18000 frames. The exact count checked
        // below shows that the run did not end early.
        var held = run.Play(300);

        Assert.True(held, run.Failure);
        Assert.Equal(300 * 60, run.Frames);
        // The run must get past the menus into levels, or it proves little.
        Assert.True(run.ScenesVisited.ContainsKey(SceneNames.MainMenu), run.Summary());
        Assert.True(run.ScenesVisited.ContainsKey(SceneNames.Gameplay), run.Summary());
        Assert.True(run.ButtonPresses > 20, run.Summary());
    }

    [Fact]
    public void A_seed_replays_the_same_run()
    {
        GameEngine.Reset();
        var first = new MonkeyRun(11);
        Assert.True(first.Play(200), first.Failure);
        var again = new MonkeyRun(11);
        Assert.True(again.Play(200), again.Failure);

        // The summary stands for the whole run. Comparing it with seed 12 as well guards against a
        // summary that would be the same for any seed.
        Assert.Equal(first.Summary(), again.Summary());
        Assert.NotEqual(first.Summary(), RunFor(12, 200).Summary());
    }

    /// <summary>
    /// A row gives the text expected in the failure, the frame that must be named and the damage to
    /// do. The values lie just outside what is allowed, such as one more completed level than there
    /// are levels.
    /// </summary>
    public static TheoryData<string, int, Action<GameEngine, GameSession>> Breakages() => new()
    {
        { "coins fell", 90, (_, session) => session.Data.Coins = -3 },
        { "LevelsCompleted", 90, (_, session) => session.Data.LevelsCompleted = session.Levels.Length + 1 },
        { "time scale", 90, (engine, _) => engine.Clock.TimeScale = 0.5f },
        // A new component first runs its frame hook in the frame after it was made.
        { "a hook failed", 91, (engine, _) => engine.CreateObject("faulty").AddComponent<ThrowsEachFrame>() },
        { "is at", 90, (engine, _) => engine.CreateObject("lost in space").Transform.Position = new System.Numerics.Vector3(float.NaN, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_invariant_stops_the_run_naming_its_seed_and_frame(string expected, int failingFrame, Action<GameEngine, GameSession> breakIt)
    {
        GameEngine.Reset();
        var run = new MonkeyRun(7);
        // The callback does its damage in one frame only, 90, which is 1.5 seconds into a run of
        // up to 60 seconds, so the frame in the message shows how soon it was noticed.
        run.AfterFrame = (engine, session) =>
        {
            if (engine.Clock.FrameCount == 90)
                breakIt(engine, session);
        };

        Assert.False(run.Play(60));

        // The space after the number is part of the match, so frame 90 is not satisfied by 900.
        Assert.Contains($"monkey seed 7, frame {failingFrame} ", run.Failure, StringComparison.Ordinal);
        Assert.Contains(expected, run.Failure, StringComparison.Ordinal);
    }

    private static MonkeyRun RunFor(int seed, double seconds)
    {
        var run = new MonkeyRun(seed);
        run.Play(seconds);
        return run;
    }

    private sealed class ThrowsEachFrame : Engine.Objects.Component
    {
        /// <summary>
        /// The throw must end up in the run's failure message rather than escape from Play.
        /// </summary>
        protected override void OnFrame() => throw new InvalidOperationException("broken on purpose");
    }
}
