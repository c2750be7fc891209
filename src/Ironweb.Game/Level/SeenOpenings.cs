using Ironweb.Engine.Hosting;
using Ironweb.Game.Scenes;

namespace Ironweb.Game.Level;

/// <summary>
/// Which levels' opening cinematics the player has seen: any level already won (so in an earlier
/// run), and any level whose opening has started in this run (a restart, a replay).
/// </summary>
public static class SeenOpenings
{
    public static bool HasSeen(GameEngine engine, int level)
    {
        var session = GameSession.Of(engine);
        return session.SeenOpenings.Contains(level) || level < session.Data.LevelsCompleted;
    }

    public static void Note(GameEngine engine, int level) => GameSession.Of(engine).SeenOpenings.Add(level);
}
