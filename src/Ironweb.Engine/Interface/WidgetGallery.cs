/*
 * Builds a fixed sample screen as a tree of widgets under one root panel and keeps no state of its
 * own, so the values shown are constants and nothing here updates them later. Build makes the
 * root, then hands its object to one private builder per section, each of which parents its
 * widgets to that object or to panels inside it. No SortOrder is set, so the order of the calls
 * decides what is drawn on top. Within a builder, the UiTheme style comes first and individual
 * tweaks follow, because styling overwrites colours.
 */
using System.Numerics;
using Ironweb.Engine.Input;
using Ironweb.Engine.Objects;

using Ironweb.Engine.Rendering;

namespace Ironweb.Engine.Interface;

/// <summary>
/// A screen with one of every kind of widget in the game's look: a menu, a level grid, a top bar,
/// a HUD with bars, a cool-down and a prompt. Used to check the renderer by eye and as a showcase.
/// </summary>
public static class WidgetGallery
{
    /// <summary>Builds the gallery under <paramref name="parent"/> (an object, or a scene for a top object) and returns its root object.</summary>
    public static SceneObject Build(UiParent parent)
    {
        // Zero Size on a stretched anchor adds nothing to the anchor box, so the root covers its
        // parent exactly at any window shape.
        var root = Ui.Panel(parent, "WidgetGallery", Anchor.Stretch, Vector2.Zero, Vector2.Zero, ColorRgba.FromHex("#2A3038"));
        root.CornerRadius = 0f;
        // The backdrop covers everything, so if it blocked the pointer, nothing beneath the
        // gallery could be reached.
        root.BlocksPointer = false;
        var o = root.Object;

        BuildTopBar(o);
        BuildTitle(o);
        BuildMenu(o);
        BuildLevels(o);
        BuildHud(o);

        // Created last so that it lies over the other sections; it lets the pointer through to
        // whatever is under the centre.
        var crosshair = Ui.Image(o, "Crosshair", Anchor.Center, Vector2.Zero, new Vector2(36, 36), IconKind.Crosshair, ColorRgba.White.WithAlpha(0.9f));
        crosshair.BlocksPointer = false;
        return o;
    }

    /// <summary>
    /// The bar takes its width from the parent, and its contents are pinned to the left and right
    /// ends, so a wider window only widens the gap between them.
    /// </summary>
    private static void BuildTopBar(SceneObject root)
    {
        var bar = Ui.Panel(root, "TopBar", Anchor.StretchTop, Vector2.Zero, new Vector2(0, 64), new ColorRgba(0.05f, 0.06f, 0.07f, 0.85f));
        bar.CornerRadius = 0f;
        var coins = Ui.Panel(bar.Object, "Coins", Anchor.Left, new Vector2(20, 0), new Vector2(170, 44), UiTheme.PanelInset);
        // Half of the 44 height, which rounds the ends into a pill.
        coins.CornerRadius = 22f;
        Ui.Image(coins.Object, "CoinIcon", Anchor.Left, new Vector2(6, 0), new Vector2(32, 32), IconKind.Coin, UiTheme.Gold);
        var amount = Ui.Text(coins.Object, "CoinText", "12,450", Anchor.Left, new Vector2(48, 0), new Vector2(110, 40), 24f, TextAlign.Left, UiTheme.TextMain);
        amount.Bold = true;

        var hearts = Ui.Panel(bar.Object, "Lives", Anchor.Left, new Vector2(206, 0), new Vector2(150, 44), UiTheme.PanelInset);
        hearts.CornerRadius = 22f;
        for (var i = 0; i < 3; i++)
        {
            // Hearts sit 44 apart at x 10, 54 and 98, the last ending at 130 inside the 150 wide
            // panel. Indices 0 and 1 are red and 2 is faint, showing two lives of three.
            var heart = Ui.Image(hearts.Object, "Heart" + i, Anchor.Left, new Vector2(10 + (i * 44), 0), new Vector2(32, 32), IconKind.Heart,
                i < 2 ? UiTheme.Danger : new ColorRgba(1f, 1f, 1f, 0.18f));
            heart.BlocksPointer = false;
        }

        // Paired by index with the names below: the loop runs to the length of this array, so a
        // shorter names array would throw.
        IconKind[] icons = [IconKind.Info, IconKind.Music, IconKind.Sound, IconKind.Gear];
        string[] names = ["OnInfo", "OnToggleMusic", "OnToggleSound", "OnSettings"];
        for (var i = 0; i < icons.Length; i++)
        {
            // Offsets run leftwards from the right edge (-20, -76, -132, -188), so the first entry
            // ends up rightmost. The step of 56 is the 46 wide button plus a gap of 10.
            var b = UiTheme.Secondary(Ui.Button(bar.Object, names[i], "", Anchor.Right, new Vector2(-20 - (i * 56), 0), new Vector2(46, 46), null));
            b.Icon = icons[i];
            b.CornerRadius = 23f;
        }
    }

    private static void BuildTitle(SceneObject root)
    {
        var title = Ui.Text(root, "Title", "IRONWEB", Anchor.Top, new Vector2(0, 86), new Vector2(800, 80), 72f, TextAlign.Center, UiTheme.TextMain);
        title.Bold = true;
        title.Shadow = true;
        var subtitle = Ui.Text(root, "Subtitle", "THE LAST TRAIN OUT", Anchor.Top, new Vector2(0, 164), new Vector2(800, 30), 22f, TextAlign.Center, UiTheme.Accent);
        subtitle.Bold = true;
    }

    /// <summary>
    /// The column starts 24 down and ends at 296 + 52 = 348, leaving 24 at the foot of the 372 high
    /// panel. Adding a button means raising that height or closing up the offsets.
    /// </summary>
    private static void BuildMenu(SceneObject root)
    {
        // The 24 downward shift keeps the panel between subtitle and HUD: in a 720 high layout it
        // spans 198 to 570, while the subtitle ends at 194 and the HUD starts at 586.
        var menu = UiTheme.Window(Ui.Panel(root, "Menu", Anchor.Left, new Vector2(60, 24), new Vector2(340, 372)));
        var m = menu.Object;
        var play = UiTheme.Primary(Ui.Button(m, "OnPressStartButton", "PLAY", Anchor.Top, new Vector2(0, 24), new Vector2(292, 64), null, Key.Enter));
        play.Icon = IconKind.Play;
        play.FontSize = 30f;
        UiTheme.Secondary(Ui.Button(m, "OnLevels", "LEVELS", Anchor.Top, new Vector2(0, 104), new Vector2(292, 52), null, Key.L));
        var settings = UiTheme.Secondary(Ui.Button(m, "OnSettings", "SETTINGS", Anchor.Top, new Vector2(0, 168), new Vector2(292, 52), null));
        settings.Icon = IconKind.Gear;
        var shop = UiTheme.Secondary(Ui.Button(m, "OnShop", "SHOP", Anchor.Top, new Vector2(0, 232), new Vector2(292, 52), null));
        shop.Interactable = false;
        shop.Icon = IconKind.Lock;
        var quit = UiTheme.Dangerous(Ui.Button(m, "OnQuit", "QUIT", Anchor.Top, new Vector2(0, 296), new Vector2(292, 52), null, Key.Escape));
        quit.Icon = IconKind.Exit;
    }

    private static void BuildLevels(SceneObject root)
    {
        var panel = UiTheme.Window(Ui.Panel(root, "Levels", Anchor.Right, new Vector2(-60, 24), new Vector2(420, 372)));
        var p = panel.Object;
        var header = Ui.Text(p, "LevelsTitle", "SELECT LEVEL", Anchor.Top, new Vector2(0, 16), new Vector2(380, 36), 26f, TextAlign.Center, UiTheme.TextMain);
        header.Bold = true;
        UiTheme.Secondary(Ui.Button(p, "OnPreviousPage", "", Anchor.TopLeft, new Vector2(16, 14), new Vector2(40, 40), null)).Icon = IconKind.ArrowLeft;
        UiTheme.Secondary(Ui.Button(p, "OnNextPage", "", Anchor.TopRight, new Vector2(-16, 14), new Vector2(40, 40), null)).Icon = IconKind.ArrowRight;
        for (var i = 0; i < 6; i++)
        {
            // Index to grid cell, three per row: i = 4 gives column 1, row 1, so level 5 is placed
            // at (154, 196).
            var col = i % 3;
            var row = i / 3;
            var n = i + 1;
            var tile = Ui.Button(p, "OnSelectingLevel " + n, n <= 3 ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : "",
                Anchor.TopLeft, new Vector2(30 + (col * 124), 72 + (row * 124)), new Vector2(112, 112), null);
            tile.FontSize = 40f;
            if (n <= 3)
            {
                UiTheme.Secondary(tile);
                for (var s = 0; s < 3; s++)
                {
                    // Offsets of -24, 0 and 24 centre the three stars. Gold ones number 4 - n:
                    // three on level 1, two on level 2, one on level 3.
                    var star = Ui.Image(tile.Object, "Star" + s, Anchor.Bottom, new Vector2((s - 1) * 24, -10), new Vector2(20, 20), IconKind.Star,
                        s < 4 - n ? UiTheme.Gold : new ColorRgba(1f, 1f, 1f, 0.2f));
                    // Stars are drawn over their tile and would otherwise catch the pointer before
                    // the button does.
                    star.BlocksPointer = false;
                }
            }
            else
            {
                UiTheme.Secondary(tile);
                tile.Interactable = false;
                tile.Icon = IconKind.Lock;
                // Must follow Secondary, which sets IconColor to TextMain and would undo the
                // dimming.
                tile.IconColor = UiTheme.TextDim;
            }
        }
        // The negative width is added to the stretched anchor box: 420 - 40 leaves 380 for the
        // text, which therefore needs wrapping.
        var note = Ui.Text(p, "LevelsNote", "Finish a level to open the next one. Locked levels show a padlock.",
            Anchor.StretchBottom, new Vector2(0, -12), new Vector2(-40, 40), 16f, TextAlign.Center, UiTheme.TextDim);
        note.Wrap = true;
    }

    private static void BuildHud(SceneObject root)
    {
        var hud = UiTheme.Window(Ui.Panel(root, "HudSample", Anchor.Bottom, new Vector2(0, -24), new Vector2(820, 110)));
        var h = hud.Object;

        Ui.Image(h, "HealthIcon", Anchor.TopLeft, new Vector2(22, 20), new Vector2(28, 28), IconKind.Heart, UiTheme.Danger);
        // Despite its name, this is the whole bar: Danger colours the filled part and BackColor
        // the remainder, so no second widget is needed behind it.
        var healthBack = Ui.Image(h, "HealthBar", Anchor.TopLeft, new Vector2(60, 24), new Vector2(240, 20), IconKind.None, UiTheme.Danger);
        healthBack.CornerRadius = 6f;
        healthBack.FillMethod = FillMethod.Horizontal;
        healthBack.FillAmount = 0.72f;
        healthBack.BackColor = new ColorRgba(0f, 0f, 0f, 0.45f);

        var fuel = Ui.Image(h, "FuelBar", Anchor.TopLeft, new Vector2(60, 60), new Vector2(240, 20), IconKind.None, UiTheme.Accent);
        fuel.CornerRadius = 6f;
        fuel.FillMethod = FillMethod.Horizontal;
        fuel.FillAmount = 0.4f;
        fuel.BackColor = new ColorRgba(0f, 0f, 0f, 0.45f);
        Ui.Text(h, "FuelLabel", "FUEL", Anchor.TopLeft, new Vector2(14, 58), new Vector2(44, 24), 15f, TextAlign.Left, UiTheme.TextDim).Bold = true;

        var gauge = Ui.Image(h, "Gauge", Anchor.Left, new Vector2(324, 0), new Vector2(20, 76), IconKind.None, UiTheme.Info);
        gauge.CornerRadius = 5f;
        gauge.FillMethod = FillMethod.Vertical;
        gauge.FillAmount = 0.65f;
        gauge.BackColor = new ColorRgba(0f, 0f, 0f, 0.45f);

        var cooldown = Ui.Image(h, "Cooldown", Anchor.Left, new Vector2(366, 0), new Vector2(76, 76), IconKind.None, UiTheme.Accent.WithAlpha(0.9f));
        cooldown.Shape = ImageShape.Circle;
        cooldown.FillMethod = FillMethod.Radial360;
        cooldown.FillAmount = 0.62f;
        cooldown.BackColor = new ColorRgba(0f, 0f, 0f, 0.45f);
        // Parented to the dial rather than the HUD panel, so it stays centred on it and is drawn
        // over the radial fill.
        var ammo = Ui.Text(cooldown.Object, "AmmoText", "24", Anchor.Center, Vector2.Zero, new Vector2(70, 40), 28f, TextAlign.Center, UiTheme.TextMain);
        ammo.Bold = true;
        ammo.Outline = true;

        var interact = UiTheme.Primary(Ui.Button(h, "InteractBtnEvent", "Pull lever", Anchor.Left, new Vector2(464, 0), new Vector2(200, 56), null, Key.E));
        interact.FontSize = 22f;
        UiTheme.Secondary(Ui.Button(h, "OnLevelPause", "", Anchor.Right, new Vector2(-24, 0), new Vector2(104, 56), null, Key.P)).Icon = IconKind.Pause;

        // Parented to the root, so its offset counts from the screen corner and not from the HUD;
        // y 80 leaves 16 below the 64 high top bar.
        var goal = UiTheme.Window(Ui.Panel(root, "Objective", Anchor.TopLeft, new Vector2(20, 80), new Vector2(330, 92)));
        var header = Ui.Text(goal.Object, "ObjectiveTitle", "OBJECTIVE", Anchor.TopLeft, new Vector2(16, 12), new Vector2(300, 20), 15f, TextAlign.Left, UiTheme.Accent);
        header.Bold = true;
        var objective = Ui.Text(goal.Object, "ObjevtiveText", "Reach the station before the spiders catch the train.",
            Anchor.TopLeft, new Vector2(16, 36), new Vector2(300, 48), 18f, TextAlign.TopLeft, UiTheme.TextMain);
        objective.Wrap = true;
    }
}
