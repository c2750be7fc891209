using System.CommandLine;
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
        Description = "Seconds per frame when headless (default 1/60).",
        HelpName = "SECONDS",
        DefaultValueFactory = _ => 1f / 60f,
    };

    private static readonly Option<double?> QuitAfter = new("--quit-after")
    {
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

    /// <summary>Builds the root command; <paramref name="run"/> receives the options when the arguments are good.</summary>
    public static RootCommand Build(Func<LaunchOptions, int> run)
    {
        var root = new RootCommand("Ironweb: ride out ahead of the spider train.")
        {
            DataDir, Headless, FixedStep, QuitAfter, Verbose,
        };
        root.Options.Add(AdsConfigUrl);
        root.SetAction(parse => run(Read(parse)));
        return root;
    }

    private static LaunchOptions Read(ParseResult parse) => new()
    {
        DataDirectory = parse.GetValue(DataDir)?.FullName,
        Headless = parse.GetValue(Headless),
        FixedStep = parse.GetValue(FixedStep),
        QuitAfter = parse.GetValue(QuitAfter),
        Verbose = parse.GetValue(Verbose),
        AdsConfigUrl = parse.GetValue(AdsConfigUrl),
    };

    /// <summary>Range checks the parser cannot express; each problem is one line naming its option.</summary>
    public static List<string> Check(LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var problems = new List<string>();
        if (!(options.FixedStep > 0f) || !float.IsFinite(options.FixedStep) || options.FixedStep > 1f)
            problems.Add($"--fixed-step must be a number of seconds above 0 and at most 1, not {options.FixedStep.ToString(CultureInfo.InvariantCulture)}.");
        if (options.QuitAfter is { } quit && (!(quit >= 0) || !double.IsFinite(quit)))
            problems.Add($"--quit-after must be a number of seconds of 0 or more, not {quit.ToString(CultureInfo.InvariantCulture)}.");
        if (options.AdsConfigUrl is { } url && !IsWebAddress(url))
            problems.Add($"--ads-config-url must be an absolute http or https address, not \"{url}\".");
        return problems;
    }

    private static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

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
