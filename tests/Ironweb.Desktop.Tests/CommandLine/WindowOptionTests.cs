/*
 * Covers the options that shape the window, choose a script or scene and turn sound off, with
 * their defaults and the messages for bad values. A small helper runs the parser with a callback
 * that records the options, so null options mean that the launch was refused.
 */
using Ironweb.Desktop.CommandLine;

namespace Ironweb.Desktop.Tests.CommandLine;

public class WindowOptionTests
{
    private static (int ExitCode, LaunchOptions? Options, string Errors) Parse(params string[] args)
    {
        LaunchOptions? seen = null;
        using var errors = new StringWriter();
        var code = CommandLineParser.Run(args, options =>
        {
            seen = options;
            return 0;
        }, errors);
        return (code, seen, errors.ToString());
    }

    [Fact]
    public void The_window_script_scene_and_sound_options_reach_the_launch_options()
    {
        // GetTempFileName creates the file, which matters because a script path with no file
        // behind it is refused.
        var script = Path.GetTempFileName();
        try
        {
            var (code, options, errors) = Parse("--window", "800x600", "--fullscreen", "--script", script, "--scene", "Showcase", "--mute");

            Assert.Equal(0, code);
            Assert.Equal(string.Empty, errors);
            Assert.NotNull(options);
            Assert.Equal((800, 600), (options.WindowWidth, options.WindowHeight));
            Assert.True(options.Fullscreen);
            // The launcher receives a full path, so the expected value is expanded in the same
            // way.
            Assert.Equal(Path.GetFullPath(script), options.ScriptPath);
            Assert.Equal("Showcase", options.Scene);
            Assert.True(options.Mute);
        }
        finally
        {
            File.Delete(script);
        }
    }

    [Fact]
    public void Without_options_the_window_is_1280_by_720_windowed_with_sound()
    {
        var (code, options, _) = Parse();
        Assert.Equal(0, code);
        Assert.Equal((1280, 720, false, false), (options!.WindowWidth, options.WindowHeight, options.Fullscreen, options.Mute));
        Assert.Null(options.ScriptPath);
        Assert.Null(options.Scene);
    }

    /// <summary>
    /// Two kinds of refusal are kept apart. Text that is not two plain numbers around an x,
    /// including "-5x100", gets the format message; a readable size with a side outside 160 to
    /// 16384 gets the range message. In "1280x99999" the height alone is enough to fail.
    /// </summary>
    [Theory]
    [InlineData("--window 1280", "--window must be a size like 1280x720")]
    [InlineData("--window 12x", "--window must be a size like 1280x720")]
    [InlineData("--window -5x100", "--window must be a size like 1280x720")]
    [InlineData("--window 100x100", "--window sides must be 160 to 16384 pixels, not 100x100")]
    [InlineData("--window 1280x99999", "--window sides must be 160 to 16384 pixels")]
    [InlineData("--script /no/such/file.script", "--script: there is no file")]
    [InlineData("--scene", "ironweb:")]
    public void A_bad_window_or_script_argument_exits_2_saying_what_is_wrong(string args, string problem)
    {
        var (code, options, errors) = Parse(args.Split(' '));

        Assert.Equal(CommandLineParser.BadArgumentsExitCode, code);
        Assert.Null(options);
        Assert.Contains(problem, errors, StringComparison.Ordinal);
    }
}
