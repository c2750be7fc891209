using System.Numerics;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Content;
using Ironweb.Game.Menus;

namespace Ironweb.Game.Scenes;

/// <summary>The weapon shop: the mounted gun turning on the stand, firing as the skins change.</summary>
public static class WeaponSelectionScene
{
    public static void Build(Scene scene, GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        var skins = SkinCatalog.Shipped.GunSkins;
        var turntable = ShopScreen.Stage(scene, new Vector3(3.4f, 3.4f, 3.4f), ShopScreen.StandAt + new Vector3(0f, 1.35f, 0f), 1.6f);
        // The gun sits up on a column, so it shows above the skin card.
        turntable.Transform.Position += new Vector3(0f, 1f, 0f);
        MeshRenderer.AddPart(turntable, "Column", MeshShape.Cylinder, Material.Solid(new ColorRgba(0.16f, 0.17f, 0.2f), "Column"), new Vector3(0f, -0.5f, 0f), new Vector3(0.7f, 1f, 0.7f));
        var gun = turntable.AddChild("Gun");
        // Shown larger than life so the skin's pattern reads on a small model.
        gun.Transform.LocalScale = new Vector3(1.5f);
        var materials = MenuKit.SkinMaterials(skins);
        var muzzle = MenuModels.MountedGun(gun, materials[0]);
        var flash = muzzle.AddComponent(new ParticleEmitter { Settings = ParticlePresets.MuzzleFlash });

        var handler = scene.CreateObject("WeaponSelectionHandler").AddComponent(new WeaponSelectionHandler
        {
            GData = session.Data,
            Gun = gun,
            Gun_mats = materials,
            Gun_price = MenuKit.Prices(skins),
            Bullet_Effect = flash,
        });
        ShopScreen.Interface(scene, handler, session.Strings["shop.gun.heading"], session.Strings["shop.subtitle"], "UnlockGun", skins);
        ShopScreen.BindUnlock(handler, handler.UnlockGun);
    }
}
