using System.Numerics;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;
using Ironweb.Game.State;

namespace Ironweb.Game.Scenes;

/// <summary>
/// Captions for the sounds that matter in play ("spider screech", "train horn", "hit"), with a
/// marker for where a placed sound comes from: shown only when the player has turned captions on.
/// The newest line is at the bottom, each on a band of its own; each stays a few seconds. It sits
/// above the bottom row of heads-up items, anchored like them, so it keeps its place at every
/// window size, and it steps aside while a panel (pause, continue, outcome) is over the level.
/// </summary>
public sealed class SoundCaptions : Component
{
    /// <summary>Seconds a caption stays; it fades over the last half second.</summary>
    public const float ShowSeconds = 2.5f;

    /// <summary>At most this many captions show at once; a newer one pushes the oldest out.</summary>
    public const int Lines = 3;

    private static readonly Vector2 Place = new(0, -190);
    private const float LineHeight = 34f;

    private readonly Text[] _lines = new Text[Lines];
    private readonly Panel[] _bands = new Panel[Lines];
    private readonly float[] _left = new float[Lines];
    private Panel _panel = null!;

    /// <summary>Where a placed sound comes from, as the player hears it.</summary>
    public enum Direction
    {
        None,
        Ahead,
        Left,
        Right,
        Behind,
    }

    public Panel Panel => _panel;

    /// <summary>The captions shown now, oldest first.</summary>
    public IEnumerable<string> Shown
    {
        get
        {
            for (var i = 0; i < Lines; i++)
            {
                if (_left[i] > 0f)
                    yield return _lines[i].Content;
            }
        }
    }

    public static SoundCaptions Build(SceneObject hudRoot)
    {
        // The holder is clear: only the bands of the captions shown have a backing.
        var panel = Ui.Panel(hudRoot, "SoundCaptions", Anchor.Bottom, Place, new Vector2(560, LineHeight * Lines), ColorRgba.Transparent);
        panel.BlocksPointer = false;
        panel.SortOrder = 4;
        var captions = hudRoot.AddChild("SoundCaptionsLogic").AddComponent(new SoundCaptions { _panel = panel });
        for (var i = 0; i < Lines; i++)
        {
            var band = Ui.Panel(panel.Object, "CaptionBand" + i, Anchor.Top, new Vector2(0, i * LineHeight), new Vector2(520, LineHeight - 4), UiTheme.PanelFill);
            band.CornerRadius = 12f;
            band.BlocksPointer = false;
            var line = Ui.Text(band.Object, "Caption" + i, "", Anchor.Center, Vector2.Zero, new Vector2(500, LineHeight - 6), 21f, TextAlign.Center, UiTheme.TextMain);
            line.Shadow = true;
            captions._lines[i] = line;
            captions._bands[i] = band;
            band.Object.SetShown(false);
        }
        panel.Object.SetShown(false);
        return captions;
    }

    /// <summary>The caption's words with its direction marker.</summary>
    public static string Words(Strings.StringTable t, string what, Direction direction) => direction switch
    {
        Direction.Left => "< " + what,
        Direction.Right => what + " >",
        Direction.Behind => t.Format("caption.behind", what),
        Direction.Ahead => t.Format("caption.ahead", what),
        _ => what,
    };

    /// <summary>Where a point is from the ears (ahead, to a side, behind).</summary>
    public static Direction From(Engine.Objects.Transform? ears, Vector3 source)
    {
        if (ears is null)
            return Direction.None;
        var offset = source - ears.Position;
        offset.Y = 0f;
        if (offset.LengthSquared() < 1f)
            return Direction.None;
        offset = Vector3.Normalize(offset);
        var ahead = Vector3.Dot(offset, ears.Forward with { Y = 0f });
        var right = Vector3.Dot(offset, ears.Right with { Y = 0f });
        if (ahead < -0.5f)
            return Direction.Behind;
        if (MathF.Abs(right) > 0.5f)
            return right > 0f ? Direction.Right : Direction.Left;
        return Direction.Ahead;
    }

    /// <summary>Shows a caption if the player has captions on.</summary>
    public void Say(string what, Direction direction = Direction.None)
    {
        if (!PcSettings.Of(Engine).Captions)
            return;
        // The oldest goes; the rest move up one line.
        for (var i = 0; i < Lines - 1; i++)
        {
            _lines[i].Content = _lines[i + 1].Content;
            _left[i] = _left[i + 1];
        }
        _lines[Lines - 1].Content = Words(Strings.StringTable.Of(Engine), what, direction);
        _left[Lines - 1] = ShowSeconds;
        _panel.Object.SetShown(true);
        Layout();
    }

    protected override void OnFrame()
    {
        if (!_panel.Object.ActiveSelf)
            return;
        var any = false;
        for (var i = 0; i < Lines; i++)
        {
            if (_left[i] <= 0f)
                continue;
            _left[i] -= Clock.UnscaledDeltaTime;
            any |= _left[i] > 0f;
        }
        if (!any || !PcSettings.Of(Engine).Captions)
        {
            Array.Clear(_left);
            _panel.Object.SetShown(false);
            return;
        }
        Layout();
        // Under a panel over the level the captions wait (and run out) unseen.
        _panel.Opacity = Engine.Interface.TopLayer is { Kind: > UiLayerKind.Screen } ? 0f : 1f;
    }

    private void Layout()
    {
        for (var i = 0; i < Lines; i++)
        {
            var shown = _left[i] > 0f;
            _bands[i].Object.SetShown(shown);
            if (shown)
                _bands[i].Opacity = Math.Clamp(_left[i] / 0.5f, 0f, 1f);
        }
    }
}
