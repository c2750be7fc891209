using System.Numerics;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Actors;

namespace Ironweb.Game.Scenes;

/// <summary>
/// The spider's health in the interface, under the objective, for as long as the bar over the
/// spider shows: close by, the spider fills the view and the place over it is out of sight.
/// Its logic sits beside the meter, so it runs while the meter is hidden.
/// </summary>
internal sealed class SpiderHealthMeter : Component
{
    /// <summary>The gap between the objective and the meter under it.</summary>
    private const float Gap = 10f;

    private SpiderHealthBar _bar = null!;
    private Panel _panel = null!;
    private Image _fill = null!;

    public Panel Panel => _panel;

    public Image Fill => _fill;

    /// <summary>Builds the meter under <paramref name="objective"/>, wherever the interface has put it.</summary>
    public static SpiderHealthMeter Build(SceneObject hudRoot, SpiderHealthBar bar, Widget objective)
    {
        ArgumentNullException.ThrowIfNull(objective);
        var place = new Vector2(0, objective.Position.Y + objective.Size.Y + Gap);
        var panel = Ui.Panel(hudRoot, "SpiderHealthMeter", Anchor.Top, place, new Vector2(320, 30), UiTheme.PanelFill);
        panel.CornerRadius = 15f;
        panel.BlocksPointer = false;
        Ui.Image(panel.Object, "SpiderHealthIcon", Anchor.Left, new Vector2(8, 0), new Vector2(22, 22), IconKind.Heart, UiTheme.Danger).BlocksPointer = false;
        var back = Ui.Image(panel.Object, "SpiderHealthBack", Anchor.Left, new Vector2(38, 0), new Vector2(270, 12), IconKind.None, UiTheme.PanelInset);
        back.BlocksPointer = false;
        var fill = Ui.Image(panel.Object, "SpiderHealthFill", Anchor.Left, new Vector2(38, 0), new Vector2(270, 12), IconKind.None, UiTheme.Danger);
        fill.BlocksPointer = false;
        fill.FillMethod = FillMethod.Horizontal;
        panel.Object.SetShown(false);
        return hudRoot.AddChild("SpiderHealthMeterLogic").AddComponent(new SpiderHealthMeter { _bar = bar, _panel = panel, _fill = fill });
    }

    protected override void OnAfterFrame()
    {
        var show = _bar.IsShowing;
        if (_panel.Object.ActiveSelf != show)
            _panel.Object.SetShown(show);
        if (show)
            _fill.FillAmount = _bar.Fraction;
    }
}
