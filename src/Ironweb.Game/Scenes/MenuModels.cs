using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;

namespace Ironweb.Game.Scenes;

/// <summary>
/// The models the menu screens show, in one place, so the screens do not care how they are made.
/// All of them come from the model kit.
/// </summary>
public static class MenuModels
{
    /// <summary>The player's train, nose along +Z.</summary>
    public static void PlayerTrain(SceneObject root, Material hull, Material gun) => Content.Models.PlayerTrain.Build(root, hull, gun);

    /// <summary>The machine gun on its own, barrels along +Z; returns the muzzle for the flash.</summary>
    public static SceneObject MountedGun(SceneObject root, Material skin) => Content.Models.MountedGun.Build(root, skin, flame: false).Muzzle;

    /// <summary>The spider train, nose along +Z.</summary>
    public static void SpiderTrain(SceneObject root) => Content.Models.SpiderTrain.Build(root);

    /// <summary>A rider standing on the root: a grown-up, or a child when shorter than 1.5 m.</summary>
    public static void Person(SceneObject root, ColorRgba clothes, float height = 1.8f)
    {
        if (height < 1.5f)
            Content.Models.People.Child(root, "Figure", clothes);
        else
            Content.Models.People.Person(root, "Figure", clothes);
    }
}
