/*
 * Checks the object trees that PlayerTrain.Build and MountedGun.Build assemble: which child
 * carries which material, where mounts, lever and zone sit, and that they work with physics and
 * animation. Each test resets the engine, hands a bare root object to a builder and reads the
 * parts it returns. Layout and raycast checks run no frames, while the walking and recoil tests
 * wrap the engine in a HeadlessHost and step it. The two skins are shared and compared by
 * reference, so a builder that copied a material would fail.
 */
using System.Numerics;
using Ironweb.Engine.Animation;
using Ironweb.Engine.Controllers;
using Ironweb.Engine.Input;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Content.Models;

namespace Ironweb.Game.Tests.Content.Models;

public sealed class TrainAndGunTests
{
    /// <summary>
    /// Two distinct materials let the reference checks tell which skin reached which renderer; one
    /// shared material would hide a swap.
    /// </summary>
    private static readonly Material HullSkin = Material.Solid(new ColorRgba(0.1f, 0.5f, 0.2f), "TestHull");
    private static readonly Material GunSkin = Material.Solid(new ColorRgba(0.6f, 0.6f, 0.1f), "TestGun");

    [Fact]
    public void The_train_keeps_its_skin_on_the_body_s_first_child_and_its_guns_take_the_gun_skin()
    {
        var engine = GameEngine.Reset();
        var root = engine.CreateObject("PlayerTrain");
        var parts = PlayerTrain.Build(root, HullSkin, GunSkin);

        // Child order is part of what is tested: the body must be the root's first child and the
        // hull the body's first, so inserting another child ahead of either one fails here.
        var body = root.Transform.GetChild(0).Object;
        Assert.Equal("Body", body.Name);
        var hull = body.Transform.GetChild(0).Object;
        Assert.Equal("Hull", hull.Name);
        Assert.Same(parts.HullRenderer, hull.GetComponent<MeshRenderer>());
        Assert.Same(HullSkin, parts.HullRenderer.Material);
        Assert.Same(GunSkin, parts.GunSkinRenderer.Material);
        Assert.Same(GunSkin, parts.FlameGun.SkinRenderer.Material);
        // The renderer that takes the gun skin must sit on the first child of the machine gun's
        // root, the same rule the gun test below checks on a gun built alone.
        Assert.Same(parts.MachineGun.Root.Transform.GetChild(0).Object, parts.GunSkinRenderer.Object);
        Assert.True(parts.MachineGun.Root.Transform.IsChildOf(parts.MachineGunMount.Transform));
        Assert.True(parts.FlameGun.Root.Transform.IsChildOf(parts.FlameGunMount.Transform));

        // The lever's pivot only turns; everything visible hangs below it.
        Assert.Empty(parts.LeverPivot.Components);
        Assert.True(parts.LeverHandle.Transform.IsChildOf(parts.LeverPivot.Transform));
        Assert.Same(root, parts.BoardingZone.Parent);
        Assert.Same(root, parts.TrainTrigger.Parent);
        Assert.True(parts.BoardingZone.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.False(parts.LeverCollider.IsTrigger);

        // It drives away from where the navigation was baked.
        var colliders = new List<Collider>();
        root.GetComponentsInChildren(colliders);
        // Assert.All passes on an empty list, so the list is first shown to hold something.
        Assert.NotEmpty(colliders);
        Assert.All(colliders, c => Assert.False(c.BlocksNavigation, c.Object.Name));
    }

    [Fact]
    public void The_deck_holds_a_player_up_at_floor_height_and_the_boarding_zone_covers_someone_standing_there()
    {
        var engine = GameEngine.Reset();
        var root = engine.CreateObject("PlayerTrain");
        // The root is moved and turned a quarter before Build runs, so a part placed in world
        // coordinates rather than relative to the root would miss the deck and fail below.
        root.Transform.Position = new Vector3(10f, 0f, 5f);
        root.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var parts = PlayerTrain.Build(root, HullSkin, GunSkin);
        var standing = parts.Deck.Transform.Position + new Vector3(0f, 3f, 0f);

        // The ray starts 3 above the deck's origin and is 5 long, so it can reach 2 below it. The
        // deck must be the first thing hit, so nothing solid may hang over that spot.
        Assert.True(engine.Physics.Raycast(standing, -Vector3.UnitY, out var down, 5f));
        Assert.Same(parts.Deck, down.Object);
        Assert.InRange(down.Point.Y, 1.1f, 1.3f);

        var (min, max) = parts.BoardingZone.GetComponent<BoxCollider>()!.Bounds;
        // Two points stand in for a whole person: with the floor hit at 1.2, the feet are tested
        // at 1.3 and the head at 3.0, so the zone has to be tall as well as wide enough.
        var feet = down.Point + new Vector3(0f, 0.1f, 0f);
        var head = down.Point + new Vector3(0f, 1.8f, 0f);
        foreach (var p in new[] { feet, head })
            Assert.True(p.X > min.X && p.Y > min.Y && p.Z > min.Z && p.X < max.X && p.Y < max.Y && p.Z < max.Z, $"{p} is outside the boarding zone");
    }

    [Fact]
    public void A_player_walking_in_from_the_boarding_point_climbs_the_steps_onto_the_deck()
    {
        var engine = GameEngine.Reset();
        var host = new HeadlessHost(engine);
        var root = engine.CreateObject("PlayerTrain");
        var parts = PlayerTrain.Build(root, HullSkin, GunSkin);
        // Starting at height zero proves that the walk has to climb; a raised boarding point would
        // make the steps pointless to test.
        Assert.Equal(0f, parts.BoardingPoint.Transform.Position.Y);

        var player = PlayerRig.Build(engine.Scenes.Active, "Player", parts.BoardingPoint.Transform.Position);
        var walker = player.GetComponent<FirstPersonController>()!;
        var toDeck = parts.Deck.Transform.Position - parts.BoardingPoint.Transform.Position;
        // Atan2 takes X first, so a yaw of 0 looks along +Z and a deck lying straight along +X
        // gives 90 degrees.
        walker.Yaw = MathF.Atan2(toDeck.X, toDeck.Z) * MathEx.Rad2Deg;
        engine.Input.FeedKey(Key.W, true);
        // About three and a half metres: up the steps and to the middle of the deck.
        host.RunSeconds(0.9);
        engine.Input.FeedKey(Key.W, false);
        // Half a second without a key lets the walker come to rest before its height is compared
        // with the deck top, where only 0.05 either way is allowed.
        host.RunSeconds(0.5);

        Assert.InRange(player.Transform.Position.Y, PlayerTrain.DeckTop - 0.05f, PlayerTrain.DeckTop + 0.05f);
        var (min, max) = parts.BoardingZone.GetComponent<BoxCollider>()!.Bounds;
        var feet = player.Transform.Position + new Vector3(0f, 0.1f, 0f);
        Assert.True(feet.X > min.X && feet.X < max.X && feet.Z > min.Z && feet.Z < max.Z && feet.Y > min.Y, $"{feet} is not aboard");
    }

    [Fact]
    public void Standing_on_the_shooting_spot_one_faces_back_over_the_guns_and_reaches_the_lever_and_mounts()
    {
        var engine = GameEngine.Reset();
        var root = engine.CreateObject("PlayerTrain");
        var parts = PlayerTrain.Build(root, HullSkin, GunSkin);
        // For unit vectors a dot product above 0.99 means the spot faces within about 8 degrees of
        // straight back.
        Assert.True(Vector3.Dot(parts.ShootingSpot.Transform.Forward, -root.Transform.Forward) > 0.99f);
        // The root is not turned in this test, so the train's rear is -Z in the world and the
        // muzzle must lie more than 0.5 further that way than the gun's root.
        Assert.True(Vector3.Dot(parts.MachineGun.Muzzle.Transform.Position - parts.MachineGun.Root.Transform.Position, -Vector3.UnitZ) > 0.5f);

        var eye = parts.ShootingSpot.Transform.Position + new Vector3(0f, 1.6f, 0f);
        foreach (var mount in new[] { parts.MachineGunMount, parts.FlameGunMount })
        {
            var target = mount.GetComponent<BoxCollider>()!.WorldCenter;
            // The ray from eye height must meet the mount itself first; a gun part or rail with a
            // collider in between would be returned instead and fail the next check.
            Assert.True(engine.Physics.Raycast(eye, target - eye, out var hit, 4f));
            Assert.Same(mount, hit.Object);
        }

        var handle = parts.LeverHandle.Transform.Position;
        // The start is slightly aside, above and 2 behind the handle, about 2.07 away, well within
        // the ray's length of 4.
        var from = handle + new Vector3(0.2f, 0.5f, -2f);
        Assert.True(engine.Physics.Raycast(from, handle - from, out var lever, 4f));
        Assert.Same(parts.LeverHandle, lever.Object);
        parts.LeverCollider.Enabled = false;
        // With its collider off the handle must let the ray through. The ray may still hit
        // something behind it, so only a hit on the handle itself counts as failure.
        Assert.False(engine.Physics.Raycast(from, handle - from, out lever, 4f) && lever.Object == parts.LeverHandle);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_gun_takes_its_skin_on_its_first_child_and_its_fire_clip_kicks_the_barrels_back_and_returns(bool flame)
    {
        var engine = GameEngine.Reset();
        var host = new HeadlessHost(engine);
        var root = engine.CreateObject("Gun");
        var gun = MountedGun.Build(root, GunSkin, flame);

        Assert.Same(GunSkin, root.Transform.GetChild(0).Object.GetComponent<MeshRenderer>()!.Material);
        Assert.Same(gun.Player, root.GetComponent<AnimationPlayer>());
        Assert.True(gun.Muzzle.Transform.IsChildOf(root.Transform));
        // The root is never moved here, so the muzzle's world Z is also its distance ahead of the
        // gun's root.
        Assert.True(gun.Muzzle.Transform.Position.Z > 1f, "the muzzle sits at the barrel's far end");

        // Taken before the clip plays, as the barrels' own position changes while it runs.
        var rest = gun.Barrels.Transform.LocalPosition;
        gun.Player.Play(MountedGun.FireClip);
        // Three frames at 60 a second are 0.05 seconds, by which time the barrels must already be
        // more than 0.02 back.
        host.RunFrames(3);
        Assert.True(gun.Barrels.Transform.LocalPosition.Z < rest.Z - 0.02f, "the barrels recoil");
        host.RunSeconds(0.5);
        Assert.False(gun.Player.IsPlaying);
        // The comparison is exact, so the clip has to end on the rest position and not merely near
        // it; otherwise repeated shots could make the barrels creep.
        Assert.Equal(rest, gun.Barrels.Transform.LocalPosition);
    }
}
