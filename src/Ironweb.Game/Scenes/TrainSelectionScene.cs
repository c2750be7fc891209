/*
 * Sets up the train shop by staging a turntable, putting the player's train on it and joining a
 * TrainSelectionHandler to the shared shop interface.
 */
using System.Numerics;
using Ironweb.Engine.Objects;
using Ironweb.Game.Content;
using Ironweb.Game.Menus;

namespace Ironweb.Game.Scenes;

/// <summary>The train shop: the player's train turning on the stand, its skins, prices and the coin balance.</summary>
public static class TrainSelectionScene
{
    public static void Build(Scene scene, GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        var skins = SkinCatalog.Shipped.TrainSkins;
        var turntable = ShopScreen.Stage(scene, new Vector3(0f, 8f, -12f), ShopScreen.StandAt + new Vector3(0f, 0.2f, 0f), 8.6f);
        var train = turntable.AddChild("Train");
        var materials = MenuKit.SkinMaterials(skins);
        // The train starts in the first train skin with the first gun skin, so both catalogue
        // lists need at least one entry.
        MenuModels.PlayerTrain(train, materials[0], MenuKit.SkinMaterial(SkinCatalog.Shipped.GunSkins[0]));

        // Materials, prices and the interface all take the same skins list. The handler must exist
        // before Interface and BindUnlock, which receive it.
        var handler = scene.CreateObject("TrainSelectionHandler").AddComponent(new TrainSelectionHandler
        {
            GData = session.Data,
            Train = train,
            train_mat = materials,
            train_price = MenuKit.Prices(skins),
        });
        ShopScreen.Interface(scene, handler, session.Strings["shop.train.heading"], session.Strings["shop.subtitle"], "UnlockTrain", skins);
        ShopScreen.BindUnlock(handler, handler.UnlockTrain);
    }
}
