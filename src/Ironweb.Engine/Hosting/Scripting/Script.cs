using System.Globalization;
using System.Numerics;
using Ironweb.Engine.Input;
using Ironweb.Engine.Storage;

namespace Ironweb.Engine.Hosting.Scripting;

/// <summary>What a script line does.</summary>
public enum ScriptCommandKind
{
    /// <summary><c>wait SECONDS</c>: let unscaled time pass.</summary>
    Wait,
    /// <summary><c>wait-scene NAME [TIMEOUT]</c>: until the named scene is active.</summary>
    WaitScene,
    /// <summary><c>wait-button NAME [TIMEOUT]</c>: until a button with that object name or label is shown and pressable (a moment of play: the gun's FIRE button once the gun is manned).</summary>
    WaitButton,
    /// <summary><c>press KEY</c>: down for one frame.</summary>
    Press,
    /// <summary><c>hold KEY SECONDS</c>: down for a while.</summary>
    Hold,
    /// <summary><c>click NAME</c>: the shown, pressable button with that object name or label.</summary>
    Click,
    /// <summary><c>mouse-move DX DY</c>: moves the mouse by pixels.</summary>
    MouseMove,
    /// <summary><c>screenshot FILE</c>: a picture of the window.</summary>
    Screenshot,
    /// <summary><c>quit</c>: the application quits (the game is saved).</summary>
    Quit,
}

/// <summary>One parsed line of a script.</summary>
public sealed record ScriptCommand(int Line, ScriptCommandKind Kind)
{
    /// <summary>The scene, button or file name.</summary>
    public string Text { get; init; } = string.Empty;

    public Key Key { get; init; }

    /// <summary>A key held with <see cref="Key"/> for a chord ("press Alt+Enter"); none for a plain press.</summary>
    public Key Modifier { get; init; }

    /// <summary>Seconds to wait or hold, or the wait-scene timeout.</summary>
    public float Seconds { get; init; }

    public Vector2 MouseDelta { get; init; }
}

/// <summary>A script line that cannot be understood.</summary>
public sealed class ScriptParseException : FormatException
{
    public ScriptParseException(int line, string problem)
        : base($"line {line}: {problem}")
    {
        Line = line;
        Problem = problem;
    }

    public ScriptParseException()
        : this(0, "unreadable script")
    {
    }

    public ScriptParseException(string message)
        : this(0, message)
    {
    }

    public ScriptParseException(string message, Exception innerException)
        : base(message, innerException)
    {
        Problem = message;
    }

    /// <summary>The 1-based line number.</summary>
    public int Line { get; }

    /// <summary>What is wrong, without the line number.</summary>
    public string Problem { get; }
}

/// <summary>
/// A scripted input session: one command a line, <c>#</c> starts a comment. The whole text is parsed
/// before anything runs, so a bad line stops the run before it starts.
/// </summary>
public sealed class Script
{
    /// <summary>Seconds <c>wait-scene</c> waits when the line gives no timeout.</summary>
    public const float DefaultSceneTimeout = 30f;

    private Script(string source, IReadOnlyList<ScriptCommand> commands)
    {
        Source = source;
        Commands = commands;
    }

    /// <summary>Where the script came from (a file path, or a name given by a test).</summary>
    public string Source { get; }

    public IReadOnlyList<ScriptCommand> Commands { get; }

    /// <summary>Reads and parses a script file; throws <see cref="ScriptParseException"/> naming the first bad line.</summary>
    /// <exception cref="NotARegularFileException">The path is a pipe, a device, or a file over <see cref="MaxBytes"/>.</exception>
    public static Script Load(string path) => Parse(RegularFile.ReadText(path, MaxBytes), path);

    /// <summary>The largest script file read: a few hundred thousand lines of commands.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>Parses a script; throws <see cref="ScriptParseException"/> naming the first bad line.</summary>
    public static Script Parse(string text, string source = "script")
    {
        ArgumentNullException.ThrowIfNull(text);
        var commands = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var command = ParseLine(lines[i], i + 1);
            if (command is not null)
                commands.Add(command);
        }
        return new Script(source, commands);
    }

    private static ScriptCommand? ParseLine(string raw, int line)
    {
        var hash = raw.IndexOf('#', StringComparison.Ordinal);
        var content = (hash >= 0 ? raw[..hash] : raw).Trim();
        if (content.Length == 0)
            return null;
        var words = content.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var name = words[0].ToLowerInvariant();
        switch (name)
        {
            case "wait":
                Expect(words, 1, 1, line, "wait SECONDS");
                return new ScriptCommand(line, ScriptCommandKind.Wait) { Seconds = Seconds(words[1], line) };
            case "wait-scene":
                Expect(words, 1, 2, line, "wait-scene NAME [TIMEOUT]");
                return new ScriptCommand(line, ScriptCommandKind.WaitScene)
                {
                    Text = words[1],
                    Seconds = words.Length > 2 ? Seconds(words[2], line) : DefaultSceneTimeout,
                };
            case "wait-button":
            {
                if (words.Length < 2)
                    throw new ScriptParseException(line, "wait-button needs a button name: wait-button NAME [TIMEOUT]");
                // Names may have spaces; a number at the end is the timeout.
                var timed = words.Length > 2 && float.TryParse(words[^1], NumberStyles.Float, CultureInfo.InvariantCulture, out _);
                var button = string.Join(' ', words[1..(timed ? ^1 : ^0)]);
                return new ScriptCommand(line, ScriptCommandKind.WaitButton)
                {
                    Text = button,
                    Seconds = timed ? Seconds(words[^1], line) : DefaultSceneTimeout,
                };
            }
            case "press":
                Expect(words, 1, 1, line, "press KEY");
                var plus = words[1].IndexOf('+', 1);
                if (plus > 0 && plus == words[1].Length - 1)
                    throw new ScriptParseException(line, $"\"{words[1]}\" names no key after the +: press KEY or press MODIFIER+KEY");
                if (plus > 0)
                    return new ScriptCommand(line, ScriptCommandKind.Press) { Modifier = KeyNamed(words[1][..plus], line), Key = KeyNamed(words[1][(plus + 1)..], line) };
                return new ScriptCommand(line, ScriptCommandKind.Press) { Key = KeyNamed(words[1], line) };
            case "hold":
                Expect(words, 2, 2, line, "hold KEY SECONDS");
                return new ScriptCommand(line, ScriptCommandKind.Hold) { Key = KeyNamed(words[1], line), Seconds = Seconds(words[2], line) };
            case "click":
                if (words.Length < 2)
                    throw new ScriptParseException(line, "click needs a button name: click NAME");
                // Labels may have spaces: the rest of the line is the name.
                return new ScriptCommand(line, ScriptCommandKind.Click) { Text = content[words[0].Length..].Trim() };
            case "mouse-move":
                Expect(words, 2, 2, line, "mouse-move DX DY");
                return new ScriptCommand(line, ScriptCommandKind.MouseMove) { MouseDelta = new Vector2(Number(words[1], line), Number(words[2], line)) };
            case "screenshot":
                if (words.Length < 2)
                    throw new ScriptParseException(line, "screenshot needs a file: screenshot FILE");
                return new ScriptCommand(line, ScriptCommandKind.Screenshot) { Text = content[words[0].Length..].Trim() };
            case "quit":
                Expect(words, 0, 0, line, "quit");
                return new ScriptCommand(line, ScriptCommandKind.Quit);
            default:
                throw new ScriptParseException(line, $"unknown command \"{words[0]}\" (known: wait, wait-scene, wait-button, press, hold, click, mouse-move, screenshot, quit)");
        }
    }

    private static void Expect(string[] words, int min, int max, int line, string usage)
    {
        var given = words.Length - 1;
        if (given < min || given > max)
            throw new ScriptParseException(line, $"{words[0]} takes {(min == max ? min.ToString(CultureInfo.InvariantCulture) : $"{min} or {max}")} argument{(max == 1 ? string.Empty : "s")}, not {given}: {usage}");
    }

    private static float Number(string word, int line)
    {
        if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
            throw new ScriptParseException(line, $"\"{word}\" is not a number");
        return value;
    }

    private static float Seconds(string word, int line)
    {
        var value = Number(word, line);
        if (value < 0f)
            throw new ScriptParseException(line, $"\"{word}\" is not a number of seconds of 0 or more");
        return value;
    }

    /// <summary>A key by its name in <see cref="Key"/>, ignoring case; digits and a few common names also work.</summary>
    public static bool TryParseKey(string name, out Key key)
    {
        ArgumentNullException.ThrowIfNull(name);
        key = Key.None;
        if (name.Length == 0)
            return false;
        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
        {
            key = Key.Digit0 + (name[0] - '0');
            return true;
        }
        switch (name.ToLowerInvariant())
        {
            case "esc":
                key = Key.Escape;
                return true;
            case "return":
                key = Key.Enter;
                return true;
            case "shift":
                key = Key.LeftShift;
                return true;
            case "ctrl" or "control":
                key = Key.LeftControl;
                return true;
            case "alt":
                key = Key.LeftAlt;
                return true;
            case "none":
                return false;
        }
        if (char.IsAsciiDigit(name[0]) || name.StartsWith('-'))
            return false;
        return Enum.TryParse(name, ignoreCase: true, out key) && Enum.IsDefined(key) && key != Key.None;
    }

    private static Key KeyNamed(string word, int line) =>
        TryParseKey(word, out var key) ? key : throw new ScriptParseException(line, $"\"{word}\" is not a key name");
}
