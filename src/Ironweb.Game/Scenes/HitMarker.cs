using System.Numerics;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;

namespace Ironweb.Game.Scenes;

/// <summary>
/// The cross that flashes round the crosshair when a shot lands on the spider, red for the shot
/// that brings it down. Its logic sits beside the picture, so it runs while the picture is hidden.
/// </summary>
internal sealed class HitMarker : Component
{
    /// <summary>Seconds the cross shows, fading over the last half.</summary>
    public const float ShowSeconds = 0.35f;

    private static readonly ColorRgba HitColor = new(1f, 0.97f, 0.9f, 0.95f);
    private static readonly ColorRgba KillColor = new(1f, 0.25f, 0.15f, 1f);

    private Image _mark = null!;
    private float _left;

    public Image Mark => _mark;

    public static HitMarker Build(SceneObject hudRoot)
    {
        var image = Ui.Image(hudRoot, "HitMarker", Anchor.Center, Vector2.Zero, new Vector2(46, 46), IconKind.Close, HitColor);
        image.BlocksPointer = false;
        image.SortOrder = 5;
        image.Object.SetShown(false);
        return hudRoot.AddChild("HitMarkerLogic").AddComponent(new HitMarker { _mark = image });
    }

    /// <summary>One hit; <paramref name="lethal"/> when it used the last of the spider's health.</summary>
    public void Show(bool lethal)
    {
        _left = ShowSeconds;
        _mark.Color = lethal ? KillColor : HitColor;
        _mark.Size = new Vector2(lethal ? 60 : 46);
        _mark.Opacity = 1f;
        _mark.Object.SetShown(true);
    }

    protected override void OnFrame()
    {
        if (_left <= 0f)
            return;
        // Real seconds: a hit that ends the level still fades while the closing plays.
        _left -= Clock.UnscaledDeltaTime;
        if (_left <= 0f)
        {
            _mark.Object.SetShown(false);
            return;
        }
        _mark.Opacity = Math.Min(1f, _left / (ShowSeconds * 0.5f));
    }
}
