using System.Globalization;
using System.Numerics;
using Ironweb.Engine.Input;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Content;
using Ironweb.Game.Menus;

namespace Ironweb.Game.Scenes;

/// <summary>
/// The level selection: a card per level file, ten to a page in two rows, locked ones under a
/// padlock, over the yard. With more than ten levels the page row under the grid turns the pages.
/// </summary>
public static class LevelSelectionScene
{
    private const float CardWidth = 208f;
    private const float CardHeight = 196f;
    private const float Gap = 24f;

    /// <summary>Cards on one page: two rows of five fit the smallest window with the back button clear.</summary>
    public const int PerPage = 10;

    /// <summary>
    /// The alpha of 0.82 lets the card's number and name show faintly through the cover.
    /// </summary>
    private static readonly ColorRgba LockShade = new(0.04f, 0.045f, 0.06f, 0.82f);

    public static void Build(Scene scene, GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        MenuKit.DuskLighting(scene);
        MenuKit.Camera(scene, "LevelCamera", new Vector3(0f, 9f, -14f), new Vector3(0f, 0f, 20f), 55f);
        MenuKit.RailYard(scene);

        var handler = scene.CreateObject("LevelSelectionHandler").AddComponent(new LevelSelectionHandler { GData = session.Data });
        var t = session.Strings;
        var band = MenuKit.TitleBand(scene, t["levels.heading"], t.Format("levels.completed", session.Data.LevelsCompleted, session.Levels.Length));
        MenuKit.CoinBadge(band, session.Data.Coins);

        var grid = Ui.Panel(scene, "LevelGrid", Anchor.Center, new Vector2(0f, 20f), new Vector2((5 * CardWidth) + (4 * Gap), (2 * CardHeight) + Gap), ColorRgba.Transparent);
        grid.BlocksPointer = false;
        var watching = ReplayWatchBar.Build(scene);
        var levels = session.Levels;
        for (var i = 0; i < levels.Length; i++)
        {
            var slot = i % PerPage;
            var at = new Vector2((slot % 5) * (CardWidth + Gap), (slot / 5) * (CardHeight + Gap));
            var level = i;
            var card = UiTheme.Secondary(Ui.Button(grid.Object, $"OnSelectingLevel {i}", "", Anchor.TopLeft, at, new Vector2(CardWidth, CardHeight), () => handler.OnSelectingLevel(level)));
            card.Interactable = false;
            card.CornerRadius = 14f;
            // A card with replays to watch keeps its bottom rows for their buttons (a locked level has none to offer):
            // its number is smaller and its name stands above them.
            var watchRows = i <= session.Data.LevelsCompleted ? ReplayWatchBar.AddToCard(card.Object, watching, session, i, CardWidth) : 0;
            var rowsHeight = ReplayWatchBar.CardRowsHeight(watchRows);
            var number = Ui.Text(card.Object, "Number", (i + 1).ToString(CultureInfo.InvariantCulture), Anchor.Top, new Vector2(0f, watchRows == 0 ? 22f : 20f), new Vector2(CardWidth, watchRows == 0 ? 80f : 62f), watchRows == 0 ? 72f : 54f, TextAlign.Center, UiTheme.Accent);
            number.Bold = true;
            number.Shadow = true;
            var name = Ui.Text(card.Object, "Name", Content.LevelTexts.Name(t, levels[i]), Anchor.Bottom, new Vector2(0f, watchRows == 0 ? -22f : -(rowsHeight + 2f)), new Vector2(CardWidth - 20f, watchRows == 2 ? 44f : 56f), watchRows == 2 ? 17f : 19f, TextAlign.Center, UiTheme.TextMain);
            name.Wrap = true;
            Records.LevelCardRecords.Add(card.Object, session, i, CardWidth);
            var locked = Ui.Panel(card.Object, "Locked", Anchor.Stretch, Vector2.Zero, Vector2.Zero, LockShade);
            locked.CornerRadius = 14f;
            Ui.Image(locked.Object, "Lock", Anchor.Center, new Vector2(0f, -8f), new Vector2(64f, 64f), IconKind.Lock, UiTheme.TextDim);
            handler.UnlockedLevels.Add(card.Object);
            handler.lockedLevels.Add(locked.Object);
        }

        if (levels.Length > PerPage)
            PageRow(scene, handler);
        MenuKit.BackButton(scene, "OnpressingBackButton", handler.OnpressingBackButton);
        MenuKit.Hint(scene, (_, device) => ControlsText.LevelHint(session.Strings, device));
    }

    // A page button holds its arrow and the secondary style's padding at every window size (69 px
    // at 1280 x 720; 84 at 800 x 600, where the arrow keeps a least size); the row holds both
    // buttons either side of the page label.
    private const float PageButtonWidth = 88f;
    private const float PageLabelWidth = 190f;
    private const float RowWidth = PageLabelWidth + (2f * PageButtonWidth) + 24f;

    /// <summary>The page row between the grid and the key hints: previous, "page 1 / 2", next.</summary>
    private static void PageRow(Scene scene, LevelSelectionHandler handler)
    {
        var row = Ui.Panel(scene, "LevelPages", Anchor.Bottom, new Vector2(0f, -52f), new Vector2(RowWidth, 50f), ColorRgba.Transparent);
        row.BlocksPointer = false;
        var previous = UiTheme.Secondary(Ui.Button(row.Object, "OnPreviousPage", "", Anchor.Left, Vector2.Zero, new Vector2(PageButtonWidth, 50f), handler.OnPreviousPage, Key.Comma));
        previous.Icon = IconKind.ArrowLeft;
        var next = UiTheme.Secondary(Ui.Button(row.Object, "OnNextPage", "", Anchor.Right, Vector2.Zero, new Vector2(PageButtonWidth, 50f), handler.OnNextPage, Key.Period));
        next.Icon = IconKind.ArrowRight;
        handler.PageLabel = Ui.Text(row.Object, "PageLabel", "", Anchor.Center, Vector2.Zero, new Vector2(PageLabelWidth, 40f), 22f, TextAlign.Center, UiTheme.TextMain);
        handler.PreviousPage = previous;
        handler.NextPage = next;
    }
}
