/*
 * Fits the mounted gun into the shared skin shop by overriding the hooks of SkinSelectionHandler:
 * its materials, prices, ownership flags, preview mesh, effects and neighbouring scenes. The
 * public methods hand straight over to the inherited RefreshButtons and Buy.
 */
using Ironweb.Engine.Animation;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;

namespace Ironweb.Game.Menus;

/// <summary>The weapon shop: the mounted gun on its stand, firing as the skins change.</summary>
public sealed class WeaponSelectionHandler : SkinSelectionHandler
{
    public SceneObject Gun = null!;
    public List<Material> Gun_mats = [];
    public List<int> Gun_price = [];
    public ParticleEmitter Bullet_Effect = null!;

    protected override IReadOnlyList<Material> Skins => Gun_mats;

    protected override IReadOnlyList<int> Prices => Gun_price;

    protected override bool[] Owned => GData.isGunPurchased!;

    /// <summary>
    /// The skin goes on the gun model's first child, so that child must carry the mesh; putting
    /// another child before it would break the preview.
    /// </summary>
    protected override MeshRenderer PreviewRenderer => Gun.Transform.GetChild(0).Object.GetComponent<MeshRenderer>()!;

    protected override void PlayShowEffects()
    {
        PlayShowSound();
        PlayShowMotion();
    }

    protected override void PlayShowSound() => Sound?.PlayEffect(Clips?.Gun_Fire);

    protected override void PlayShowMotion()
    {
        Bullet_Effect.Play();
        // The animation is optional: a gun without a player still sounds and emits its particles.
        Gun.GetComponent<AnimationPlayer>()?.Play("GunFireAnimation");
    }

    protected override void WritePick(GameManager manager, int skin) => manager.Gun_selected = skin;

    protected override string NextScene => SceneNames.Gameplay;

    protected override string BackScene => SceneNames.TrainSelection;

    public void isGunPurchased() => RefreshButtons();

    public void UnlockGun() => Buy();
}
