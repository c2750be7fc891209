using Ironweb.Engine.Interface;

namespace Ironweb.Engine.Tests.Interface;

public sealed class TextFitTests
{
    /// <summary>Every character 10 pixels wide, whatever the size: widths that are easy to reason about.</summary>
    private sealed class TenPixelsACharacter : ITextMeasurer
    {
        public float Width(ReadOnlySpan<char> line, float pixelSize, bool bold) => line.Length * 10f;

        public string Source => "fixed";
    }

    /// <summary>
    /// At width 35, "ab " (30) keeps one of its two spaces, while at 25 both are dropped at the
    /// break. A word wider than the limit stays whole, and width 0 turns wrapping off.
    /// </summary>
    [Theory]
    [InlineData("one two three", 75f, new[] { "one two", "three" })]
    [InlineData("one two three", 1000f, new[] { "one two three" })]
    [InlineData("averyverylongword short", 50f, new[] { "averyverylongword", "short" })]
    [InlineData("x y\nz", 25f, new[] { "x", "y", "z" })]
    [InlineData("  leading spaces go", 1000f, new[] { "leading spaces go" })]
    [InlineData("a  b", 1000f, new[] { "a  b" })]
    [InlineData("trailing ", 1000f, new[] { "trailing " })]
    [InlineData("ab  cd", 35f, new[] { "ab ", "cd" })]
    [InlineData("ab  cd", 25f, new[] { "ab", "cd" })]
    [InlineData("", 100f, new[] { "" })]
    [InlineData("no wrapping at all", 0f, new[] { "no wrapping at all" })]
    public void Lines_break_at_spaces_to_keep_within_the_width(string text, float wrapWidth, string[] expected)
    {
        var lines = new List<TextLine>();
        var widths = new List<float>();
        TextFit.BreakLines(text, new TenPixelsACharacter(), 20f, bold: false, wrapWidth, lines, widths);
        Assert.Equal(expected, lines.Select(l => text.Substring(l.Start, l.Length)));
        Assert.Equal(expected.Select(l => l.Length * 10f), widths);
    }
}
