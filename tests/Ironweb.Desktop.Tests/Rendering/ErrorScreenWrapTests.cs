/*
 * Checks that ErrorScreen.Wrap loses no text and keeps within the width, even for a path with no
 * spaces to break at.
 */
using Ironweb.Desktop.Window;

namespace Ironweb.Desktop.Tests.Rendering;

public sealed class ErrorScreenWrapTests
{
    [Theory]
    [InlineData("short", 10)]
    [InlineData("The content file \"/tmp/somewhere/content/levels/level3.json\" cannot be used: field \"time\" must be above 0.", 24)]
    [InlineData("/a/very/long/path/without/any/spaces/at/all/in/it/anywhere.json", 16)]
    [InlineData("one two three four five six seven eight nine ten", 9)]
    public void Lines_keep_every_word_in_order_and_none_is_wider_than_the_screen(string message, int width)
    {
        // Measuring by length makes each character one unit wide, so widths here are character
        // counts.
        var lines = ErrorScreen.Wrap(message, width, text => text.Length);

        Assert.All(lines, line => Assert.InRange(line.Length, 1, width));
        // Spaces are left out of the comparison because a line break may replace one.
        Assert.Equal(message.Replace(" ", "", StringComparison.Ordinal), string.Concat(lines).Replace(" ", "", StringComparison.Ordinal));
    }
}
