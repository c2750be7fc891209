/*
 * Pins which values --ads-config-url takes: http and https addresses reach the launch options
 * unchanged, while a bare file name, an ftp address or plain text ends with the bad-argument code.
 * A callback stands where the launcher would be, so the tests see both whether it ran and what it
 * was given.
 */
using Ironweb.Desktop.CommandLine;

namespace Ironweb.Desktop.Tests.CommandLine;

public sealed class AdsConfigUrlOptionTests
{
    [Theory]
    [InlineData("http://127.0.0.1:8080/ads.json")]
    [InlineData("https://config.example.org/ironweb/ads")]
    public void A_web_address_reaches_the_launcher(string url)
    {
        LaunchOptions? seen = null;
        var code = CommandLineParser.Run(["--ads-config-url", url], options => { seen = options; return 0; }, new StringWriter());
        Assert.Equal(0, code);
        Assert.Equal(url, seen!.AdsConfigUrl);
    }

    [Theory]
    [InlineData("ads.json")]
    [InlineData("ftp://127.0.0.1/ads.json")]
    [InlineData("not a url")]
    public void Anything_else_is_a_bad_argument(string url)
    {
        var errors = new StringWriter();
        var ran = false;
        var code = CommandLineParser.Run(["--ads-config-url", url], _ => { ran = true; return 0; }, errors);
        Assert.Equal(CommandLineParser.BadArgumentsExitCode, code);
        Assert.False(ran);
        Assert.Contains("--ads-config-url", errors.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Without_the_option_the_content_address_stands()
    {
        LaunchOptions? seen = null;
        CommandLineParser.Run([], options => { seen = options; return 0; }, new StringWriter());
        // Null means the option was not given, which keeps that case apart from any address a user
        // types.
        Assert.Null(seen!.AdsConfigUrl);
    }
}
