/*
 * Runs the command line parser in process and checks its exit code, the options it hands on and
 * the text it writes. Each test goes through Parse, whose callback only records the options, so
 * null options mean that nothing would have been started. Accepted words give 0 with options, help
 * and version give 0 without them, and bad words give BadArgumentsExitCode with lines on the error
 * writer. The response file tests create temporary paths and remove them in a finally block.
 */
using Ironweb.Desktop.CommandLine;

namespace Ironweb.Desktop.Tests.CommandLine;

/// <summary>How words become options: the spellings of a value, switches, repeats, help, version and response files.</summary>
public sealed class CommandLineSyntaxTests
{
    /// <summary>
    /// Run takes the error writer before the output writer. Both are StringWriters, so swapping
    /// them would still compile and would exchange the two texts in the returned tuple.
    /// </summary>
    private static (int ExitCode, LaunchOptions? Options, string Output, string Errors) Parse(params string[] args)
    {
        LaunchOptions? seen = null;
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var code = CommandLineParser.Run(args, options => { seen = options; return 0; }, errors, output);
        return (code, seen, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Each row is split at single spaces, so no value here can contain one. The last two rows hold
    /// the edge cases: a repeated switch is accepted, -7 is read as a value despite its dash, and a
    /// closing "--" with nothing after it changes nothing.
    /// </summary>
    [Theory]
    [InlineData("--seed 7", 7, false)]
    [InlineData("--seed=7", 7, false)]
    [InlineData("--seed:7", 7, false)]
    [InlineData("--headless --seed 7", 7, true)]
    [InlineData("--headless true --seed 7", 7, true)]
    [InlineData("--headless TRUE --seed 7", 7, true)]
    [InlineData("--headless false --seed 7", 7, false)]
    [InlineData("--headless=false --seed 7", 7, false)]
    [InlineData("--headless --headless --seed -7", -7, true)]
    [InlineData("--seed 7 --headless --", 7, true)]
    public void A_value_may_follow_its_option_or_be_joined_to_it_and_a_switch_may_say_true_or_false(string args, int seed, bool headless)
    {
        var (code, options, _, errors) = Parse(args.Split(' '));
        Assert.True(code == 0, errors);
        Assert.Equal((seed, headless), (options!.Seed, options.Headless));
    }

    /// <summary>
    /// A value option may be given once, while a switch takes only true or false: "yes" is left
    /// over as a stray word. Option names are matched by case, and after "--" even "--headless" no
    /// longer counts as an option.
    /// </summary>
    [Theory]
    [InlineData("--scene", "Required argument missing for option: '--scene'.")]
    [InlineData("--seed=", "Required argument missing for option: '--seed'.")]
    [InlineData("--seed 1 --seed 2", "Option '--seed' expects a single argument but 2 were provided.")]
    [InlineData("--window 800x600 --window 640x480 --window 320x240", "Option '--window' expects a single argument but 3 were provided.")]
    [InlineData("--headless yes", "Unrecognized command or argument 'yes'.")]
    [InlineData("--headless=1", "Unrecognized command or argument '1'.")]
    [InlineData("-- --headless", "Unrecognized command or argument '--headless'.")]
    [InlineData("--HEADLESS", "Unrecognized command or argument '--HEADLESS'.")]
    [InlineData("-headless", "Unrecognized command or argument '-headless'.")]
    [InlineData("--mute --version", "--version option cannot be combined with other arguments.")]
    public void Words_that_do_not_make_options_exit_2_saying_why(string args, string problem)
    {
        var (code, options, _, errors) = Parse(args.Split(' '));
        Assert.Equal(CommandLineParser.BadArgumentsExitCode, code);
        Assert.Null(options);
        Assert.Contains("ironweb: " + problem, errors, StringComparison.Ordinal);
        Assert.EndsWith("Run with --help to see the options." + Environment.NewLine, errors, StringComparison.Ordinal);
    }

    /// <summary>
    /// The words come as arrays because splitting an empty string gives one empty word, which is
    /// not the same as a command line with no words.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false)]
    [InlineData(new[] { "--unmerged" }, true)]
    [InlineData(new[] { "--unmerged", "false" }, false)]
    public void Standing_scenery_is_merged_unless_asked_not_to_be(string[] args, bool unmerged)
    {
        var (code, options, _, errors) = Parse(args);
        Assert.True(code == 0, errors);
        Assert.Equal(unmerged, options!.Unmerged);
    }

    /// <summary>
    /// Here --scene consumes "--mute" as its value, so the scene is named "--mute" and the mute
    /// switch stays off.
    /// </summary>
    [Fact]
    public void A_value_option_takes_the_next_word_even_when_it_looks_like_an_option()
    {
        var (code, options, _, _) = Parse("--scene", "--mute");
        Assert.Equal(0, code);
        Assert.Equal("--mute", options!.Scene);
        Assert.False(options.Mute);
    }

    [Fact]
    public void Unknown_words_are_reported_first_then_each_option_in_the_help_order()
    {
        // The words are given out of order on purpose: seed, the unknown word, fixed-step, scene.
        // Comparing the whole list shows that one run reports all four problems, and that their
        // order does not follow the typing.
        var (_, _, _, errors) = Parse("--seed", "x", "--no-such", "--fixed-step", "abc", "--scene");
        var lines = errors.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(
        [
            "ironweb: Unrecognized command or argument '--no-such'.",
            "ironweb: --fixed-step expects a number of seconds, not \"abc\".",
            "ironweb: Required argument missing for option: '--scene'.",
            "ironweb: --seed expects a whole number, not \"x\".",
            "Run with --help to see the options.",
        ], lines);
    }

    /// <summary>
    /// The last row shows that help wins over a bad value and an unknown word: neither is reported,
    /// and the exit code stays 0.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("-?")]
    [InlineData("/?")]
    [InlineData("--headless --help")]
    [InlineData("--help --fixed-step abc --no-such")]
    public void Help_lists_every_option_and_exits_0_without_starting(string args)
    {
        var (code, options, output, errors) = Parse(args.Split(' '));
        Assert.Equal(0, code);
        Assert.Null(options);
        Assert.Equal(string.Empty, errors);
        Assert.StartsWith("Description:", output, StringComparison.Ordinal);
        // The line break and two spaces before the label, and the space after it, tie the match to
        // the start of a row, so an option merely mentioned in a description does not count.
        foreach (var option in new[] { "--data-dir <DIR>", "--headless", "--fixed-step <SECONDS>", "--quit-after <SECONDS>", "--verbose", "--window <WxH>", "--fullscreen",
            "--script <FILE>", "--scene <NAME>", "--level <N>", "--mute", "--ads-config-url <URL>", "--autoplay <LEVEL>", "--seed <N>", "--version" })
            Assert.Contains("\n  " + option + " ", output, StringComparison.Ordinal);
        Assert.Contains("[default: 0.016666668]", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_lines_up_every_description_in_one_column()
    {
        var (_, _, output, _) = Parse("--help");
        // Without an "Options:" line everything is skipped and no rows remain, which the next
        // check catches before the columns are compared.
        var rows = output.Split('\n').SkipWhile(line => line != "Options:").Skip(1).Where(line => line.StartsWith("  ", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(rows);
        Assert.Single(rows.Select(DescriptionColumn).Distinct());
    }

    /// <summary>Where the description starts: after the label and the spaces that pad it.</summary>
    private static int DescriptionColumn(string row)
    {
        // The search starts at 2 to pass the indent, and looks for two spaces because a label such
        // as "--seed <N>" contains a single one. For "  --mute    No sound" it finds 8, and the
        // loop moves on to 12.
        var at = row.IndexOf("  ", 2, StringComparison.Ordinal);
        while (row[at] == ' ')
            at++;
        return at;
    }

    [Fact]
    public void Version_alone_prints_the_version_and_exits_0()
    {
        var (code, options, output, errors) = Parse("--version");
        Assert.Equal(0, code);
        Assert.Null(options);
        Assert.Equal(string.Empty, errors);
        // At least two numeric parts are required, and the pattern leaves no room for a suffix
        // after the last digit.
        Assert.Matches(@"^\d+\.\d+(\.\d+)*\r?\n$", output);
    }

    [Fact]
    public void A_response_file_stands_for_its_words()
    {
        var file = Path.GetTempFileName();
        try
        {
            // The comment line and the empty line yield no words, one line may hold several
            // options, leading spaces are dropped, and the quotes keep "Main Menu" together as one
            // value.
            File.WriteAllLines(file, ["# a start for the bench", "--headless --seed 5", "  --scene \"Main Menu\"", ""]);
            var (code, options, _, errors) = Parse("@" + file, "--mute");
            Assert.True(code == 0, errors);
            Assert.Equal((true, 5, "Main Menu", true), (options!.Headless, options.Seed, options.Scene, options.Mute));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>Response files that cannot be read: none there, a named pipe with no writer (read at once, not waited on), a device that never ends.</summary>
    public static TheoryData<string> UnreadableResponseFiles() => ["missing", "named pipe", "link to /dev/zero"];

    [Theory]
    [MemberData(nameof(UnreadableResponseFiles))]
    public async Task A_response_file_that_cannot_be_read_is_a_bad_argument(string kind)
    {
        var folder = Directory.CreateTempSubdirectory("ironweb-rsp-").FullName;
        var path = kind == "missing" ? "/no/such/folder/args.rsp" : Path.Combine(folder, "args.rsp");
        try
        {
            if (kind == "named pipe")
            {
                // The pipe must exist before parsing starts, or this case would only repeat the
                // missing file.
                using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
                mkfifo.WaitForExit();
            }
            else if (kind == "link to /dev/zero")
                File.CreateSymbolicLink(path, "/dev/zero");

            // Parse blocks its caller, so it runs as a task raced against a 20 second delay: a
            // read that never ends then fails the test instead of stalling the whole run.
            var parsing = Task.Run(() => Parse("@" + path));
            Assert.True(await Task.WhenAny(parsing, Task.Delay(TimeSpan.FromSeconds(20))) == parsing, $"{kind}: reading the response file hangs");
            var (code, _, _, errors) = await parsing;
            Assert.Equal(CommandLineParser.BadArgumentsExitCode, code);
            Assert.Contains($"ironweb: Error reading response file '{path}': ", errors, StringComparison.Ordinal);
        }
        finally
        {
            // Deleting the folder removes the link itself and does not follow it to the device.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("--data-dir", "DirectoryInfo")]
    [InlineData("--script", "FileInfo")]
    public void An_empty_path_is_a_bad_argument(string option, string expected)
    {
        var (code, _, _, errors) = Parse(option, "");
        Assert.Equal(CommandLineParser.BadArgumentsExitCode, code);
        Assert.Contains($"Cannot parse argument '' for option '{option}' as expected type 'System.IO.{expected}'.", errors, StringComparison.Ordinal);
    }

    [Fact]
    public void A_relative_data_folder_is_made_absolute_from_the_working_folder()
    {
        // The expected path is resolved in the same process, so both sides start from the same
        // working folder wherever the tests run.
        var (_, options, _, _) = Parse("--data-dir", "some/where");
        Assert.Equal(Path.GetFullPath("some/where"), options!.DataDirectory);
    }
}
