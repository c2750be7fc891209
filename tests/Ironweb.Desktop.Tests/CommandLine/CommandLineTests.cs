/*
 * Checks the values options accept and what the user is told when one is refused. Refused lines
 * must exit with 2, name the offending option and leave the launch callback uncalled. Accepted
 * lines must deliver typed values to that callback, whose return value becomes the exit code.
 */
using Ironweb.Desktop.CommandLine;

namespace Ironweb.Desktop.Tests.CommandLine;

public sealed class CommandLineTests
{
    /// <summary>
    /// The fixed-step rows cover text, zero, a negative, NaN and both sides of the range: 0.0009 is
    /// just under 0.001 and 1.5 is over 1. The autoplay rows step just outside the accepted levels,
    /// and "2" with --scene is refused for the pairing. 99999999999 does not fit an int, whose
    /// largest value is 2147483647.
    /// </summary>
    [Theory]
    [InlineData("--fixed-step abc", "--fixed-step")]
    [InlineData("--fixed-step 0", "--fixed-step")]
    [InlineData("--fixed-step -0.5", "--fixed-step")]
    [InlineData("--fixed-step 1e-30", "--fixed-step")]
    [InlineData("--fixed-step 0.0009", "--fixed-step")]
    [InlineData("--fixed-step 1.5", "--fixed-step")]
    [InlineData("--fixed-step NaN", "--fixed-step")]
    [InlineData("--quit-after soon", "--quit-after")]
    [InlineData("--quit-after -3", "--quit-after")]
    [InlineData("--no-such-option", "--no-such-option")]
    [InlineData("--bench-frames 300", "--bench-frames")]
    [InlineData("--bench-meshes 0", "--bench-meshes")]
    [InlineData("--autoplay 10", "--autoplay")]
    [InlineData("--autoplay -1", "--autoplay")]
    [InlineData("--autoplay three", "--autoplay")]
    [InlineData("--autoplay 2 --scene Gameplay", "--autoplay")]
    [InlineData("--seed many", "--seed")]
    [InlineData("--seed 1.5", "--seed")]
    [InlineData("--seed 99999999999", "--seed")]
    public void A_bad_argument_names_what_is_wrong_and_exits_with_2(string arguments, string named)
    {
        var errors = new StringWriter();
        var ran = false;
        // The callback would return 0, so the 2 expected below has to come from the parser.
        var code = CommandLineParser.Run(arguments.Split(' '), _ => { ran = true; return 0; }, errors);
        Assert.Equal(2, code);
        Assert.False(ran);
        Assert.Contains(named, errors.ToString());
    }

    [Theory]
    [InlineData("--fixed-step abc", "--fixed-step expects a number of seconds")]
    [InlineData("--quit-after soon", "--quit-after expects a number of seconds")]
    [InlineData("--seed 1.5", "--seed expects a whole number")]
    [InlineData("--level top", "--level expects a level number")]
    [InlineData("--autoplay three", "--autoplay expects a level number")]
    public void A_value_that_does_not_read_says_in_words_what_is_expected(string arguments, string expected)
    {
        var errors = new StringWriter();
        Assert.Equal(2, CommandLineParser.Run(arguments.Split(' '), _ => 0, errors));
        Assert.Contains(expected, errors.ToString(), StringComparison.Ordinal);
        // A .NET type name such as System.Single in the message would mean that a raw conversion
        // error reached the user.
        Assert.DoesNotContain("System.", errors.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Both ends of the range are included, so 0.001 and 1 must pass.
    /// </summary>
    [Theory]
    [InlineData("0.001")]
    [InlineData("1")]
    [InlineData("0.05")]
    public void Fixed_steps_from_a_thousandth_to_one_second_are_taken(string step)
    {
        LaunchOptions? seen = null;
        Assert.Equal(0, CommandLineParser.Run(["--headless", "--fixed-step", step], o => { seen = o; return 0; }, new StringWriter()));
        // The invariant culture keeps the expected value the same on a machine that writes
        // decimals with a comma.
        Assert.Equal(float.Parse(step, System.Globalization.CultureInfo.InvariantCulture), seen!.FixedStep);
    }

    [Fact]
    public void Good_arguments_reach_the_launcher()
    {
        LaunchOptions? seen = null;
        // The callback returns 7, a code unlike success or a bad argument, to prove that Run hands
        // back the launcher's result unchanged.
        var code = CommandLineParser.Run(
            ["--headless", "--data-dir", "/tmp/somewhere", "--fixed-step", "0.02", "--quit-after", "5", "--verbose", "--autoplay", "9", "--seed", "-42"],
            options => { seen = options; return 7; },
            new StringWriter());
        Assert.Equal(7, code);
        Assert.NotNull(seen);
        Assert.True(seen.Headless);
        Assert.True(seen.Verbose);
        Assert.Equal("/tmp/somewhere", seen.DataDirectory);
        // Exact equality holds because the text and the literal both round to the same nearest
        // float.
        Assert.Equal(0.02f, seen.FixedStep);
        Assert.Equal(5.0, seen.QuitAfter);
        Assert.Equal(9, seen.Autoplay);
        Assert.Equal(-42, seen.Seed);
    }

    [Fact]
    public void Without_a_seed_the_launcher_is_left_to_pick_one()
    {
        LaunchOptions? seen = null;
        CommandLineParser.Run(["--headless"], options => { seen = options; return 0; }, new StringWriter());
        Assert.NotNull(seen);
        // Null keeps "no seed given" apart from a seed of 0, which is a valid choice.
        Assert.Null(seen.Seed);
    }
}
