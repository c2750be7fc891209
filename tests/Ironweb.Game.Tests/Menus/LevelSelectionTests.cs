/*
 * Checks the level selection screen against saved records: which cards are open, what the heading
 * says, where picking a card or pressing Esc leads, and how the cards are split into pages. Cards
 * are found by names that end in the level's index, counted from zero. Most tests pass a record to
 * MenuDriver.Open and read the finished screen. The paging test needs a longer level list, so it
 * starts the game without launching, changes the session and the window size, and only then opens
 * the scene.
 */
using Ironweb.Engine.Input;
using Ironweb.Engine.Interface;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;
using Ironweb.Game.Tests.Scenes;

namespace Ironweb.Game.Tests.Menus;

public sealed class LevelSelectionTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 5)]
    [InlineData(-1, -1)] // every level won: all open
    public void Levels_up_to_the_progress_are_open_and_the_rest_stay_locked(int completed, int open)
    {
        // A negative value stands for the whole catalogue, so that row follows its length.
        // Otherwise one more level is open than was completed: 4 completed opens 5, cards 0 to 4.
        // With all of them completed there is no next level, so open stops at the count.
        var count = Ironweb.Game.Content.LevelCatalog.Count;
        (completed, open) = completed < 0 ? (count, count) : (completed, open);
        var game = MenuDriver.Open(SceneNames.LevelSelection, MenuDriver.Record(levelsCompleted: completed));
        for (var i = 0; i < count; i++)
        {
            var card = game.Find($"OnSelectingLevel {i}");
            // The button and the lock picture are checked separately, so a card that looks locked
            // but can be pressed fails, and so does the reverse.
            Assert.Equal(i < open, card.GetComponent<Button>()!.Interactable);
            Assert.Equal(i >= open, card.FindChild("Locked")!.ActiveSelf);
        }
    }

    /// <summary>Opened straight from the command line (--scene), the screen shows the saved record's count and coins, as the cards do.</summary>
    [Theory]
    [InlineData(5, 730)]
    [InlineData(0, 0)]
    public void The_heading_counts_the_levels_completed_and_the_coins_of_the_saved_record(int completed, int coins)
    {
        var game = MenuDriver.Open(SceneNames.LevelSelection, MenuDriver.Record(levelsCompleted: completed, coins: coins));
        var count = Ironweb.Game.Content.LevelCatalog.Count;
        Assert.Equal($"{completed} of {count} levels completed", game.Find("Subtitle").GetComponent<Text>()!.Content);
        // The invariant culture keeps the expected number free of local formatting: 730 is "730".
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Find("Coins").GetComponent<Text>()!.Content);
        // The next level is open too, so 5 completed gives 6 pressable cards, 0 to 5. This sum
        // holds only while some level is still to be won, as in both rows.
        Assert.Equal(completed + 1, Enumerable.Range(0, count).Count(i => game.Find($"OnSelectingLevel {i}").GetComponent<Button>()!.Interactable));
    }

    [Fact]
    public void A_level_card_shows_its_name_and_picking_it_opens_the_train_shop_with_that_level()
    {
        var game = MenuDriver.Open(SceneNames.LevelSelection, MenuDriver.Record(levelsCompleted: 3));
        Assert.Equal(Ironweb.Game.Content.LevelCatalog.Shipped[2].Name, game.Find("OnSelectingLevel 2").FindChild("Name")!.GetComponent<Text>()!.Content);
        // With 3 levels completed cards 0 to 3 are open, so card 4 is the first locked one and the
        // click must be refused.
        Assert.False(Ui.TryClick(game.Engine, "OnSelectingLevel 4", out _));
        game.Click("OnSelectingLevel 2");
        game.Host.RunFrames(1);
        Assert.Equal(SceneNames.TrainSelection, game.Scene());
        // The card's index is handed on as it is: 2 is the third level.
        Assert.Equal(2, GameManager.instance!.LevelSelected);
    }

    [Fact]
    public void Esc_goes_back_to_the_main_menu()
    {
        var game = MenuDriver.Open(SceneNames.LevelSelection);
        game.PressKey(Engine.Input.Key.Escape);
        game.Host.RunFrames(1);
        Assert.Equal(SceneNames.MainMenu, game.Scene());
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Past_ten_levels_the_cards_page_and_the_back_button_stays_clear(int width, int height)
    {
        var shipped = Ironweb.Game.Content.LevelCatalog.Shipped;
        // One level more than fit on a page: the last shipped level once again.
        Ironweb.Game.Content.LevelData[] levels = [.. shipped, shipped[^1]];
        // Serves both as the index of the extra level and as the number of completed levels that
        // opens it. With ten shipped levels there are eleven in all, and added is 10: card 10,
        // alone on the second page.
        var added = levels.Length - 1;
        // The order matters: the level list and the window size must be in place before LaunchInto
        // opens the scene, because the cards and their layout come from them.
        var game = GameFixture.Start(MenuDriver.Record(levelsCompleted: added), launch: false);
        game.Session.Levels = levels;
        game.Engine.Input.ScreenSize = new System.Numerics.Vector2(width, height);
        IronwebGame.LaunchInto(game.Engine, SceneNames.LevelSelection);
        game.Host.RunFrames(2);

        // The furthest open level is on the second page, so that page opens.
        Assert.True(game.Find($"OnSelectingLevel {added}").ActiveInHierarchy);
        Assert.False(game.Find("OnSelectingLevel 0").ActiveInHierarchy);
        game.Click("OnPreviousPage");
        Assert.True(game.Find("OnSelectingLevel 0").ActiveInHierarchy);
        Assert.False(game.Find($"OnSelectingLevel {added}").ActiveInHierarchy);
        // On the first page there is nothing before it, so the button must not be clickable.
        Assert.False(game.CanClick("OnPreviousPage"));
        // The period key turns to the next page. The rectangles below are then measured with the
        // extra card showing.
        game.PressKey(Key.Period);
        game.Host.RunFrames(1);

        var back = game.Find("OnpressingBackButton").GetComponent<Button>()!.ScreenRect;
        var screen = new UiRect(0f, 0f, width, height);
        // A card, both page buttons and the label must each keep clear of Back and stay wholly on
        // the screen, at each of the three window sizes.
        foreach (var name in new[] { $"OnSelectingLevel {added}", "OnPreviousPage", "OnNextPage", "PageLabel" })
        {
            var rect = game.Find(name).GetComponent<Widget>()!.ScreenRect;
            Assert.False(Overlap(rect, back), $"{name} {rect} covers Back {back} at {width}x{height}");
            Assert.True(Inside(rect, screen), $"{name} {rect} is off the {width}x{height} screen");
        }
        Assert.True(Inside(back, screen));
        Assert.Equal("PAGE 2 / 2", game.Find("PageLabel").GetComponent<Text>()!.Content);

        game.Click($"OnSelectingLevel {added}");
        game.WaitForScene(SceneNames.TrainSelection);
        Assert.Equal(added, GameManager.instance!.LevelSelected);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: a right edge at
    /// 100 beside a left edge at 100 passes.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) => a.Left < b.Right && b.Left < a.Right && a.Top < b.Bottom && b.Top < a.Bottom;

    /// <summary>
    /// Equal edges count as inside, so a widget may lie flush with the border of the screen.
    /// </summary>
    private static bool Inside(UiRect a, UiRect outer) => a.Left >= outer.Left && a.Top >= outer.Top && a.Right <= outer.Right && a.Bottom <= outer.Bottom;
}
