/*
 * Turns the argument words into a LaunchOptions, checks it and hands it to the caller's run
 * delegate. Run drives the stages in order: Split sorts the words into a Tokens object, help and
 * version requests are answered from it, Problems tests the words and whether values read, Read
 * converts them, and Check tests ranges and combinations. Read parses without guarding, so it
 * depends on Problems having come back empty. The static option specs are shared by the stages,
 * and the Options array sets the order of lookup, help and reports. A stage that finds problems
 * prints all of its own and ends with exit code 2.
 */
using System.Globalization;
using Ironweb.Engine.Storage;

namespace Ironweb.Desktop.CommandLine;

/// <summary>
/// The program's options. A bad argument is reported with what is wrong and exit code 2. Written
/// by hand because it runs before the first frame: a parser library costs tens of milliseconds of
/// start-up for fourteen options.
/// </summary>
public static class CommandLineParser
{
    /// <summary>
    /// Returned for words that do not read and for values that read but are out of range.
    /// </summary>
    public const int BadArgumentsExitCode = 2;

    private const string Prefix = "ironweb: ";
    private const string SeeHelp = "Run with --help to see the options.";

    /// <summary>Reads a value that is there: the problem in words, or null when it reads.</summary>
    private delegate string? ValueCheck(OptionSpec option, string value);

    /// <summary>
    /// Check is run by Problems on a value that was given; when it is null, any text passes that
    /// stage. ShownDefault only feeds the help text, while the default that takes effect is chosen
    /// in Read, so the two have to be kept in step.
    /// </summary>
    private sealed record OptionSpec(string Name, string? ValueName, string Description, ValueCheck? Check = null, string? ShownDefault = null)
    {
        /// <summary>An on/off option: it takes no value, though "true" or "false" may follow it.</summary>
        public bool IsSwitch => ValueName is null;

        public string Label => IsSwitch ? Name : $"{Name} <{ValueName}>";
    }

    /// <summary>
    /// Static fields are initialised in textual order, so each spec has to stand above the Options
    /// array; one declared below it would still be null when the array is built. A new option also
    /// needs its entry in that array, or Find will not know it, and a line in Read.
    /// </summary>
    private static readonly OptionSpec DataDir = new("--data-dir", "DIR", "Folder for saves and logs (default: the per-user data folder).", PathCheck("System.IO.DirectoryInfo"));
    private static readonly OptionSpec Headless = new("--headless", null, "Run without a window, on a fixed step, as fast as the machine allows.");
    /// <summary>
    /// "NaN" and "Infinity" read as floats and so pass here; Check refuses them by range.
    /// </summary>
    private static readonly OptionSpec FixedStep = new("--fixed-step", "SECONDS", "Seconds per frame when headless (default 1/60).", NumberCheck(static v => float.TryParse(v, CultureInfo.InvariantCulture, out _), "a number of seconds"),
        ShownDefault: LaunchOptions.DefaultFixedStep.ToString(CultureInfo.InvariantCulture));
    private static readonly OptionSpec QuitAfter = new("--quit-after", "SECONDS", "Quit normally (the game is saved) after this many seconds.", NumberCheck(static v => double.TryParse(v, CultureInfo.InvariantCulture, out _), "a number of seconds"));
    private static readonly OptionSpec Verbose = new("--verbose", null, "Show every log line on the console, not only warnings and errors.");
    /// <summary>
    /// Has no value check of its own: Read keeps the raw text beside the parsed size, and Check
    /// reports text that is not a size.
    /// </summary>
    private static readonly OptionSpec Window = new("--window", "WxH", "The window's size in pixels (default 1280x720).");
    private static readonly OptionSpec Fullscreen = new("--fullscreen", null, "Start in fullscreen (Alt+Enter switches back and forth).");
    private static readonly OptionSpec Script = new("--script", "FILE", "Play scripted input from a file: wait, wait-scene, wait-button, press, hold, click, mouse-move, screenshot, quit (beside --autoplay: wait, wait-scene, wait-button, screenshot and quit only).", PathCheck("System.IO.FileInfo"));
    private static readonly OptionSpec Scene = new("--scene", "NAME", "Open this scene directly instead of the start-up screen.");
    private static readonly OptionSpec Level = new("--level", "N", "The level (from 0, one per level file) that --scene Gameplay opens.", NumberCheck(ReadsAsWholeNumber, "a level number"));
    private static readonly OptionSpec Mute = new("--mute", null, "Play no sound.");
    private static readonly OptionSpec AdsConfigUrl = new("--ads-config-url", "URL", "Fetch the remote ad configuration from this http(s) address instead of the content's.");
    private static readonly OptionSpec Autoplay = new("--autoplay", "LEVEL", "Let the bot play level N (from 0, one per level file) from launch to its outcome; exit 0 when it is won, 1 when it is lost or locked.", NumberCheck(ReadsAsWholeNumber, "a level number"));
    private static readonly OptionSpec Replay = new("--replay", "FILE", "Play a recorded level (a .iwreplay file from the data folder's replays), with --headless or in the window (Space pauses, 1-4 set the speed); exit 0 when it ends as it was recorded, 1 when it does not, 2 when the file is refused.", PathCheck("System.IO.FileInfo"));
    private static readonly OptionSpec Unmerged = new("--unmerged", null, "Draw every piece of a level's standing scenery by itself, not merged into a few meshes (to compare pictures or costs).");
    private static readonly OptionSpec Seed = new("--seed", "N", "Seed the game's randomness with N, so that a headless run repeats exactly (default: a new seed each run).", NumberCheck(ReadsAsWholeNumber, "a whole number"));

    /// <summary>In the order the help lists them, which is also the order their problems are reported in.</summary>
    private static readonly OptionSpec[] Options = [DataDir, Headless, FixedStep, QuitAfter, Verbose, Window, Fullscreen, Script, Scene, Level, Mute, AdsConfigUrl, Autoplay, Replay, Seed, Unmerged];

    /// <summary>
    /// Compared as whole words and by case, ahead of the options, so "--HELP" or "--help=x" is an
    /// unrecognized word.
    /// </summary>
    private static readonly string[] HelpTokens = ["-?", "-h", "--help", "/?", "/h"];
    private const string VersionToken = "--version";

    /// <summary>
    /// Reads a value in the invariant culture; one that does not read says in words what the option
    /// expects (a .NET type's name would mean nothing to a player).
    /// </summary>
    /// <remarks>Not generic over the number type: a generic check is compiled at start for each type it is made for.</remarks>
    private static ValueCheck NumberCheck(Func<string, bool> reads, string expected) =>
        (option, value) => reads(value) ? null : $"{option.Name} expects {expected}, not \"{value}\".";

    /// <summary>
    /// Accepts a leading sign, so "-1" reads: it is a usable seed, and for a level it is left to
    /// the range test in Check. Whole parses with the same style and culture, so text that passes
    /// here does not throw there.
    /// </summary>
    private static bool ReadsAsWholeNumber(string value) => int.TryParse(value, CultureInfo.InvariantCulture, out _);

    /// <summary>
    /// Tests only that the text can form a path. Whether a script or replay file exists is tested
    /// later, in Check. The type name goes into the message and has no other use.
    /// </summary>
    private static ValueCheck PathCheck(string typeName) =>
        (option, value) => FullPath(value) is null ? $"Cannot parse argument '{value}' for option '{option.Name}' as expected type '{typeName}'." : null;

    /// <summary>
    /// Resolves a relative path against the current directory, and gives null for text that cannot
    /// be a path. PathCheck uses the null as its verdict; Read calls this again for the path
    /// itself.
    /// </summary>
    private static string? FullPath(string value)
    {
        if (value.Length == 0)
            return null;
        try
        {
            return Path.GetFullPath(value);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    /// <summary>What the tokens said, before any value is read.</summary>
    private sealed class Tokens
    {
        /// <summary>
        /// Holds response file errors, which Problems puts at the head of its list.
        /// </summary>
        public readonly List<string> Problems = [];
        public readonly List<string> Unrecognized = [];
        // Each option is one object: comparing them as records would walk every field.
        public readonly Dictionary<OptionSpec, List<string>> Values = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Options that were named without a value, either as the last word ("--seed") or with
        /// nothing after the separator ("--seed=").
        /// </summary>
        public readonly HashSet<OptionSpec> Missing = new(ReferenceEqualityComparer.Instance);
        public bool Help;
        public bool Version;

        /// <summary>
        /// Adds an empty list when the option is new, so merely naming an option leaves an entry in
        /// Values. The --version test in Run counts those entries.
        /// </summary>
        public List<string> ValuesOf(OptionSpec option)
        {
            if (!Values.TryGetValue(option, out var values))
                Values[option] = values = [];
            return values;
        }

        /// <summary>
        /// The last value wins, which matters for repeated switches: "--mute --mute false" leaves
        /// the sound on. An option that takes a value has at most one by the time Read asks,
        /// because Problems refuses more.
        /// </summary>
        public string? Last(OptionSpec option) => Values.TryGetValue(option, out var values) && values.Count > 0 ? values[^1] : null;

        /// <summary>
        /// An absent switch is off. Parse does not throw, since Split stores for a switch only
        /// "true" or text that bool.TryParse accepted.
        /// </summary>
        public bool On(OptionSpec option) => Last(option) is { } text && bool.Parse(text);
    }

    private static Tokens Split(string[] args)
    {
        var tokens = new Tokens();
        // Response files are expanded first, so their words are treated just as if they had been
        // typed in that place.
        var words = ExpandResponseFiles(args, tokens.Problems);
        var afterDoubleDash = false;
        for (var i = 0; i < words.Count; i++)
        {
            var word = words[i];
            // The program takes no positional arguments, so each word after "--" is reported as
            // unrecognized, even "--help" or a valid option name.
            if (afterDoubleDash)
            {
                tokens.Unrecognized.Add(word);
                continue;
            }
            if (word == "--")
            {
                afterDoubleDash = true;
                continue;
            }
            // A help word is seen only where an option could stand. In "--scene --help" the second
            // word has already been taken as the scene's name.
            if (Array.IndexOf(HelpTokens, word) >= 0)
            {
                tokens.Help = true;
                continue;
            }
            if (word == VersionToken)
            {
                tokens.Version = true;
                continue;
            }
            var (option, inline) = Find(word);
            if (option is null)
            {
                tokens.Unrecognized.Add(word);
                continue;
            }
            // The list is created before a value is known. An option without one keeps an empty
            // list and is also put in Missing, and Problems reads the two together.
            var values = tokens.ValuesOf(option);
            // A switch takes the next word only when that word is true or false. "--mute false
            // --seed 5" uses up "false", while "--mute --seed 5" takes nothing and counts as true.
            if (option.IsSwitch)
            {
                if (inline is not null)
                {
                    if (bool.TryParse(inline, out _))
                        values.Add(inline);
                    else
                    {
                        // With "--mute=loud" the switch still counts as on, but "loud" is recorded
                        // as unrecognized, so Problems stops the run.
                        values.Add("true");
                        tokens.Unrecognized.Add(inline);
                    }
                }
                else if (i + 1 < words.Count && bool.TryParse(words[i + 1], out _))
                    values.Add(words[++i]);
                else
                    values.Add("true");
                continue;
            }
            // An option that takes a value takes the next word, whatever it looks like.
            if (inline is { Length: > 0 })
                values.Add(inline);
            else if (inline is null && i + 1 < words.Count)
                values.Add(words[++i]);
            else
                tokens.Missing.Add(option);
        }
        return tokens;
    }

    /// <summary>An option by its name, written alone or as --name=value or --name:value.</summary>
    private static (OptionSpec? Option, string? Inline) Find(string word)
    {
        foreach (var option in Options)
        {
            if (word == option.Name)
                return (option, null);
            // The length test comes first so that the character after the name can be indexed.
            // Requiring a separator there keeps "--levels" from matching --level. Only the first
            // separator is cut off; later ones stay in the value. "--seed=" gives an empty string,
            // which Split treats differently from the null of a name written alone.
            if (word.Length > option.Name.Length && word.StartsWith(option.Name, StringComparison.Ordinal) && word[option.Name.Length] is '=' or ':')
                return (option, word[(option.Name.Length + 1)..]);
        }
        return (null, null);
    }

    /// <summary>The largest response file read: thousands of options.</summary>
    private const int MaxResponseFileBytes = 1024 * 1024;

    /// <summary>"@FILE" stands for the words of FILE, line by line (lines starting with # are comments).</summary>
    private static List<string> ExpandResponseFiles(string[] args, List<string> problems)
    {
        var words = new List<string>(args.Length);
        foreach (var arg in args)
        {
            // A lone "@" is an ordinary word. Words that come out of a file are not expanded
            // again, so a file cannot pull in another one.
            if (arg.Length < 2 || arg[0] != '@')
            {
                words.Add(arg);
                continue;
            }
            var path = arg[1..];
            try
            {
                // A pipe or a device in its place is refused at once, not waited on or read for ever.
                foreach (var line in RegularFile.ReadText(path, MaxResponseFileBytes).Split('\n'))
                {
                    // Trim also removes the carriage return that splitting at line feeds leaves on
                    // files with Windows line ends.
                    var text = line.Trim();
                    if (text.Length > 0 && text[0] != '#')
                        words.AddRange(SplitLine(text));
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // A file that cannot be read becomes a problem and the loop goes on, so the
                // remaining arguments are still examined and their errors are reported in the same
                // run.
                problems.Add($"Error reading response file '{path}': {ex.Message}");
            }
        }
        return words;
    }

    /// <summary>Words split at spaces, with double quotes holding a word's spaces.</summary>
    private static IEnumerable<string> SplitLine(string line)
    {
        var word = new System.Text.StringBuilder();
        var quoted = false;
        // True once the current word has begun, even if it holds no characters: a pair of quotes
        // with nothing between them yields an empty word, while a run of spaces yields none.
        var any = false;
        foreach (var c in line)
        {
            if (c == '"')
            {
                // Quotes are dropped and may open in the middle of a word, so --data-dir="my
                // saves" becomes the one word --data-dir=my saves. A backslash has no special
                // meaning and is kept, as Windows paths need.
                quoted = !quoted;
                any = true;
            }
            else if (char.IsWhiteSpace(c) && !quoted)
            {
                if (any)
                    yield return word.ToString();
                word.Clear();
                any = false;
            }
            else
            {
                word.Append(c);
                any = true;
            }
        }
        // The last word has no space after it to end it. A quote left open ends with the line.
        if (any)
            yield return word.ToString();
    }

    /// <summary>Every problem of the words themselves: unknown words first, then each option's in the help's order.</summary>
    private static List<string> Problems(Tokens tokens)
    {
        var problems = new List<string>(tokens.Problems);
        foreach (var word in tokens.Unrecognized)
            problems.Add($"Unrecognized command or argument '{word}'.");
        foreach (var option in Options)
        {
            // Switches were settled in Split, and repeating one is allowed.
            if (option.IsSwitch)
                continue;
            // An empty list here means either that the option was not named, which is fine, or
            // that its value is missing; only the Missing set tells the two apart.
            var values = tokens.Values.TryGetValue(option, out var given) ? given : [];
            if (values.Count > 1)
                problems.Add($"Option '{option.Name}' expects a single argument but {values.Count} were provided.");
            else if (values.Count == 0 && tokens.Missing.Contains(option))
                problems.Add($"Required argument missing for option: '{option.Name}'.");
            else if (values.Count == 1 && option.Check?.Invoke(option, values[0]) is { } problem)
                problems.Add(problem);
        }
        return problems;
    }

    /// <summary>
    /// Call only after Problems returned an empty list: the number parsing here throws on text that
    /// does not read. Ranges are not looked at yet.
    /// </summary>
    private static LaunchOptions Read(Tokens tokens)
    {
        var window = tokens.Last(Window);
        // An absent or unreadable size falls back to the default. The raw text is passed on in
        // Window so that Check can still refuse the unreadable one.
        var (width, height) = TryParseSize(window, out var w, out var h) ? (w, h) : (LaunchOptions.DefaultWindowWidth, LaunchOptions.DefaultWindowHeight);
        return new LaunchOptions
        {
            DataDirectory = tokens.Last(DataDir) is { } data ? FullPath(data) : null,
            Headless = tokens.On(Headless),
            FixedStep = tokens.Last(FixedStep) is { } step ? float.Parse(step, CultureInfo.InvariantCulture) : LaunchOptions.DefaultFixedStep,
            QuitAfter = tokens.Last(QuitAfter) is { } quit ? double.Parse(quit, CultureInfo.InvariantCulture) : null,
            Verbose = tokens.On(Verbose),
            Window = window,
            WindowWidth = width,
            WindowHeight = height,
            Fullscreen = tokens.On(Fullscreen),
            ScriptPath = tokens.Last(Script) is { } script ? FullPath(script) : null,
            Scene = tokens.Last(Scene),
            Level = Whole(tokens.Last(Level)),
            Mute = tokens.On(Mute),
            AdsConfigUrl = tokens.Last(AdsConfigUrl),
            Autoplay = Whole(tokens.Last(Autoplay)),
            ReplayPath = tokens.Last(Replay) is { } replay ? FullPath(replay) : null,
            Seed = Whole(tokens.Last(Seed)),
            Unmerged = tokens.On(Unmerged),
        };
    }

    /// <summary>
    /// Null means the option was not given, which keeps it apart from an explicit 0 such as
    /// "--level 0".
    /// </summary>
    private static int? Whole(string? text) => text is null ? null : int.Parse(text, CultureInfo.InvariantCulture);

    /// <summary>Reads "WIDTHxHEIGHT" (such as 1280x720).</summary>
    public static bool TryParseSize(string? text, out int width, out int height)
    {
        // A failed read can still leave a width behind: "1280xabc" gives false with a width of
        // 1280 and a height of 0. Use the sizes only when the result is true.
        width = height = 0;
        if (string.IsNullOrWhiteSpace(text))
            return false;
        var parts = text.Trim().Split('x', 'X');
        // NumberStyles.None allows digits alone, so "-5x10" and "1280 x 720" are refused, as is a
        // side too large for an int. "1x2x3" fails on its three parts. "0x0" does read, and is
        // left to the range test in Check.
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height);
    }

    /// <summary>
    /// Levels count from 0, so 12 files make 11 the last level. A count of 0 would give -1, and
    /// then no level number passes.
    /// </summary>
    private static int LastLevel() => Ironweb.Game.Content.LevelCatalog.FileCount(Ironweb.Game.Content.LevelCatalog.DefaultFolder) - 1;

    /// <summary>Range checks of values that read; each problem is one line naming its option.</summary>
    public static List<string> Check(LaunchOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var problems = new List<string>();
        // Written as negated comparisons so that NaN is caught: each comparison with NaN is false,
        // and the negation turns that into a problem. A plain "less than" test would let it
        // through.
        if (!(options.FixedStep >= MinFixedStep) || !(options.FixedStep <= MaxFixedStep))
            problems.Add($"--fixed-step must be a number of seconds from {MinFixedStep.ToString(CultureInfo.InvariantCulture)} to {MaxFixedStep.ToString(CultureInfo.InvariantCulture)}, not {options.FixedStep.ToString(CultureInfo.InvariantCulture)}.");
        // Zero is allowed. The finite test is needed for "Infinity", which reads as a double and
        // is not below 0.
        if (options.QuitAfter is { } quit && (!(quit >= 0) || !double.IsFinite(quit)))
            problems.Add($"--quit-after must be a number of seconds of 0 or more, not {quit.ToString(CultureInfo.InvariantCulture)}.");
        // Parses the text again and does not rely on WindowWidth and WindowHeight, which hold the
        // default size when the text was unreadable.
        if (options.Window is { } window)
        {
            if (!TryParseSize(window, out var width, out var height))
                problems.Add($"--window must be a size like 1280x720, not \"{window}\".");
            else if (width is < MinWindowSide or > MaxWindowSide || height is < MinWindowSide or > MaxWindowSide)
                problems.Add($"--window sides must be {MinWindowSide} to {MaxWindowSide} pixels, not {width}x{height}.");
        }
        if (options.ScriptPath is { } script && !File.Exists(script))
            problems.Add($"--script: there is no file \"{script}\".");
        // The levels are the level files shipped beside the program, counted only when a level is named.
        if (options.Level is { } level && (level < 0 || level > LastLevel()))
            problems.Add($"--level must be a level number from 0 to {LastLevel()}, not {level}.");
        if (options.Autoplay is { } played && (played < 0 || played > LastLevel()))
            problems.Add($"--autoplay must be a level number from 0 to {LastLevel()}, not {played}.");
        // Combinations are tested apart from values, so one call can report both a bad level and a
        // clash.
        if (options.Autoplay is not null && options.Scene is not null)
            problems.Add("--autoplay starts from launch; it cannot be used with --scene.");
        if (options.ReplayPath is { } replayPath && !File.Exists(replayPath))
            problems.Add($"--replay: there is no file \"{replayPath}\".");
        if (options.ReplayPath is not null && (options.Autoplay is not null || options.ScriptPath is not null || options.Scene is not null))
            problems.Add("--replay plays the recorded level by itself; it cannot be used with --autoplay, --script or --scene.");
        // Reached by an empty quoted word after --scene; "--scene=" is already reported by
        // Problems as a missing argument.
        if (options.Scene is { Length: 0 })
            problems.Add("--scene needs a scene name.");
        if (options.AdsConfigUrl is { } url && !IsWebAddress(url))
            problems.Add($"--ads-config-url must be an absolute http or https address, not \"{url}\".");
        return problems;
    }

    /// <summary>
    /// The scheme test is needed beside the absolute one, because file and ftp addresses are
    /// absolute too. Uri gives the scheme in lower case, so capitals in the typed address do not
    /// matter.
    /// </summary>
    private static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>A thousand frames a second of game time at the finest; finer steps would take hours to reach a quit time.</summary>
    public const float MinFixedStep = 0.001f;

    /// <summary>
    /// Both bounds are themselves accepted.
    /// </summary>
    public const float MaxFixedStep = 1f;

    /// <summary>
    /// The limits apply to each side separately and are inclusive.
    /// </summary>
    public const int MinWindowSide = 160;
    public const int MaxWindowSide = 16384;

    /// <summary>
    /// Parses and runs. --help (or -h, -?) prints the options and exits 0 whatever else is given;
    /// --version prints the version and cannot be combined with options; bad arguments print their
    /// errors and give exit code 2.
    /// </summary>
    public static int Run(string[] args, Func<LaunchOptions, int> run, TextWriter? errors = null, TextWriter? output = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(run);
        // The consoles are only reached for when there is something to print: setting them up takes
        // a start longer than reading every option.
        var tokens = Split(args);
        // Help is answered before any problem is looked at, so it is printed even beside an
        // unknown option or an unreadable response file.
        if (tokens.Help)
        {
            (output ?? Console.Out).Write(HelpText());
            return 0;
        }
        if (tokens.Version)
        {
            // Naming an option is enough, whatever its value: "--version --mute false" is refused.
            if (tokens.Values.Count > 0 || tokens.Missing.Count > 0)
            {
                errors ??= Console.Error;
                errors.WriteLine($"{Prefix}{VersionToken} option cannot be combined with other arguments.");
                errors.WriteLine(SeeHelp);
                return BadArgumentsExitCode;
            }
            (output ?? Console.Out).WriteLine(ProgramVersion());
            return 0;
        }
        // This return is what lets Read parse without guarding. Keep the order of the two.
        var problems = Problems(tokens);
        if (problems.Count > 0)
        {
            errors ??= Console.Error;
            foreach (var problem in problems)
                errors.WriteLine(Prefix + problem);
            errors.WriteLine(SeeHelp);
            return BadArgumentsExitCode;
        }
        var options = Read(tokens);
        var outOfRange = Check(options);
        if (outOfRange.Count > 0)
        {
            errors ??= Console.Error;
            foreach (var problem in outOfRange)
                errors.WriteLine(Prefix + problem);
            return BadArgumentsExitCode;
        }
        // The delegate's result is handed back unchanged as the exit code.
        return run(options);
    }

    /// <summary>The help: what the program is, how it is called, and each option with what it does.</summary>
    public static string HelpText()
    {
        // Help and version are not option specs, so their rows are added by hand after the others.
        var rows = Options.Select(o => (o.Label, o.ShownDefault is null ? o.Description : $"{o.Description} [default: {o.ShownDefault}]"))
            .Append(("-?, -h, --help", "Show help and usage information"))
            .Append((VersionToken, "Show version information"))
            .ToList();
        // The longest label sets the column: "--fixed-step <SECONDS>" has 22 characters, so labels
        // are padded to 24 and the descriptions line up.
        var column = rows.Max(row => row.Item1.Length) + 2;
        var text = new System.Text.StringBuilder();
        text.AppendLine("Description:");
        text.AppendLine("  Ironweb: ride out ahead of the spider train.");
        text.AppendLine();
        text.AppendLine("Usage:");
        text.AppendLine($"  {ProgramName()} [options]");
        text.AppendLine();
        text.AppendLine("Options:");
        foreach (var (label, description) in rows)
            text.Append("  ").Append(label.PadRight(column)).AppendLine(description);
        text.AppendLine();
        return text.ToString();
    }

    private static string ProgramName()
    {
        // Shows the name the program was started by, without folder or extension, so a renamed
        // executable has the right usage line. An empty argument list or an empty name falls back
        // to the fixed one.
        var started = Environment.GetCommandLineArgs() is [var first, ..] ? Path.GetFileNameWithoutExtension(first) : null;
        return string.IsNullOrEmpty(started) ? "Ironweb" : started;
    }

    private static string ProgramVersion()
    {
        // The entry assembly can be null when a native host started the process; this class's own
        // assembly then stands in.
        var assembly = System.Reflection.Assembly.GetEntryAssembly() ?? typeof(CommandLineParser).Assembly;
        var informational = System.Reflection.CustomAttributeExtensions.GetCustomAttribute<System.Reflection.AssemblyInformationalVersionAttribute>(assembly)?.InformationalVersion;
        // Without the informational attribute the plain assembly version is shown, or "unknown"
        // when there is none either.
        if (informational is null)
            return assembly.GetName().Version?.ToString() ?? "unknown";
        // The build adds the source commit after a '+'; players are shown the version alone.
        var metadata = informational.IndexOf('+', StringComparison.Ordinal);
        // For example, "1.2.0+abc" is shown as "1.2.0"; text without a '+' is shown whole.
        return metadata < 0 ? informational : informational[..metadata];
    }
}
