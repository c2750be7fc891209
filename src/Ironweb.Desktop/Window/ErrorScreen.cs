using System.Text;
using Ironweb.Desktop.CommandLine;
using Ironweb.Engine.Hosting;
using Ironweb.Game.Strings;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Ironweb.Desktop.Window;

/// <summary>
/// The game's window saying only why the game cannot start, for a player who started it from a
/// desktop icon and sees no console. It stays until closed (Esc, Enter, the close button, a quit
/// signal, or --quit-after).
/// </summary>
internal static class ErrorScreen
{
    private const int TitleSize = 34;
    private const int TextSize = 20;
    private const int Margin = 60;

    /// <summary>
    /// Shows why the game cannot start in the window that is already open until the player closes
    /// it; the window stays open for its owner to close. Its own words are in the system's
    /// language (the settings may be what could not be read); the reason names files and fields as
    /// the log does.
    /// </summary>
    public static void Show(GameEngine engine, LaunchOptions options, string message)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(options);
        var texts = new StringTable(Languages.FromLocale(Languages.SystemLocale() ?? WindowsLocale.Name()));
        var title = texts["error.cannotStart"];
        var close = texts["error.close"];
        // The reason names files and fields as the log does; a language other than English says so first.
        var lead = texts["error.reasonLead"];
        if (lead.Length > 0)
            message = lead + " " + message;
        SetTargetFPS(30);
        var lines = Wrap(message, GetScreenWidth() - (2 * Margin), text => MeasureText(text, TextSize));
        while (!WindowShouldClose() && !engine.QuitRequested && !IsKeyPressed(KeyboardKey.Escape) && !IsKeyPressed(KeyboardKey.Enter))
        {
            if (options.QuitAfter is { } limit && GetTime() >= limit)
                break;
            BeginDrawing();
            ClearBackground(new Color(18, 20, 26, 255));
            DrawRectangle(0, 0, GetScreenWidth(), 6, new Color(214, 82, 60, 255));
            DrawText(title, Margin, Margin, TitleSize, new Color(240, 236, 228, 255));
            for (var i = 0; i < lines.Count; i++)
                DrawText(lines[i], Margin, Margin + TitleSize + 30 + (i * (TextSize + 10)), TextSize, new Color(214, 210, 200, 255));
            DrawText(close, Margin, GetScreenHeight() - Margin, TextSize, new Color(150, 150, 150, 255));
            EndDrawing();
        }
    }

    /// <summary>Breaks a message into lines no wider than <paramref name="width"/> at spaces (and inside words too long for a line, such as paths).</summary>
    internal static List<string> Wrap(string message, int width, Func<string, int> measure)
    {
        var lines = new List<string>();
        var line = new StringBuilder();
        foreach (var word in message.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = line.Length == 0 ? word : $"{line} {word}";
            if (measure(candidate) <= width)
            {
                line.Clear().Append(candidate);
                continue;
            }
            if (line.Length > 0)
                lines.Add(line.ToString());
            line.Clear();
            var rest = word;
            while (rest.Length > 1 && measure(rest) > width)
            {
                var fits = rest.Length - 1;
                while (fits > 1 && measure(rest[..fits]) > width)
                    fits--;
                lines.Add(rest[..fits]);
                rest = rest[fits..];
            }
            line.Append(rest);
        }
        if (line.Length > 0)
            lines.Add(line.ToString());
        return lines;
    }
}
