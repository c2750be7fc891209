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
        var count = Ironweb.Game.Content.LevelCatalog.Count;
        (completed, open) = completed < 0 ? (count, count) : (completed, open);
        var game = MenuDriver.Open(SceneNames.LevelSelection, MenuDriver.Record(levelsCompleted: completed));
        for (var i = 0; i < count; i++)
        {
            var card = game.Find($"OnSelectingLevel {i}");
            Assert.Equal(i < open, card.GetComponent<Button>()!.Interactable);
            Assert.Equal(i >= open, card.FindChild("Locked")!.ActiveSelf);
        }
    }

    [Fact]
    public void A_level_card_shows_its_name_and_picking_it_opens_the_train_shop_with_that_level()
    {
        var game = MenuDriver.Open(SceneNames.LevelSelection, MenuDriver.Record(levelsCompleted: 3));
        Assert.Equal(Ironweb.Game.Content.LevelCatalog.Shipped[2].Name, game.Find("OnSelectingLevel 2").FindChild("Name")!.GetComponent<Text>()!.Content);
        Assert.False(Ui.TryClick(game.Engine, "OnSelectingLevel 4", out _));
        game.Click("OnSelectingLevel 2");
        game.Host.RunFrames(1);
        Assert.Equal(SceneNames.TrainSelection, game.Scene());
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
}
