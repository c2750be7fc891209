using Ironweb.Desktop.CommandLine;

namespace Ironweb.Desktop.Tests.CommandLine;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--fixed-step abc", "--fixed-step")]
    [InlineData("--fixed-step 0", "--fixed-step")]
    [InlineData("--fixed-step -0.5", "--fixed-step")]
    [InlineData("--quit-after soon", "--quit-after")]
    [InlineData("--quit-after -3", "--quit-after")]
    [InlineData("--no-such-option", "--no-such-option")]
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
        var code = CommandLineParser.Run(arguments.Split(' '), _ => { ran = true; return 0; }, errors);
        Assert.Equal(2, code);
        Assert.False(ran);
        Assert.Contains(named, errors.ToString());
    }

    [Fact]
    public void Good_arguments_reach_the_launcher()
    {
        LaunchOptions? seen = null;
        var code = CommandLineParser.Run(
            ["--headless", "--data-dir", "/tmp/somewhere", "--fixed-step", "0.02", "--quit-after", "5", "--verbose", "--autoplay", "9", "--seed", "-42"],
            options => { seen = options; return 7; },
            new StringWriter());
        Assert.Equal(7, code);
        Assert.NotNull(seen);
        Assert.True(seen.Headless);
        Assert.True(seen.Verbose);
        Assert.Equal("/tmp/somewhere", seen.DataDirectory);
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
        Assert.Null(seen.Seed);
    }
}
