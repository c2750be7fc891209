/*
 * Checks the small conversions that widgets rely on: icon names, key cap texts, hex colours, and
 * the colour and fill of an image. Most cases compare a returned value directly. Only the last
 * test builds a scene through UiFixture and runs a frame.
 */
using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Input;
using Ironweb.Engine.Interface;

using Ironweb.Engine.Rendering;

namespace Ironweb.Engine.Tests.Interface;

public class WidgetDataTests
{
    [Fact]
    public void Every_icon_name_reads_back_to_its_icon_and_an_unknown_one_lists_the_known()
    {
        GameEngine.Reset();
        foreach (var kind in Enum.GetValues<IconKind>())
            Assert.Equal(kind, IconNames.Parse(IconNames.NameOf(kind)));
        // The lookup ignores case, and the error for an unknown name must include known names such
        // as "crosshair".
        Assert.Equal(IconKind.ArrowLeft, IconNames.Parse("Arrow-Left"));
        var ex = Assert.Throws<ArgumentException>(() => IconNames.Parse("skull"));
        Assert.Contains("crosshair", ex.Message);
    }

    [Theory]
    [InlineData(Key.E, "E")]
    [InlineData(Key.Digit3, "3")]
    [InlineData(Key.Escape, "Esc")]
    [InlineData(Key.Space, "Space")]
    [InlineData(Key.LeftShift, "Shift")]
    [InlineData(Key.None, "")]
    public void Key_caps_print_short_key_names(Key key, string cap)
    {
        GameEngine.Reset();
        Assert.Equal(cap, new Button { Key = key }.KeyCapText);
    }

    /// <summary>
    /// Six digits give full alpha, 255. With eight, the last pair is the alpha: 40 in hex is 64.
    /// The leading # is optional, and five digits are rejected.
    /// </summary>
    [Theory]
    [InlineData("#E8A33A", 232, 163, 58, 255)]
    [InlineData("10203040", 16, 32, 48, 64)]
    public void Colours_read_from_hex(string hex, int r, int g, int b, int a)
    {
        GameEngine.Reset();
        var c = ColorRgba.FromHex(hex);
        Assert.Equal(ColorRgba.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), c);
        Assert.Throws<FormatException>(() => ColorRgba.FromHex("#12345"));
    }

    [Fact]
    public void Colour_and_fill_are_plain_properties_a_tween_can_drive()
    {
        var f = new UiFixture();
        var bar = Ui.Image(f.Engine.Scenes.Active, "Bar", Anchor.Center, Vector2.Zero, new Vector2(100, 10));
        // The getter and setter work on Vector4, so the colour must convert implicitly both ways.
        Func<Vector4> get = () => bar.Color;
        Action<Vector4> set = v => bar.Color = v;
        set(Vector4.Lerp(get(), new Vector4(1, 0, 0, 0.5f), 0.5f));
        // Halfway from opaque white to (1, 0, 0, 0.5) is (1, 0.5, 0.5, 0.75).
        Assert.Equal(new ColorRgba(1f, 0.5f, 0.5f, 0.75f), bar.Color);

        // Values above 1 are clamped to 1, and NaN becomes 0 instead of being stored.
        bar.FillAmount = 1.7f;
        Assert.Equal(1f, bar.FillAmount);
        bar.FillAmount = float.NaN;
        Assert.Equal(0f, bar.FillAmount);
        f.Step();
    }
}
