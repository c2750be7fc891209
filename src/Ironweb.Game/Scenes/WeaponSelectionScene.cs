using System.Numerics;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Content;
using Ironweb.Game.Menus;

namespace Ironweb.Game.Scenes;

/// <summary>The weapon shop: the mounted gun turning on the stand, firing as the skins change.</summary>
public static class WeaponSelectionScene
{
    public static void Build(GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        var skins = SkinCatalog.Shipped.GunSkins;
        var turntable = ShopScreen.Stage(new Vector3(0f, 2.6f, 4.6f), ShopScreen.StandAt + new Vector3(0f, 1.2f, 0f), 1.6f);
        var gun = turntable.AddChild("Gun");
        var materials = MenuKit.SkinMaterials(skins);
        MenuModels.MountedGun(gun, materials[0]);
        var muzzle = gun.AddChild("Muzzle");
        muzzle.Transform.LocalPosition = new Vector3(0f, 1.25f, 2.5f);
        var flash = muzzle.AddComponent(new ParticleEmitter { Settings = ParticlePresets.MuzzleFlash });

        var handler = new SceneObject("WeaponSelectionHandler").AddComponent(new WeaponSelectionHandler
        {
            GData = session.Data,
            Gun = gun,
            Gun_mats = materials,
            Gun_price = MenuKit.Prices(skins),
            Bullet_Effect = flash,
        });
        ShopScreen.Interface(handler, "CHOOSE YOUR GUN", "Step through the skins; buy one with coins", "UnlockGun", skins);
        ShopScreen.BindUnlock(handler, handler.UnlockGun);
    }
}
