using System.Numerics;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;

namespace Ironweb.Engine.Controllers;

/// <summary>
/// Builds a first-person player. The hierarchy under the player object is fixed, so game code and
/// content can reach the view nodes by child index paths:
/// <code>
/// player                 FirstPersonController, CapsuleCollider (feet at the origin)
///   0 "CameraRig"        at eye height; turned by look (yaw and pitch)       path "0"
///     0 "View"           where the camera sits                               path "0/0"
///       0 "GunMountA"    first gun slot                                      path "0/0/0"
///       1 "GunMountB"    second gun slot                                     path "0/0/1"
/// </code>
/// </summary>
public static class PlayerRig
{
    public const string CameraRigPath = "0";
    public const string ViewPath = "0/0";
    public const string GunMountAPath = "0/0/0";
    public const string GunMountBPath = "0/0/1";

    /// <summary>Creates the player in <paramref name="scene"/> at <paramref name="feet"/> (world), optionally under a parent.</summary>
    public static SceneObject Build(Scene scene, string name, Vector3 feet, SceneObject? parent = null, float eyeHeight = 1.6f)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var player = parent?.AddChild(name) ?? scene.CreateObject(name);
        player.Transform.Position = feet;
        var rig = player.AddChild("CameraRig");
        rig.Transform.LocalPosition = new Vector3(0f, eyeHeight, 0f);
        var view = rig.AddChild("View");
        var mountA = view.AddChild("GunMountA");
        mountA.Transform.LocalPosition = new Vector3(0.25f, -0.25f, 0.5f);
        var mountB = view.AddChild("GunMountB");
        mountB.Transform.LocalPosition = new Vector3(-0.25f, -0.25f, 0.5f);

        var controller = new FirstPersonController { Rig = rig.Transform };
        player.AddComponent(controller);
        // The capsule lets triggers see the player; the walker itself ignores its own colliders,
        // and it is no navigation obstacle.
        player.AddComponent(new CapsuleCollider(controller.Radius, controller.Height, new Vector3(0f, controller.Height * 0.5f, 0f)) { BlocksNavigation = false });
        return player;
    }
}
