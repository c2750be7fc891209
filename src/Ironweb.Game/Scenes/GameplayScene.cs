using System.Numerics;
using Ironweb.Engine.Animation;
using Ironweb.Engine.Audio;
using Ironweb.Engine.Controllers;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Navigation;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Actors;
using Ironweb.Game.Content;
using Ironweb.Game.Content.Models;
using Ironweb.Game.Level;
using Ironweb.Game.State;

namespace Ironweb.Game.Scenes;

/// <summary>
/// The scene "Gameplay": the level controller with the catalogue of all ten levels, the player,
/// the player's train, the spider train, the guidance, the in-level interface, and the place of
/// the selected level (its ground, track, props, light and fog).
/// </summary>
public static class GameplayScene
{
    /// <summary>Layer of the player's own train: the gun's shots pass through it.</summary>
    public const string PlayerTrainLayer = "PlayerTrain";

    public static void Build(GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        var engine = GameEngine.Current;
        var levels = LevelCatalog.Shipped;
        var selected = Math.Clamp(GameManager.instance?.LevelSelected ?? 0, 0, levels.Length - 1);
        var data = levels[selected];
        // Interaction and shots look for solid things; trigger zones are not in the way.
        engine.Physics.QueriesHitTriggers = false;

        var skins = SkinMaterials.Shipped;
        LevelPlace.Build(data);

        var player = BuildPlayer(out var view, out var carryPoint, out var shakeCamera);
        var hud = GameplayHud.Build(session.Data);
        GateControls(hud, player);

        var train = BuildPlayerTrain(skins, player, data);
        var spider = BuildSpiderTrain(data);
        var guidance = BuildGuidance(player);

        var controller = new GamePlayHandler
        {
            player = player,
            playerCamera = view,
            playerTrain = train.Root,
            spiderTrain = spider,
            gun = train.MachineGunMount,
            PlayerCamera = view,
            CameraShakeEffect = shakeCamera,
            FadeImage = hud.Root.FindChild("FadeImage")!,
            trains_mat = skins.Trains,
            Gun_mat = skins.Guns,
            gun_polysurface = train.GunSkinRenderer.Object,
        };

        var catalogue = new SceneObject("Levels");
        var context = new LevelContext(player, carryPoint, train, spider, catalogue);
        for (var i = 0; i < levels.Length; i++)
            controller.gameLevels.Add(LevelRecords.Build(levels[i], context, i == selected));

        WireGuns(hud, train, player, data.Tuning);
        hud.Ui.UI_Camera = BuildOverviewCamera(data);
        new SceneObject("GameplayController").AddComponent(controller);
        _ = guidance;
    }

    private static SceneObject BuildPlayer(out SceneObject view, out SceneObject carryPoint, out SceneObject shakeCamera)
    {
        var player = PlayerRig.Build("Player", Vector3.Zero);
        player.Tag = EnterTrainHandler.OnFootTag;
        // The player's own mouse settings from the settings panel.
        PcSettings.ApplyTo(player.GetComponent<FirstPersonController>()!);
        view = player.Transform.ChildAt(PlayerRig.ViewPath)!.Object;
        var camera = view.AddComponent(new Camera { FieldOfView = 70f, Near = 0.05f, Far = 600f });
        _ = camera;
        view.AddComponent<SoundListener>();
        // The death sound plays when its player is switched on.
        player.AddComponent(new AudioPlayer { Clip = SoundLibrary.Get(SoundLibrary.Death), PlayOnShown = true, Enabled = false });

        player.AddComponent<PlayerHandlerScript>();
        carryPoint = view.AddChild("CarryPoint");
        carryPoint.Transform.LocalPosition = new Vector3(0.35f, -0.45f, 0.9f);

        var rig = player.Transform.ChildAt(PlayerRig.CameraRigPath)!.Object;
        shakeCamera = rig.AddChild("CameraShakeEffect");
        shakeCamera.AddComponent(new Camera { FieldOfView = 70f, Near = 0.05f, Far = 600f, Priority = 10 });
        shakeCamera.AddComponent(new SphereCollider(0.2f) { BlocksNavigation = false });
        shakeCamera.AddComponent(new PhysicsBody { UseGravity = false, IsKinematic = false, Drag = 0.5f });
        shakeCamera.SetShown(false);

        player.SetShown(false);
        return player;
    }

    private static void GateControls(GameplayHud.Parts hud, SceneObject player)
    {
        var walker = player.GetComponent<FirstPersonController>()!;
        hud.Joystick.AddComponent(new ControlsGate { Controller = walker, GatesMovement = true });
        hud.JumpButton.AddComponent(new ControlsGate { Controller = walker, GatesMovement = false });
    }

    private static PlayerTrainParts BuildPlayerTrain(SkinMaterials skins, SceneObject player, LevelData data)
    {
        var root = new SceneObject("PlayerTrain");
        var parts = PlayerTrain.Build(root, skins.Trains[0], skins.Guns[0]);
        var trainLayer = Layers.NameToLayer(PlayerTrainLayer);
        foreach (var collider in CollidersUnder(root))
        {
            collider.BlocksNavigation = false;
            collider.Object.Layer = trainLayer;
        }

        var agent = root.AddComponent(new NavAgent
        {
            Speed = data.Tuning.TrainSpeed,
            Acceleration = 8f,
            AngularSpeed = 60f,
            AutoBraking = false,
            FollowsGround = true,
            Enabled = false,
        });
        _ = agent;
        root.AddComponent(new PlayerTrainAI { Enabled = false });
        root.AddComponent(new AudioPlayer { Clip = SoundLibrary.Get(SoundLibrary.TrainRunning), Loop = true, PlayOnShown = true, Spatial = true, Enabled = false });

        var zone = parts.BoardingZone;
        zone.AddComponent(new EnterTrainHandler { FPS_Player = player, TrainLeverCollider = parts.LeverHandle });
        parts.LeverHandle.GetComponent<BoxCollider>()!.Enabled = false;
        parts.LeverHandle.Layer = Layers.Default;
        parts.LeverHandle.AddComponent(new TrainLever
        {
            lever = parts.LeverPivot,
            rotation = new Vector3(-60f, 0f, 0f),
            playerTrain = root,
            TrainTrigger = parts.TrainTrigger,
        });
        parts.LeverPivot.AddComponent(new AudioPlayer { Clip = SoundLibrary.Get(SoundLibrary.Lever), PlayOnShown = true, Enabled = false });
        parts.TrainTrigger.Tag = LevelEndTriggerHandler.TrainTag;
        parts.TrainTrigger.GetComponent<BoxCollider>()!.Enabled = false;

        // The flame gun rides along only where a level shows it.
        parts.FlameGun.Root.SetShown(false);

        var sparkle = parts.SparklePoint.AddChild("sparkle");
        sparkle.AddComponent(new ParticleEmitter { Settings = ParticlePresets.Sparkle with { PlayOnShow = true } });
        sparkle.SetShown(false);

        root.SetShown(false);
        return parts;
    }

    private static List<Collider> CollidersUnder(SceneObject root)
    {
        var colliders = new List<Collider>();
        root.GetComponentsInChildren(colliders, includeHidden: true);
        return colliders;
    }

    /// <summary>The two gun mounts on the train: the mount, the firing, the aiming, the shoot button.</summary>
    private static void WireGuns(GameplayHud.Parts hud, PlayerTrainParts train, SceneObject player, Tuning tuning)
    {
        var mask = Layers.AllRaycastable & ~(1 << Layers.NameToLayer(PlayerTrainLayer));
        var view = player.Transform.ChildAt(PlayerRig.ViewPath)!;
        Wire(train.MachineGunMount, train.MachineGun.Root, train.MachineGun.Muzzle, hud.ShootButton, flame: false);
        Wire(train.FlameGunMount, train.FlameGun.Root, train.FlameGun.Muzzle, hud.FlameButton, flame: true);

        void Wire(SceneObject mount, SceneObject gun, SceneObject muzzle, Ironweb.Engine.Interface.Button button, bool flame)
        {
            var gunPlace = view.Object.AddChild(flame ? "FlameGunPlace" : "GunPlace");
            gunPlace.Transform.LocalPosition = flame ? new Vector3(-0.45f, -0.7f, 1.15f) : new Vector3(0.45f, -0.7f, 1.15f);
            var effect = muzzle.AddComponent(new ParticleEmitter { Settings = flame ? ParticlePresets.MuzzleFlash with { BurstCount = 60, Lifetime = 0.6f, Speed = 9f } : ParticlePresets.MuzzleFlash });
            var shooting = mount.AddComponent(new ShootingHandler
            {
                Bullet_Effect = effect,
                GunSound = SoundLibrary.Get(flame ? SoundLibrary.FlameGun : SoundLibrary.Gunshot),
                layerMask = mask,
                impact_Affect = ImpactEffect,
                animationSpeed = tuning.HitAnimationSpeed,
                agentSpeed = tuning.HitAgentSpeed,
                enemyHealth = tuning.HitHealth,
                Bullet__Range = tuning.GunRange,
                delayAfterFire = tuning.GunCoolDown,
                Enabled = false,
            });
            if (flame)
                mount.AddComponent(new FlameGun { player = player, positionToShoot = train.ShootingSpot, Gun = gun, GunNewPosition = gunPlace, joystick = hud.Joystick, jumpbutton = hud.JumpButton });
            else
                mount.AddComponent(new GunScript { player = player, positionToShoot = train.ShootingSpot, Gun = gun, GunNewPosition = gunPlace, joystick = hud.Joystick, jumpbutton = hud.JumpButton });
            // Aiming by dragging belongs to the manned gun; on foot the mouse looks around.
            mount.AddComponent(new GunCameraMovement { Gun_Rotation = view, minRotationX = -35f, maxRotationX = 25f, minRotationY = 100f, maxRotationY = 260f, mouseSensitivity = 60f, Heading = train.Root.Transform, Enabled = false });
            var hold = button.Object.AddComponent(new HoldToFire { Gun = shooting });
            button.OnClick = hold.Pulse;
        }
    }

    /// <summary>A burst of sparks where a shot lands; it lives two seconds.</summary>
    private static SceneObject ImpactEffect()
    {
        var impact = new SceneObject("Impact");
        impact.AddComponent(new ParticleEmitter { Settings = ParticlePresets.ImpactSparks with { PlayOnShow = true } });
        return impact;
    }

    private static SceneObject BuildSpiderTrain(LevelData data)
    {
        var root = new SceneObject("SpiderTrain");
        var parts = SpiderTrain.Build(root);
        foreach (var collider in CollidersUnder(root))
            collider.BlocksNavigation = false;
        root.AddComponent(new NavAgent { Speed = data.Tuning.SpiderSpeed, Acceleration = 6f, AngularSpeed = 140f, StoppingDistance = 0f, FollowsGround = true });
        root.AddComponent(new AudioPlayer { Clip = SoundLibrary.Get(SoundLibrary.SpiderChase), Loop = true, Spatial = true, PlayOnShown = true });
        var spider = new SpiderTrainAI
        {
            spiderhead = parts.Head,
            PetrolAudio = ModeSound(root, "PatrolSound", SoundLibrary.SpiderPatrol),
            ChaseAudio = ModeSound(root, "ChaseSound", SoundLibrary.SpiderChase),
            AttackAudio = ModeSound(root, "AttackSound", SoundLibrary.SpiderAttack),
            health = data.Tuning.SpiderHealth,
        };
        root.AddComponent(spider);
        root.SetShown(false);
        return root;
    }

    private static AudioPlayer ModeSound(SceneObject spider, string name, string clip) =>
        spider.AddChild(name).AddComponent(new AudioPlayer { Clip = SoundLibrary.Get(clip), Loop = true, Spatial = true, PlayOnShown = true, Enabled = false });

    private static DestinationFinderManager BuildGuidance(SceneObject player)
    {
        var cameraForLookAt = new SceneObject("GuidanceCamera");
        cameraForLookAt.AddComponent(new Camera { FieldOfView = 60f, Priority = 20 });
        cameraForLookAt.SetShown(false);
        var manager = new DestinationFinderManager
        {
            player = player,
            cameraForLookAt = cameraForLookAt,
            destinationFinderTemplate = GuidanceMarker.Create,
        };
        new SceneObject("DestinationFinderManager").AddComponent(manager);
        return manager;
    }

    /// <summary>A camera high over the station, shown behind the outcome panels.</summary>
    private static SceneObject BuildOverviewCamera(LevelData data)
    {
        var camera = new SceneObject("UI_Camera");
        var ground = LevelGround.Of(data);
        var focus = ground.Place(data.PlayerTrain?.Position ?? data.Player.Position);
        camera.Transform.Position = focus + new Vector3(34f, 22f, -46f);
        camera.Transform.LookAt(focus);
        camera.AddComponent(new Camera { FieldOfView = 55f, Priority = 50 });
        camera.SetShown(false);
        return camera;
    }
}
