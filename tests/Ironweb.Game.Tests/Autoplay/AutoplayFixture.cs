using Ironweb.Engine.Hosting;
using Ironweb.Game.Autoplay;
using Ironweb.Game.Content;
using Ironweb.Game.State;
using Ironweb.Game.Scenes;

namespace Ironweb.Game.Tests.Autoplay;

/// <summary>The real game from launch, played by the bot headless at 30 frames a second.</summary>
internal sealed class AutoplayFixture
{
    /// <summary>A record with every level open.</summary>
    public static string AllOpen => GameFixture.AllOpen;

    private AutoplayFixture(GameFixture game, AutoplayBot bot)
    {
        Game = game;
        Bot = bot;
    }

    public GameFixture Game { get; }

    public AutoplayBot Bot { get; }

    public static AutoplayFixture Play(int level, string? record = null, bool dawdle = false, float hesitate = 0f, Action<GameFixture>? before = null, Action<GameFixture>? eachFrame = null, int seed = GameFixture.DefaultSeed, Difficulty difficulty = Difficulty.Normal, bool keyboardOnly = false, bool quitWhenDone = true, bool padOnly = false, float aimError = 0f, float walkPace = 1f, bool wanders = false)
    {
        var game = GameFixture.Start(record ?? AllOpen, launch: true, seed: seed);
        if (difficulty != Difficulty.Normal)
            PcSettings.Change(game.Engine, s => s.Difficulty = difficulty);
        before?.Invoke(game);
        var bot = new AutoplayBot(level, game.Session, giveUpAfterSeconds: 600) { DawdleAfterLever = dawdle, HesitateAfterLever = hesitate, KeyboardOnly = keyboardOnly, PadOnly = padOnly, QuitWhenDone = quitWhenDone, AimErrorDegrees = aimError, WalkPace = walkPace, Wanders = wanders };
        // Frames as a player has them: the bot aims once a frame, and a coarse step would aim worse than a person.
        var host = new HeadlessHost(game.Engine, 1f / 60f);
        while (!bot.Finished && game.Engine.Clock.UnscaledTime < 620)
        {
            bot.BeforeFrame(game.Engine);
            eachFrame?.Invoke(game);
            host.Step();
        }
        return new AutoplayFixture(game, bot);
    }

    public bool Logged(string text) => Game.Logged(text);
}
