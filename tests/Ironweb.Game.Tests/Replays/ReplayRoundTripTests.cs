using Ironweb.Engine.Hosting;
using Ironweb.Engine.Input;
using Ironweb.Engine.Objects;
using Ironweb.Game.Level;
using Ironweb.Game.Content;
using Ironweb.Game.Replays;
using Ironweb.Game.Scenes;
using Ironweb.Game.Tests.Autoplay;
using Ironweb.Game.Tests.Scenes;

namespace Ironweb.Game.Tests.Replays;

public class ReplayRoundTripTests
{
    public static TheoryData<int> Levels => [.. Enumerable.Range(0, LevelCatalog.Count)];

    /// <summary>The bot plays a level from launch through the menus; its replay, played in a new engine opened straight on the level, ends the same way in the same state.</summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void A_played_level_replays_to_the_same_end(int level)
    {
        Replay? recorded = null;
        var played = AutoplayFixture.Play(level, before: game => game.Session.Recorder!.LevelRecorded += r => recorded ??= r);
        Assert.NotNull(recorded);
        Assert.Equal(level, recorded.Level);
        Assert.Equal(played.Bot.ExitCode == 0 ? ReplayOutcome.Won : ReplayOutcome.Lost, recorded.Outcome);
        Assert.Equal(played.Bot.ShotsFired, recorded.Stats.Shots);

        // Through the file, as a player would share it.
        var bytes = ReplayFile.Write(recorded);
        Assert.InRange(bytes.Length, 1, 64 * 1024);
        var read = ReplayFile.Read(bytes, out var problem);
        Assert.True(read is not null, problem);

        var playback = Replay(read, seed: 999);
        Assert.Null(playback.Problem);
        Assert.Equal(recorded.Outcome, playback.Outcome);
        Assert.Equal(recorded.FrameCount, playback.FramesWatched);
        Assert.Equal(recorded.FinalState, playback.FinalState);
        Assert.True(playback.Matches);
    }

    internal static ReplayPlayback Replay(Replay replay, int seed)
    {
        var engine = GameEngine.Reset(seed);
        IronwebGame.Install(engine);
        var playback = ReplayPlayback.Start(engine, replay, out var refusal);
        Assert.True(playback is not null, refusal);
        while (playback.Step())
        {
        }
        return playback;
    }
}

public class ReplayMismatchTests
{
    /// <summary>A replay whose recorded end was changed (its check put right) plays to its real end, and that does not match.</summary>
    [Fact]
    public void A_replay_whose_recorded_end_differs_from_its_play_does_not_match()
    {
        Replay? recorded = null;
        AutoplayFixture.Play(0, before: game => game.Session.Recorder!.LevelRecorded += r => recorded ??= r);
        Assert.NotNull(recorded);
        recorded.FinalState = recorded.FinalState.Replace("frame ", "frame 1", StringComparison.Ordinal);
        var playback = ReplayRoundTripTests.Replay(recorded, seed: 1);
        Assert.Equal(ReplayOutcome.Won, playback.Outcome);
        Assert.False(playback.Matches);
    }
}

public class RetryReplayTests
{
    /// <summary>A retry from the train starts at the lever with the countdown as it was; its replay starts there too and ends the same way.</summary>
    [Fact]
    public void A_retry_from_the_train_replays_from_the_lever_to_the_same_end()
    {
        var recorded = new List<Replay>();
        var run = AutoplayFixture.Play(2, dawdle: true, quitWhenDone: false, before: game => game.Session.Recorder!.LevelRecorded += recorded.Add);
        Assert.Equal(ReplayOutcome.Lost, Assert.Single(recorded).Outcome);
        var game = run.Game;
        game.Click("OnRetryFromTrain");
        Assert.True(game.Host.RunUntil(() => GamePlayHandler.instance.IsAlive() && GamePlayHandler.instance!.player.ActiveSelf, 30));
        game.Host.RunSeconds(1);
        // The lever again, with its key: then nobody plays.
        game.PressKey(Key.E);
        // The spider catches the train again, and the offer of more time is declined (a press by name, between frames).
        Assert.True(game.Host.RunUntil(() =>
        {
            Engine.Interface.Ui.TryPress(game.Engine, "NoThanksOnClick");
            return recorded.Count == 2;
        }, 120), $"quit {game.Engine.QuitRequested}, scene {game.Engine.Scenes.Active.Name}, recorded {recorded.Count}, t {game.Engine.Clock.UnscaledTime}");
        var retry = recorded[1];
        Assert.NotNull(retry.RetryFrom);
        Assert.Equal(ReplayOutcome.Lost, retry.Outcome);

        var read = ReplayFile.Read(ReplayFile.Write(retry), out var problem);
        Assert.True(read is not null, problem);
        Assert.Equal(retry.RetryFrom, read.RetryFrom);
        var playback = ReplayRoundTripTests.Replay(read, seed: 77);
        Assert.Equal(retry.FinalState, playback.FinalState);
        Assert.True(playback.Matches);
    }
}
