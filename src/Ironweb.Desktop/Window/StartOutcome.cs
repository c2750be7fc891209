using Ironweb.Engine.Hosting.Scripting;
using Ironweb.Game.Autoplay;

namespace Ironweb.Desktop.Window;

/// <summary>
/// What a windowed start's worker found while the window was being opened: the game is ready (with
/// whatever drives it besides the player), it cannot start for a reason the window shows, or it was
/// refused before anything was shown (the reason is on the console and in the log, and the window,
/// opened hidden, never appears).
/// </summary>
internal sealed class StartOutcome
{
    private StartOutcome(int? refusedWith, string? shownReason, Script? script, AutoplayBot? bot, ReplayViewer? replay = null)
    {
        Replay = replay;
        RefusedWith = refusedWith;
        ShownReason = shownReason;
        Script = script;
        Bot = bot;
    }

    public static StartOutcome Ready(Script? script, AutoplayBot? bot) => new(null, null, script, bot);

    /// <summary>Ready to play a replay in the window.</summary>
    public static StartOutcome Watching(ReplayViewer replay) => new(null, null, null, null, replay);

    /// <summary>The replay the window plays instead of a player (null when a person plays).</summary>
    public ReplayViewer? Replay { get; }

    /// <summary>The game cannot start (its content is damaged): the window says why until it is closed.</summary>
    public static StartOutcome CannotStart(string reason) => new(null, reason, null, null);

    /// <summary>The start is refused with an exit code before any window is shown.</summary>
    public static StartOutcome Refused(int exitCode) => new(exitCode, null, null, null);

    public bool IsReady => RefusedWith is null && ShownReason is null;

    public int? RefusedWith { get; }

    public string? ShownReason { get; }

    public Script? Script { get; }

    public AutoplayBot? Bot { get; }
}
