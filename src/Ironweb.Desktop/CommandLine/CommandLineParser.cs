using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Ironweb.Desktop.CommandLine;

/// <summary>The program's options. A bad argument is reported with what is wrong and exit code 2.</summary>
public static class CommandLineParser
{
    public const int BadArgumentsExitCode = 2;

    private static readonly Option<DirectoryInfo> DataDir = new("--data-dir")
    {
        Description = "Folder for saves and logs (default: the per-user data folder).",
        HelpName = "DIR",
    };

    private static readonly Option<bool> Headless = new("--headless")
    {
        Description = "Run without a window, on a fixed step, as fast as the machine allows.",
    };

    private static readonly Option<float> FixedStep = new("--fixed-step")
    {
        CustomParser = Number<float>("--fixed-step", "a number of seconds"),
        Description = "Seconds per frame when headless (default 1/60).",
        HelpName = "SECONDS",
        DefaultValueFactory = _ => 1f / 60f,
    };

    private static readonly Option<double?> QuitAfter = new("--quit-after")
    {
        CustomParser = Optional<double>("--quit-after", "a number of seconds"),
        Description = "Quit normally (the game is saved) after this many seconds.",
        HelpName = "SECONDS",
    };

    private static readonly Option<bool> Verbose = new("--verbose")
    {
        Description = "Show every log line on the console, not only warnings and errors.",
    };

    private static readonly Option<string?> AdsConfigUrl = new("--ads-config-url")
    {
        Description = "Fetch the remote ad configuration from this http(s) address instead of the content's.",
        HelpName = "URL",
    };

    private static readonly Option<string?> Window = new("--window")
    {
        Description = "The window's size in pixels (default 1280x720).",
        HelpName = "WxH",
    };

    private static readonly Option<bool> Fullscreen = new("--fullscreen")
    {
        Description = "Start in fullscreen (Alt+Enter switches back and forth).",
    };

    private static readonly Option<FileInfo?> Script = new("--script")
    {
        Description = "Play scripted input from a file: wait, wait-scene, press, hold, click, mouse-move, screenshot, quit.",
        HelpName = "FILE",
    };

    private static readonly Option<string?> Scene = new("--scene")
    {
        Description = "Open this scene directly instead of the start-up screen.",
        HelpName = "NAME",
    };

    private static readonly Option<int?> Level = new("--level")
    {
        CustomParser = Optional<int>("--level", "a level number"),
        Description = "The level (from 0, one per level file) that --scene Gameplay opens.",
        HelpName = "N",
    };

    private static readonly Option<int?> Autoplay = new("--autoplay")
    {
        CustomParser = Optional<int>("--autoplay", "a level number"),
        Description = "Let the bot play level N (from 0, one per level file) from launch to its outcome; exit 0 when it is won, 1 when it is lost or locked.",
        HelpName = "LEVEL",
    };

    private static readonly Option<int?> Seed = new("--seed")
    {
        CustomParser = Optional<int>("--seed", "a whole number"),
        Description = "Seed the game's randomness with N, so that a headless run repeats exactly (default: a new seed each run).",
        HelpName = "N",
    };

    private static readonly Option<bool> Mute = new("--mute")
    {
        Description = "Play no sound.",
    };

    /// <summary>
    /// Reads an option's value in the invariant culture; a value that does not read says in words
    /// what the option expects (the parser's own message names a .NET type).
    /// </summary>
    private static Func<ArgumentResult, T> Number<T>(string option, string expected) where T : struct, IParsable<T> =>
        result => Optional<T>(option, expected)(result) ?? default;

    private static Func<ArgumentResult, T?> Optional<T>(string option, string expected) where T : struct, IParsable<T> =>
        result =>
        {
            var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : string.Empty;
            if (T.TryParse(text, CultureInfo.InvariantCulture, out var value))
                return value;
            result.AddError($"{option} expects {expected}, not \"{text}\".");
            return null;
        };

    /// <summary>Builds the root command; <paramref name="run"/> receives the options when the arguments are good.</summary>
    public static RootCommand Build(Func<LaunchOptions, int> run)
    {
        var root = new RootCommand("Ironweb: ride out ahead of the spider train.")
        {
            DataDir, Headless, FixedStep, QuitAfter, Verbose, Window, Fullscreen, Script, Scene, Level, Mute,
        };
        root.Options.Add(AdsConfigUrl);
        root.Options.Add(Autoplay);
        root.Options.Add(Seed);
        root.SetAction(parse => run(Read(parse)));
        return root;
    }

    private static LaunchOptions Read(ParseResult parse)
    {
        var window = parse.GetValue(Window);
        var (width, height) = TryParseSize(window, out var w, out var h) ? (w, h) : (LaunchOptions.DefaultWindowWidth, LaunchOptions.DefaultWindowHeight);
        return new LaunchOptions
        {
            DataDirectory = parse.GetValue(DataDir)?.FullName,
            Headless = parse.GetValue(Headless),
            FixedStep = parse.GetValue(FixedStep),
            QuitAfter = parse.GetValue(QuitAfter),
            Verbose = parse.GetValue(Verbose),
            Window = window,
            WindowWidth = width,
            WindowHeight = height,
            Fullscreen = parse.GetValue(Fullscreen),
            ScriptPath = parse.GetValue(Script)?.FullName,
            Scene = parse.GetValue(Scene),
            Level = parse.GetValue(Level),
            Mute = parse.GetValue(Mute),
            AdsConfigUrl = parse.GetValue(AdsConfigUrl),
            Autoplay = parse.GetValue(Autoplay),
            Seed = parse.GetValue(Seed),
        };
    }

    /// <summary>Reads "WIDTHxHEIGHT" (such as 1280x720).</summary>
    public static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        var parts = text.Trim().Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height);
    }

    /// <summary>Range checks the parser cannot express; each problem is one line naming its option.</summary>
    public static List<string> Check(LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var problems = new List<string>();
        if (!(options.FixedStep >= MinFixedStep) || !(options.FixedStep <= MaxFixedStep))
            problems.Add($"--fixed-step must be a number of seconds from {MinFixedStep.ToString(CultureInfo.InvariantCulture)} to {MaxFixedStep.ToString(CultureInfo.InvariantCulture)}, not {options.FixedStep.ToString(CultureInfo.InvariantCulture)}.");
        if (options.QuitAfter is { } quit && (!(quit >= 0) || !double.IsFinite(quit)))
            problems.Add($"--quit-after must be a number of seconds of 0 or more, not {quit.ToString(CultureInfo.InvariantCulture)}.");
        if (options.Window is { } window)
        {
            if (!TryParseSize(window, out var width, out var height))
                problems.Add($"--window must be a size like 1280x720, not \"{window}\".");
            else if (width is < MinWindowSide or > MaxWindowSide || height is < MinWindowSide or > MaxWindowSide)
                problems.Add($"--window sides must be {MinWindowSide} to {MaxWindowSide} pixels, not {width}x{height}.");
        }
        if (options.ScriptPath is { } script && !File.Exists(script))
            problems.Add($"--script: there is no file \"{script}\".");
        // The levels are the level files shipped beside the program.
        var last = Ironweb.Game.Content.LevelCatalog.FileCount(Ironweb.Game.Content.LevelCatalog.DefaultFolder) - 1;
        if (options.Level is { } level && (level < 0 || level > last))
            problems.Add($"--level must be a level number from 0 to {last}, not {level}.");
        if (options.Autoplay is { } played && (played < 0 || played > last))
            problems.Add($"--autoplay must be a level number from 0 to {last}, not {played}.");
        if (options.Autoplay is not null && options.ScriptPath is not null)
            problems.Add("--autoplay plays by itself; it cannot be used with --script.");
        if (options.Autoplay is not null && options.Scene is not null)
            problems.Add("--autoplay starts from launch; it cannot be used with --scene.");
        if (options.Scene is { Length: 0 })
            problems.Add("--scene needs a scene name.");
        if (options.AdsConfigUrl is { } url && !IsWebAddress(url))
            problems.Add($"--ads-config-url must be an absolute http or https address, not \"{url}\".");
        return problems;
    }

    private static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>A thousand frames a second of game time at the finest; finer steps would take hours to reach a quit time.</summary>
    public const float MinFixedStep = 0.001f;

    public const float MaxFixedStep = 1f;

    public const int MinWindowSide = 160;
    public const int MaxWindowSide = 16384;

    /// <summary>Parses and runs; bad arguments print their errors and give exit code 2.</summary>
    public static int Run(string[] args, Func<LaunchOptions, int> run, TextWriter? errors = null)
    {
        errors ??= Console.Error;
        var root = Build(run);
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            foreach (var error in result.Errors)
                errors.WriteLine($"ironweb: {error.Message}");
            errors.WriteLine("Run with --help to see the options.");
            return BadArgumentsExitCode;
        }
        if (result.Action is not null && result.CommandResult.Command == root)
        {
            var problems = Check(Read(result));
            if (problems.Count > 0)
            {
                foreach (var problem in problems)
                    errors.WriteLine($"ironweb: {problem}");
                return BadArgumentsExitCode;
            }
        }
        return result.Invoke();
    }
}
