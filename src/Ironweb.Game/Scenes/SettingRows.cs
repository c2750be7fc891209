using System.Numerics;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;

namespace Ironweb.Game.Scenes;

/// <summary>
/// The rows a settings window is laid out in: a caption on the left and, on the right, either a
/// value between a minus and a plus button or one switch button. Each window sizes its rows to
/// fit its own width and number of rows.
/// </summary>
/// <param name="Top">Distance from the window's top to the first row.</param>
/// <param name="Pitch">Distance from one row to the next.</param>
/// <param name="ButtonSize">Side of the square minus and plus buttons, and the height of a switch.</param>
/// <param name="CaptionWidth">Width of a stepper row's caption.</param>
/// <param name="SwitchCaptionWidth">Width of a switch row's caption.</param>
/// <param name="ValueWidth">Width of the value shown between minus and plus.</param>
/// <param name="ValueFontSize">Size of that value's text.</param>
public sealed record SettingRows(float Top, float Pitch, float ButtonSize, float CaptionWidth, float SwitchCaptionWidth, float ValueWidth, float ValueFontSize)
{
    private const float Margin = 56f;
    private const float Gap = 4f;
    private const float CaptionHeight = 36f;
    private const float CaptionFontSize = 22f;

    private float RowY(int row) => Top + (row * Pitch);

    /// <summary>A row that steps a value down and up; returns the text that shows the value. The caption is a key of the string table; the row's objects keep its English name.</summary>
    public Text Stepper(SceneObject window, int row, string captionKey, string down, string up, Action onDown, Action onUp)
    {
        ArgumentNullException.ThrowIfNull(window);
        var y = RowY(row);
        var caption = Caption(window, captionKey, y, CaptionWidth);
        var plusRight = -Margin;
        var valueRight = plusRight - ButtonSize - Gap;
        var minusRight = valueRight - ValueWidth;
        var size = new Vector2(ButtonSize, ButtonSize);
        var minus = UiTheme.Secondary(Ui.Button(window, down, "-", Anchor.TopRight, new Vector2(minusRight, y), size, onDown));
        minus.FontSize = ButtonFontSize;
        var value = Ui.Text(window, caption + " value", "", Anchor.TopRight, new Vector2(valueRight, y + CaptionInset), new Vector2(ValueWidth, CaptionHeight), ValueFontSize, TextAlign.Center, UiTheme.Accent);
        value.Bold = true;
        var plus = UiTheme.Secondary(Ui.Button(window, up, "+", Anchor.TopRight, new Vector2(plusRight, y), size, onUp));
        plus.FontSize = ButtonFontSize;
        return value;
    }

    /// <summary>A row with one button that switches a setting; its label is the setting's state.</summary>
    public Button Switch(SceneObject window, int row, string captionKey, string name, Action onClick)
    {
        ArgumentNullException.ThrowIfNull(window);
        var y = RowY(row);
        Caption(window, captionKey, y, SwitchCaptionWidth);
        var width = ValueWidth + (2f * ButtonSize) + Gap;
        return UiTheme.Secondary(Ui.Button(window, name, "", Anchor.TopRight, new Vector2(-Margin, y), new Vector2(width, ButtonSize), onClick));
    }

    private float CaptionInset => (ButtonSize - CaptionHeight) / 2f;

    private float ButtonFontSize => (ButtonSize / 2f) + 2f;

    /// <summary>The row's caption in the language in force; returns the English caption its objects are named by.</summary>
    private string Caption(SceneObject window, string captionKey, float y, float width)
    {
        var name = Strings.StringTable.English(captionKey);
        Ui.Text(window, name, Strings.StringTable.Of(window.Engine)[captionKey], Anchor.TopLeft, new Vector2(Margin, y + CaptionInset), new Vector2(width, CaptionHeight), CaptionFontSize, TextAlign.Left, UiTheme.TextMain);
        return name;
    }
}
