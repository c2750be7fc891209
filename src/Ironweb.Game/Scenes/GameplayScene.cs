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
using Ironweb.Game.Audio;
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

    public static void Build(Scene scene, GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        var levels = session.Levels;
        var selected = Math.Clamp(GameManager.instance?.LevelSelected ?? 0, 0, levels.Length - 1);
        // The selected level as the player's difficulty tunes it.
        var data = levels[selected].At(PcSettings.Of(scene.Engine).Difficulty);
        // Interaction and shots look for solid things; trigger zones are not in the way.
        scene.QueriesHitTriggers = false;

        var skins = SkinMaterials.Shipped;
        LevelPlace.Build(scene, data, session.MergesStandingScenery);

        var player = BuildPlayer(scene, out var view, out var carryPoint, out var shakeCamera);
        var hud = GameplayHud.Build(scene, session.Data);
        TimeHandler.PrepareTexts(data.Time);
        GateControls(hud, player);

        var train = BuildPlayerTrain(scene, skins, player, data);
        var spider = BuildSpiderTrain(scene, data);
        var guidance = BuildGuidance(scene, player);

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

        var catalogue = scene.CreateObject("Levels");
        var context = new LevelContext(player, carryPoint, train, spider, catalogue);
        for (var i = 0; i < levels.Length; i++)
            controller.gameLevels.Add(LevelRecords.Build(i == selected ? data : levels[i], context, i == selected));

        WireGuns(scene, hud, train, player, data.Tuning);
        BuildFeedback(scene, hud, view, spider, train, data.Tuning);
        ProbeOutline.Build(hud.Root);
        hud.Ui.UI_Camera = BuildOverviewCamera(scene, data);
        scene.CreateObject("LevelSoundCues").AddComponent(new LevelSoundCues { Spider = spider, PlayerTrain = train.Root, Captions = SoundCaptions.Build(hud.Root) });
        scene.CreateObject("GameplayController").AddComponent(controller);
        // The spider and the guns stand hidden until play lets them loose: their colliders find the grid's room ready.
        scene.Engine.Physics.MakeRoomAhead();
    }

    /// <summary>
    /// Builds the player and leaves it hidden. The view is the eye camera's object, the carry point
    /// hangs under it, and the shake camera is a separate object under the camera rig, so it can
    /// move without turning the view.
    /// </summary>
    private static SceneObject BuildPlayer(Scene scene, out SceneObject view, out SceneObject carryPoint, out SceneObject shakeCamera)
    {
        var player = PlayerRig.Build(scene, "Player", Vector3.Zero);
        player.Tag = EnterTrainHandler.OnFootTag;
        // The player's own mouse settings from the settings panel.
        PcSettings.ApplyTo(player.GetComponent<FirstPersonController>()!);
        view = player.Transform.ChildAt(PlayerRig.ViewPath)!.Object;
        // Uses the same field of view and clip distances as the shake camera below, so changing
        // from one to the other does not change the zoom. Keep the two in step.
        var camera = view.AddComponent(new Camera { FieldOfView = PcSettings.Of(scene.Engine).Controls.FieldOfView, Near = 0.05f, Far = 600f });
        var ears = view.AddComponent<SoundListener>();
        // The switch rule must hold from the scene's first moment, and the view stays hidden until
        // the opening cinematic has played: the rule sits on an object that is always shown.
        scene.CreateObject("SoundSwitches").AddComponent(new SoundHandler { GData = GameSession.Of(scene.Engine).Data, Listener = ears });
        // The death sound plays when its player is switched on.
        player.AddComponent(new AudioPlayer { Clip = SoundLibrary.Get(SoundLibrary.Death), PlayOnShown = true, Enabled = false });

        player.AddComponent<PlayerHandlerScript>();
        player.AddComponent(new BlobShadow { Width = 0.42f, Length = 0.36f });
        carryPoint = view.AddChild("CarryPoint");
        // A little to the side, below the eye and in front of it. As a child of the view, a
        // carried item turns with the player's look.
        carryPoint.Transform.LocalPosition = new Vector3(0.35f, -0.45f, 0.9f);

        var rig = player.Transform.ChildAt(PlayerRig.CameraRigPath)!.Object;
        shakeCamera = rig.AddChild("CameraShakeEffect");
        // Camera priorities rise through this scene: 10 here, 20 for the guidance and 50 for the
        // overview. Each of these cameras starts hidden and so has no effect until it is shown.
        shakeCamera.AddComponent(new Camera { FieldOfView = PcSettings.Of(scene.Engine).Controls.FieldOfView, Near = 0.05f, Far = 600f, Priority = 10 });
        shakeCamera.AddComponent(new SphereCollider(0.2f) { BlocksNavigation = false });
        // Not kinematic and without gravity: a push moves the camera, it does not fall, and the
        // drag slows it down. The small collider keeps it a solid body but does not block
        // navigation.
        shakeCamera.AddComponent(new PhysicsBody { UseGravity = false, IsKinematic = false, Drag = 0.5f });
        shakeCamera.SetShown(false);

        player.SetShown(false);
        return player;
    }

    /// <summary>
    /// Puts a gate on each hint plate, both acting on the same walker: the first for movement, the
    /// second with GatesMovement off for the jump. Hiding a plate therefore also affects the
    /// controls, not just the hint.
    /// </summary>
    private static void GateControls(GameplayHud.Parts hud, SceneObject player)
    {
        var walker = player.GetComponent<FirstPersonController>()!;
        hud.Joystick.AddComponent(new ControlsGate { Controller = walker, GatesMovement = true });
        hud.JumpButton.AddComponent(new ControlsGate { Controller = walker, GatesMovement = false });
    }

    private static PlayerTrainParts BuildPlayerTrain(Scene scene, SkinMaterials skins, SceneObject player, LevelData data)
    {
        var root = scene.CreateObject("PlayerTrain");
        var parts = PlayerTrain.Build(root, skins.Trains[0], skins.Guns[0]);
        root.AddComponent(new BlobShadow { Width = 2f, Length = 8.8f });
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
        root.AddComponent(new PlayerTrainAI { Enabled = false });
        root.AddComponent(new AudioPlayer { Clip = SoundLibrary.Get(SoundLibrary.TrainRunning), Loop = true, PlayOnShown = true, Spatial = true, Enabled = false, MinDistance = 6f, MaxDistance = 90f });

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

    /// <summary>
    /// Shared by both trains. Returns a fresh list, empty if there are no colliders, and includes
    /// those on hidden objects.
    /// </summary>
    private static List<Collider> CollidersUnder(SceneObject root)
    {
        var colliders = new List<Collider>();
        root.GetComponentsInChildren(colliders, includeHidden: true);
        return colliders;
    }

    /// <summary>The two gun mounts on the train: the mount, the firing, the aiming, the shoot button.</summary>
    private static void WireGuns(Scene scene, GameplayHud.Parts hud, PlayerTrainParts train, SceneObject player, Tuning tuning)
    {
        var mask = Layers.AllRaycastable & ~(1 << Layers.NameToLayer(PlayerTrainLayer));
        var view = player.Transform.ChildAt(PlayerRig.ViewPath)!;
        Wire(train.MachineGunMount, train.MachineGun.Root, train.MachineGun.Muzzle, hud.ShootButton, flame: false);
        Wire(train.FlameGunMount, train.FlameGun.Root, train.FlameGun.Muzzle, hud.FlameButton, flame: true);

        void Wire(SceneObject mount, SceneObject gun, SceneObject muzzle, Ironweb.Engine.Interface.Button button, bool flame)
        {
            var gunPlace = view.Object.AddChild(flame ? "FlameGunPlace" : "GunPlace");
            // Low and out to the side, so the gun frames the aim below the crosshair instead of covering the view.
            gunPlace.Transform.LocalPosition = flame ? new Vector3(-0.42f, -0.92f, 1.55f) : new Vector3(0.42f, -0.95f, 1.2f);
            var effect = muzzle.AddComponent(new ParticleEmitter { Settings = flame ? ParticlePresets.MuzzleFlash with { BurstCount = 60, Lifetime = 0.6f, Speed = 9f } : ParticlePresets.MuzzleFlash });
            var shooting = mount.AddComponent(new ShootingHandler
            {
                Bullet_Effect = effect,
                GunSound = SoundLibrary.Get(flame ? SoundLibrary.FlameGun : SoundLibrary.Gunshot),
                layerMask = mask,
                impact_Affect = () => ImpactEffect(scene),
                animationSpeed = tuning.HitAnimationSpeed,
                agentSpeed = tuning.HitAgentSpeed,
                enemyHealth = tuning.HitHealth,
                Bullet__Range = tuning.GunRange,
                delayAfterFire = tuning.GunCoolDown,
                Enabled = false,
            });
            shooting.MakeAhead();
            if (flame)
                mount.AddComponent(new FlameGun { player = player, positionToShoot = train.ShootingSpot, Gun = gun, GunNewPosition = gunPlace, joystick = hud.Joystick, jumpbutton = hud.JumpButton });
            else
                mount.AddComponent(new GunScript { player = player, positionToShoot = train.ShootingSpot, Gun = gun, GunNewPosition = gunPlace, joystick = hud.Joystick, jumpbutton = hud.JumpButton });
            // Aiming by dragging belongs to the manned gun; on foot the mouse looks around.
            mount.AddComponent(new GunCameraMovement { Gun_Rotation = view, minRotationX = -35f, maxRotationX = 25f, minRotationY = 100f, maxRotationY = 260f, mouseSensitivity = 1f, Heading = train.Root.Transform, Enabled = false });
            var hold = button.Object.AddComponent(new HoldToFire { Gun = shooting });
            button.OnClick = hold.Pulse;
        }
    }

    /// <summary>A burst of sparks where a shot lands; it lives two seconds.</summary>
    private static SceneObject ImpactEffect(Scene scene)
    {
        var impact = scene.CreateObject("Impact");
        impact.AddComponent(new ParticleEmitter { Settings = ParticlePresets.ImpactSparks with { PlayOnShow = true } });
        return impact;
    }

    /// <summary>The feedback of picks and hits: the flying item and its note, the spider's flash and sparks, the hit marker, the health bar.</summary>
    private static void BuildFeedback(Scene scene, GameplayHud.Parts hud, SceneObject view, SceneObject spider, PlayerTrainParts train, Tuning tuning)
    {
        var feedback = scene.CreateObject("PlayerFeedback").AddComponent(new PlayerFeedback { View = view });
        var marker = HitMarker.Build(hud.Root);
        var note = PickupNote.Build(hud.Root);
        var flash = SpiderHitFlash.AddTo(spider);
        feedback.Picked += picked => note.Show(Content.LevelTexts.Note(Strings.StringTable.Of(scene.Engine), picked.Note));
        feedback.SpiderHit += hit =>
        {
            flash.Flash(hit.Point, hit.Normal);
            marker.Show(lethal: hit.HealthLeft <= 0f);
        };
        var bar = scene.CreateObject("SpiderHealthBar").AddComponent(new SpiderHealthBar
        {
            Spider = spider.GetComponent<SpiderTrainAI>()!,
            FullHealth = tuning.SpiderHealth,
        });
        bar.Guns.Add(train.MachineGunMount.GetComponent<ShootingHandler>()!);
        bar.Guns.Add(train.FlameGunMount.GetComponent<ShootingHandler>()!);
        SpiderHealthMeter.Build(hud.Root, bar, hud.Ui.objectivePanel.GetComponent<Ironweb.Engine.Interface.Panel>()!);
    }

    private static SceneObject BuildSpiderTrain(Scene scene, LevelData data)
    {
        var root = scene.CreateObject("SpiderTrain");
        var parts = SpiderTrain.Build(root);
        root.AddComponent(new BlobShadow { Width = 4.2f, Length = 6.5f, FadeHeight = 8f });
        parts.NightGlow.SetShown(IsNight(data.Look));
        foreach (var collider in CollidersUnder(root))
            collider.BlocksNavigation = false;
        root.AddComponent(new NavAgent { Speed = data.Tuning.SpiderSpeed, Acceleration = SpiderChase.Acceleration, AngularSpeed = 140f, StoppingDistance = 0f, FollowsGround = true });
        root.AddComponent(new AudioPlayer { Clip = SoundLibrary.Get(SoundLibrary.SpiderChase), Loop = true, Spatial = true, PlayOnShown = true, MinDistance = SpiderHeardFullWithin, MaxDistance = SpiderHeardTo, Rolloff = SpiderRolloff });
        var spider = new SpiderTrainAI
        {
            spiderhead = parts.Head,
            PetrolAudio = ModeSound(root, "PatrolSound", SoundLibrary.SpiderPatrol),
            ChaseAudio = ModeSound(root, "ChaseSound", SoundLibrary.SpiderChase),
            AttackAudio = ModeSound(root, "AttackSound", SoundLibrary.SpiderAttack),
            health = data.Tuning.SpiderHealth,
            KnockBack = data.Tuning.KnockBack,
        };
        var ground = LevelGround.Of(data);
        spider.Chase.SetArrival(data.SpiderArrival.Select(ground.Place));
        spider.Chase.LungeBoost = data.Tuning.LungeBoost;
        spider.Chase.PaceGap = data.Tuning.PaceGap;
        spider.Chase.LungeKeeps = data.Tuning.LungeKeeps;
        spider.Chase.LungeGrowth = data.Tuning.LungeGrowth;
        spider.Chase.LungeReach = data.Tuning.LungeReach;
        root.AddComponent(spider);
        root.SetShown(false);
        return root;
    }

    /// <summary>Below this brightness (0..1) of the sky the level is played in the dark.</summary>
    public const float NightSky = 0.2f;

    /// <summary>
    /// Weighs the sky's channels by how bright they look to the eye. The weights add up to 1, so
    /// white gives 1 and a grey of 0.1 gives 0.1, which is night. Pure blue gives 0.0722 and is
    /// night too, while a value equal to the limit is not.
    /// </summary>
    public static bool IsNight(LevelLook look)
    {
        ArgumentNullException.ThrowIfNull(look);
        var sky = ColorRgba.FromHex(look.Sky);
        return (0.2126f * sky.R) + (0.7152f * sky.G) + (0.0722f * sky.B) < NightSky;
    }

    /// <summary>The spider is heard at full level this close, and fades out only this far away: from anywhere it is let loose.</summary>
    public const float SpiderHeardFullWithin = 6f;
    public const float SpiderHeardTo = 200f;

    /// <summary>How fast the spider falls off with distance: gentler than inverse distance, so it is heard far off and still rises as it nears.</summary>
    public const float SpiderRolloff = 0.6f;

    private static AudioPlayer ModeSound(SceneObject spider, string name, string clip) =>
        spider.AddChild(name).AddComponent(new AudioPlayer
        {
            Clip = SoundLibrary.Get(clip), Loop = true, Spatial = true, PlayOnShown = true, Enabled = false,
            MinDistance = SpiderHeardFullWithin, MaxDistance = SpiderHeardTo, Rolloff = SpiderRolloff,
        });

    private static DestinationFinderManager BuildGuidance(Scene scene, SceneObject player)
    {
        var cameraForLookAt = scene.CreateObject("GuidanceCamera");
        cameraForLookAt.AddComponent(new Camera { FieldOfView = 60f, Priority = 20 });
        cameraForLookAt.SetShown(false);
        // The template is a function, so the manager can make further markers whenever it needs
        // them; the first is made below.
        var manager = new DestinationFinderManager
        {
            player = player,
            cameraForLookAt = cameraForLookAt,
            destinationFinderTemplate = () => GuidanceMarker.Create(scene),
        };
        // The marker play sends out first is made with the level, not when play starts.
        manager.finder = GuidanceMarker.Create(scene);
        scene.CreateObject("DestinationFinderManager").AddComponent(manager);
        return manager;
    }

    /// <summary>A camera high over the station, shown behind the outcome panels.</summary>
    private static SceneObject BuildOverviewCamera(Scene scene, LevelData data)
    {
        // Aims at the player's train, or at the player's start in a level without one.
        var camera = scene.CreateObject("UI_Camera");
        var ground = LevelGround.Of(data);
        var focus = ground.Place(data.PlayerTrain?.Position ?? data.Player.Position);
        // The offset puts the camera about 57 away along the ground and 22 up, so it looks down at
        // roughly 21 degrees. LookAt works from the current position and must come after this
        // line.
        camera.Transform.Position = focus + new Vector3(34f, 22f, -46f);
        camera.Transform.LookAt(focus);
        camera.AddComponent(new Camera { FieldOfView = 55f, Priority = 50 });
        camera.SetShown(false);
        return camera;
    }
}
