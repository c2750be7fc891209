using System.Numerics;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Game.Scenes;

namespace Ironweb.Game.Records;

/// <summary>The line at the top of a level card with the player's records there: best time from the lever to the win, fewest shots, a first-try win.</summary>
public static class LevelCardRecords
{
    public static string Line(Strings.StringTable texts, LevelRecord record)
    {
        ArgumentNullException.ThrowIfNull(texts);
        ArgumentNullException.ThrowIfNull(record);
        if (record.Wins == 0)
            return "";
        var parts = new List<string>();
        if (record.BestLeverToWin is { } t)
            parts.Add(texts.Format("card.best", ProgressKeeper.Seconds(texts, t)));
        if (record.FewestShots is { } s)
            parts.Add(ProgressKeeper.Shots(texts, s));
        if (record.FirstTryWin)
            parts.Add(texts["card.firstTry"]);
        return string.Join(" · ", parts);
    }

    /// <summary>Adds the line to a card (nothing when the level has not been won).</summary>
    public static void Add(SceneObject card, GameSession session, int level, float cardWidth)
    {
        ArgumentNullException.ThrowIfNull(card);
        ArgumentNullException.ThrowIfNull(session);
        if (session.Progress is not { } progress)
            return;
        var line = Line(session.Strings, progress.Records.Of(level));
        if (line.Length == 0)
            return;
        // One line on a wide card; on a small window's card, where the legible size no longer fits it in one, two (never over the next card).
        var text = Ui.Text(card, "Records", line, Anchor.Top, new Vector2(0f, 5f), new Vector2(cardWidth - 16f, 16f), 12f, TextAlign.Center, UiTheme.Gold);
        text.Bold = true;
        text.Wrap = true;
        text.LineSpacing = 1.05f;
    }
}
