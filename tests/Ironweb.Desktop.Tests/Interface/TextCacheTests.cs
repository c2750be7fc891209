/*
 * Checks that TextCache.Utf8 returns whole, zero-terminated text, also when several results are
 * held at once or lengths change.
 */
using System.Text;
using Ironweb.Desktop.Interface;

namespace Ironweb.Desktop.Tests.Interface;

public sealed class TextCacheTests
{
    /// <summary>
    /// Reads up to the first zero, as the array may be longer than its text; with no zero the
    /// length would be -1 and GetString would throw.
    /// </summary>
    private static string Decoded(byte[] utf8) => Encoding.UTF8.GetString(utf8, 0, Array.IndexOf(utf8, (byte)0));

    [Theory]
    [InlineData("")]
    [InlineData("01:59")]
    [InlineData("Füße, 東京 and ⌫")]
    public void A_text_comes_back_as_its_zero_terminated_utf8(string text)
    {
        var cache = new TextCache();
        Assert.Equal(text, Decoded(cache.Utf8(text)));
    }

    [Fact]
    public void A_button_holds_its_key_cap_and_its_label_at_once_and_each_keeps_its_own_text()
    {
        var cache = new TextCache();
        // Both are fetched before either is read, so a single shared buffer would fail.
        var label = cache.Utf8("FIRE");
        var cap = cache.Utf8("RMB");
        Assert.Equal("FIRE", Decoded(label));
        Assert.Equal("RMB", Decoded(cap));
    }

    [Fact]
    public void A_text_longer_than_any_before_is_whole_and_a_short_one_after_it_is_not_followed_by_its_tail()
    {
        var cache = new TextCache();
        var longText = string.Concat(Enumerable.Repeat("a long objective line, ", 40));
        // Eight rounds of each give a buffer that held the 920 characters a chance to come back
        // for the short text.
        for (var i = 0; i < 8; i++)
            Assert.Equal(longText, Decoded(cache.Utf8(longText)));
        for (var i = 0; i < 8; i++)
            Assert.Equal("ok", Decoded(cache.Utf8("ok")));
    }
}
