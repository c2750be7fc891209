/*
 * Checks the train and gun shops: buying, being short of coins, browsing the skins, the preview
 * model and the way on or back. Both screens follow the same rules, so the shared tests are
 * theories whose rows give the scene, its buy button and its kind of skin. Prices and skin counts
 * come from SkinCatalog, which lets the coins in the opening record be set to the price or one
 * below it. A browse moves SkinSelectionHandler.current_mat, and a purchase must show in the
 * widgets and in the stored record alike.
 */
using Ironweb.Engine.Animation;
using Ironweb.Engine.Input;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Content;
using Ironweb.Game.Menus;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;
using Ironweb.Game.Tests.Scenes;

namespace Ironweb.Game.Tests.Menus;

public sealed class ShopTests
{
    public static TheoryData<string, string, string> Screens => new()
    {
        { SceneNames.TrainSelection, "UnlockTrain", "train" },
        { SceneNames.WeaponSelection, "UnlockGun", "gun" },
    };

    /// <summary>
    /// The same two shops without the buy button, for the browsing test, which buys nothing.
    /// </summary>
    public static TheoryData<string, string> ScreenKinds => new()
    {
        { SceneNames.TrainSelection, "train" },
        { SceneNames.WeaponSelection, "gun" },
    };

    /// <summary>
    /// "train" picks the train skins and any other kind gives the gun skins, so the rows above must
    /// spell it exactly.
    /// </summary>
    private static List<SkinData> Skins(string kind) => kind == "train" ? SkinCatalog.Shipped.TrainSkins : SkinCatalog.Shipped.GunSkins;

    [Theory]
    [MemberData(nameof(Screens))]
    public void Buying_with_exactly_enough_coins_owns_the_skin_and_saves_at_once(string scene, string unlock, string kind)
    {
        // Skin 0 is owned from the start, so skin 1 is the first one that costs anything and is
        // one press to the right.
        var price = Skins(kind)[1].Price;
        var game = MenuDriver.Open(scene, MenuDriver.Record(coins: price));
        game.PressKey(Key.Right);
        Assert.True(game.CanClick(unlock));
        // An unowned skin offers the buy button and withholds the button that goes on; after the
        // purchase the latter must work.
        Assert.False(game.CanClick("OnGameStart"));
        // The expected text is formatted without regard to the machine's language settings, so the
        // test gives the same result everywhere.
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Find("Price").GetComponent<Text>()!.Content);

        game.Click(unlock);
        var saved = game.StoredRecord();
        Assert.Equal(0, saved.GetProperty("Coins").GetInt32());
        Assert.Equal([true, true, false, false], MenuDriver.Flags(saved.GetProperty(kind == "train" ? "isTrainPurchased" : "isGunPurchased")));
        Assert.Equal("0", game.Find("Coins").GetComponent<Text>()!.Content);
        Assert.True(game.CanClick("OnGameStart"));
        Assert.False(game.Find("NotEnoughCoins").ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void One_coin_short_shows_the_notice_for_a_second_and_a_half_and_changes_nothing(string scene, string unlock, string kind)
    {
        var price = Skins(kind)[1].Price;
        var game = MenuDriver.Open(scene, MenuDriver.Record(coins: price - 1));
        // The stored text is kept so that a refused purchase can be shown to have saved nothing at
        // all.
        var before = game.StoredGameData;
        game.PressKey(Key.Right);
        game.Click(unlock);
        Assert.True(game.Find("NotEnoughCoins").ActiveSelf);
        // 1.4 seconds is just inside the second and a half and the next 0.2 reaches 1.6, just past
        // it.
        game.Host.RunSeconds(1.4);
        Assert.True(game.Find("NotEnoughCoins").ActiveSelf);
        game.Host.RunSeconds(0.2);
        Assert.False(game.Find("NotEnoughCoins").ActiveSelf);
        Assert.Equal(price - 1, game.Session.Data.Coins);
        Assert.Equal(before, game.StoredGameData);
        Assert.True(game.CanClick(unlock));
    }

    [Theory]
    [MemberData(nameof(ScreenKinds))]
    public void Next_and_previous_go_as_soon_as_the_first_or_last_skin_is_on_show(string scene, string kind)
    {
        var game = MenuDriver.Open(scene);
        var handler = game.Engine.FindFirst<SkinSelectionHandler>()!;
        var count = Skins(kind).Count;
        Assert.False(game.CanClick("OnPrevious"));
        // Makes count - 2 clicks and stops one short of the end. With four skins that is two
        // clicks, to index 2, where Next must still work; one more click reaches index 3 and must
        // disable it.
        for (var i = 1; i < count - 1; i++)
            game.Click("OnNext");
        Assert.True(game.CanClick("OnNext"));
        game.Click("OnNext");
        Assert.Equal(count - 1, handler.current_mat);
        Assert.False(game.CanClick("OnNext"));
        game.PressKey(Key.Right); // its key goes with it
        Assert.Equal(count - 1, handler.current_mat);

        // The same walk backwards by key: with four skins, two presses go from 3 to 1, where both
        // buttons work, and one more reaches 0.
        for (var i = 1; i < count - 1; i++)
            game.PressKey(Key.Left);
        Assert.True(game.CanClick("OnPrevious"));
        Assert.True(game.CanClick("OnNext"));
        game.PressKey(Key.Left);
        Assert.Equal(0, handler.current_mat);
        Assert.False(game.CanClick("OnPrevious"));
        Assert.True(game.CanClick("OnNext"));
    }

    [Fact]
    public void The_skins_come_from_the_catalogue_and_dress_the_preview_model()
    {
        var game = MenuDriver.Open(SceneNames.TrainSelection);
        var handler = game.Engine.FindFirst<TrainSelectionHandler>()!;
        var skins = SkinCatalog.Shipped.TrainSkins;
        // Compares the two lists item by item, so the prices must also be in catalogue order: the
        // shop looks them up by skin index.
        Assert.Equal(skins.Select(s => s.Price), handler.train_price);
        game.PressKey(Key.Right);
        // The mesh that wears the skin sits two levels down, as the first child of the first
        // child. A change to how the preview model is nested breaks this lookup.
        var worn = handler.Train.Transform.GetChild(0).GetChild(0).Object.GetComponent<MeshRenderer>()!.Material!;
        Assert.Equal(skins[1].Name, worn.Name);
        // The pattern here and the name below are written out, not read from the catalogue, so
        // they must change along with the second train skin.
        Assert.Equal(SurfacePattern.Stripes, worn.Pattern);
        Assert.Equal(ColorRgba.FromHex(skins[1].PatternColor), worn.PatternColor);
        Assert.Equal("RUST RUNNER", game.Find("SkinName").GetComponent<Text>()!.Content);
    }

    [Fact]
    public void The_gun_preview_fires_and_select_goes_on_to_play_with_the_pick()
    {
        var game = MenuDriver.Open(SceneNames.WeaponSelection);
        var handler = game.Engine.FindFirst<WeaponSelectionHandler>()!;
        // The preview is already firing when the shop opens: the clip and the bullet effect are
        // checked before any key is pressed.
        Assert.Equal("GunFireAnimation", handler.Gun.GetComponent<AnimationPlayer>()!.CurrentClip);
        Assert.True(handler.Bullet_Effect.IsPlaying);
        // Skin 0 is owned, so Enter goes straight on to play and the stored pick is 0.
        game.PressKey(Key.Enter);
        game.Host.RunFrames(1);
        Assert.Equal(SceneNames.Gameplay, game.Scene());
        Assert.Equal(0, GameManager.instance!.Gun_selected);
    }

    [Theory]
    [InlineData(SceneNames.TrainSelection, SceneNames.LevelSelection)]
    [InlineData(SceneNames.WeaponSelection, SceneNames.TrainSelection)]
    public void Esc_goes_back_one_screen(string scene, string back)
    {
        var game = MenuDriver.Open(scene);
        game.PressKey(Key.Escape);
        game.Host.RunFrames(1);
        Assert.Equal(back, game.Scene());
    }
}
