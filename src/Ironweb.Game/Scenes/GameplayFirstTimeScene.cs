using System.Numerics;
using Ironweb.Engine.Input;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;
using Ironweb.Engine.Rendering;
using Ironweb.Engine.Timeline;
using Ironweb.Game.Content;
using Ironweb.Game.State;

namespace Ironweb.Game.Scenes;

/// <summary>
/// The first-play intro, about twelve seconds: three friends ride the player's train through the
/// dusk yard, the spider train charges up from behind and rams it at seven seconds, the wreck is
/// thrown off the line and the spider runs on. Skippable with Esc or Enter.
/// </summary>
public static class GameplayFirstTimeScene
{
    public const float Length = 12f;
    public const float ImpactTime = 7f;

    private const float TrainSpeed = 8f;
    private static readonly Vector3 TrainStart = new(0f, 0f, -20f);
    private static readonly Vector3 SpiderStart = new(0f, 0f, -75f);

    private static readonly (string Name, Vector3 Seat, ColorRgba Clothes, float Height)[] Riders =
    [
        ("boy", new Vector3(-0.7f, Content.Models.PlayerTrain.DeckTop, -5.2f), new ColorRgba(0.25f, 0.45f, 0.8f), 1.45f),
        ("girl", new Vector3(0.7f, Content.Models.PlayerTrain.DeckTop, -5.6f), new ColorRgba(0.85f, 0.3f, 0.45f), 1.45f),
        ("boyplayer", new Vector3(0f, Content.Models.PlayerTrain.DeckTop, -3f), new ColorRgba(0.3f, 0.6f, 0.3f), 1.8f),
    ];

    public static void Build(Scene scene, GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        MenuKit.DuskLighting(scene);
        // The cinematic moves the rig; the camera rides on it so that it can be jolted.
        var camera = scene.CreateObject("IntroCamera");
        camera.Transform.Position = new Vector3(8f, 3f, -30f);
        camera.Transform.LookAt(TrainStart);
        var lens = camera.AddChild("Lens");
        lens.AddComponent(new Camera { FieldOfView = 50f, Near = 0.1f, Far = 400f });
        MenuKit.AddListener(lens);
        var jolt = lens.AddComponent<CameraJolt>();
        var yard = MenuKit.RailYard(scene);
        // The wreck lands on the yard, so the ground is solid here.
        var floor = yard.AddChild("Floor");
        floor.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent(new BoxCollider(new Vector3(400f, 1f, 400f)));

        var hull = MenuKit.SkinMaterial(SkinCatalog.Shipped.TrainSkins[0]);
        var gun = MenuKit.SkinMaterial(SkinCatalog.Shipped.GunSkins[0]);
        var train = scene.CreateObject("player_train");
        train.Transform.Position = TrainStart;
        MenuModels.PlayerTrain(train, hull, gun);

        var dummy = train.AddChild("player_train_Dummy");
        MenuModels.PlayerTrain(dummy, hull, gun);
        dummy.AddComponent(new BoxCollider(new Vector3(2.9f, 2.6f, 16f), new Vector3(0f, 1.5f, 0f)));
        dummy.AddComponent(new PhysicsBody { Mass = 1f, AngularDrag = 0.5f, Friction = 0.8f });
        dummy.SetShown(false);

        var spider = scene.CreateObject("evil_train");
        spider.Transform.Position = SpiderStart;
        MenuModels.SpiderTrain(spider);

        var riders = new SceneObject[Riders.Length];
        for (var i = 0; i < Riders.Length; i++)
        {
            riders[i] = train.AddChild(Riders[i].Name);
            riders[i].Transform.LocalPosition = Riders[i].Seat;
            MenuModels.Person(riders[i], Riders[i].Clothes, Riders[i].Height);
        }

        var impact = BuildImpact(scene, dummy, jolt);

        var director = scene.CreateObject("Timeline");
        var timeline = director.AddComponent(new FirstTimePlayedTimeLine
        {
            player_train = train,
            player_train_Dummy = dummy,
            evil_train = spider,
            boy = riders[0],
            girl = riders[1],
            boyplayer = riders[2],
        });
        var asset = BuildTimeline(camera, train, spider, riders, timeline, impact);
        director.AddComponent(new TimelineDirector { Asset = asset });
        director.AddComponent<PlayOnFirstFrame>();

        BuildInterface(scene, timeline);
    }

    private static Vector3 TrainAt(float t) => TrainStart + new Vector3(0f, 0f, TrainSpeed * t);

    private static TimelineAsset BuildTimeline(SceneObject camera, SceneObject train, SceneObject spider, SceneObject[] riders, FirstTimePlayedTimeLine timeline, IntroImpact effects)
    {
        var asset = new TimelineAsset(Length, "FirstTimeIntro");
        asset.AddTransformTrack(train)
            .AddKey(0f, TrainAt(0f), Vector3.Zero, Ease.Linear)
            .AddKey(Length, TrainAt(Length), Vector3.Zero, Ease.Linear);

        // The spider gains on the train and strikes its tail at the impact, then runs on past the wreck.
        var strike = TrainAt(ImpactTime) + new Vector3(0f, 0f, -12f);
        asset.AddTransformTrack(spider)
            .AddKey(0f, SpiderStart, Vector3.Zero, Ease.Linear)
            .AddKey(ImpactTime, strike, Vector3.Zero, Ease.Linear)
            .AddKey(Length, strike + new Vector3(0f, 0f, 50f), Vector3.Zero, Ease.Out);

        // The riders sit in the train until the impact throws them: up, tumbling, over the line to
        // the left where the push sends the wreck, to land sprawled and roll to a stop.
        for (var i = 0; i < riders.Length; i++)
        {
            var seat = Riders[i].Seat;
            var thrownFrom = TrainAt(ImpactTime) + seat;
            var landed = new Vector3(-11f - (i * 1.8f), 0.2f, thrownFrom.Z + 2.5f + (i * 1.5f));
            var rolled = landed + new Vector3(-1.4f, 0f, 0.8f + (i * 0.3f));
            var spin = i % 2 == 0 ? 1f : -1f;
            var track = asset.AddTransformTrack(riders[i]);
            track.UseLocal = true;
            track.AddKey(0f, seat, Vector3.Zero, Ease.Hold)
                .AddKey(ImpactTime, seat, Vector3.Zero, Ease.Hold)
                .AddKey(ImpactTime + 0.02f, thrownFrom, Vector3.Zero, Ease.Hold)
                .AddKey(ImpactTime + 0.45f, ((thrownFrom + landed) * 0.5f) + new Vector3(0f, 2.6f + (i * 0.4f), 0f), new Vector3(-120f, 60f * spin, 90f * spin), Ease.Out)
                .AddKey(ImpactTime + 1f, landed, new Vector3(-90f, 120f * spin, 160f * spin), Ease.In)
                .AddKey(ImpactTime + 1.8f, rolled, new Vector3(-90f, 150f * spin, 270f * spin), Ease.Out);
        }

        var impact = TrainAt(ImpactTime);
        // From the right of the line, where the yard is open: the sheds stand on the left.
        asset.AddCameraTrack(camera)
            .AddKey(0f, new Vector3(9f, 3.5f, -40f), Look(new Vector3(9f, 3.5f, -40f), TrainAt(0f) + new Vector3(0f, 2f, 0f)))
            .AddKey(3f, new Vector3(11f, 5f, TrainAt(3f).Z - 16f), Look(new Vector3(11f, 5f, TrainAt(3f).Z - 16f), TrainAt(3f) + new Vector3(0f, 2f, -12f)))
            .AddKey(6.2f, new Vector3(16f, 5f, impact.Z - 12f), Look(new Vector3(16f, 5f, impact.Z - 12f), impact + new Vector3(0f, 2f, -8f)))
            .AddKey(8.5f, new Vector3(20f, 9f, impact.Z + 4f), Look(new Vector3(20f, 9f, impact.Z + 4f), impact + new Vector3(-4f, 1f, -4f)))
            .AddKey(Length, new Vector3(10f, 18f, impact.Z - 30f), Look(new Vector3(10f, 18f, impact.Z - 30f), impact + new Vector3(0f, 0f, 16f)));

        asset.AddSignal(ImpactTime, timeline, nameof(FirstTimePlayedTimeLine.AddForce));
        asset.AddSignal(ImpactTime, effects, nameof(IntroImpact.Strike));
        asset.AddSignal(Length, timeline, nameof(FirstTimePlayedTimeLine.OnTimeLineComplete));
        return asset;
    }

    /// <summary>The ram's effects: sparks and a dust cloud where it strikes, dust trailing the sliding wreck, the camera's jolt.</summary>
    private static IntroImpact BuildImpact(Scene scene, SceneObject wreck, CameraJolt jolt)
    {
        var effects = scene.CreateObject("Impact");
        var sparks = effects.AddChild("Sparks").AddComponent(new ParticleEmitter
        {
            Settings = ParticlePresets.ImpactSparks with { BurstCount = 90, Speed = 9f, SpreadDegrees = 110f, Lifetime = 0.9f, StartSize = 0.16f, MaxParticles = 160 },
        });
        sparks.Transform.LocalRotation = MathEx.Euler(-50f, 0f, 0f);
        var dust = effects.AddChild("Dust").AddComponent(new ParticleEmitter { Settings = DustCloud with { BurstCount = 40 } });
        dust.Transform.LocalRotation = MathEx.Euler(-90f, 0f, 0f);
        var trail = wreck.AddChild("Trail").AddComponent(new ParticleEmitter { Settings = DustCloud with { Rate = 26f, Duration = 2.2f, BurstCount = 0, SpawnRadius = 3f } });
        trail.Transform.LocalRotation = MathEx.Euler(-90f, 0f, 0f);
        return effects.AddComponent(new IntroImpact
        {
            Wreck = wreck,
            TrainVelocity = new Vector3(0f, 0f, TrainSpeed),
            Sparks = sparks,
            Dust = dust,
            Trail = trail,
            Jolt = jolt,
        });
    }

    /// <summary>Brown dust thrown up and hanging, drawn over what is behind it.</summary>
    private static readonly ParticleSettings DustCloud = new()
    {
        Lifetime = 2.4f,
        LifetimeVariation = 0.4f,
        Speed = 3f,
        SpeedVariation = 0.7f,
        SpreadDegrees = 75f,
        SpawnRadius = 1.5f,
        StartSize = 1.2f,
        EndSize = 4f,
        StartColor = new ColorRgba(0.55f, 0.45f, 0.34f, 0.75f),
        EndColor = new ColorRgba(0.6f, 0.52f, 0.42f, 0f),
        Gravity = new Vector3(0f, -0.6f, 0f),
        Drag = 1.2f,
        Additive = false,
        MaxParticles = 120,
    };

    private static Quaternion Look(Vector3 from, Vector3 to) => MathEx.LookRotation(Vector3.Normalize(to - from), Vector3.UnitY);

    private static void BuildInterface(Scene scene, FirstTimePlayedTimeLine timeline)
    {
        // Letterbox bars make it read as a cut scene.
        var top = Ui.Panel(scene, "LetterboxTop", Anchor.StretchTop, Vector2.Zero, new Vector2(0f, 64f), ColorRgba.Black);
        top.CornerRadius = 0f;
        var bottom = Ui.Panel(scene, "LetterboxBottom", Anchor.StretchBottom, Vector2.Zero, new Vector2(0f, 64f), ColorRgba.Black);
        bottom.CornerRadius = 0f;
        // On the right: a banner may take the top left corner.
        var caption = Ui.Text(top.Object, "Caption", Strings.StringTable.Of(top.Object.Engine)["intro.caption"], Anchor.Right, new Vector2(-40f, 0f), new Vector2(600f, 32f), 20f, TextAlign.Right, UiTheme.TextDim);
        caption.Bold = true;
        var skip = UiTheme.Secondary(Ui.Button(bottom.Object, "Skip", Strings.StringTable.Of(bottom.Object.Engine)["intro.skip"], Anchor.Right, new Vector2(-32f, 0f), new Vector2(170f, 46f), timeline.OnTimeLineComplete, Key.Escape));
        skip.Icon = IconKind.ArrowRight;
        skip.FontSize = 20f;
        // Enter presses the focused button, and the focus starts on this one.
        skip.IsMainAction = true;
        Ui.Text(bottom.Object, "SkipHint", Strings.StringTable.Of(bottom.Object.Engine)["intro.skipHint"], Anchor.Right, new Vector2(-220f, 0f), new Vector2(220f, 28f), 16f, TextAlign.Right, UiTheme.TextDim);
    }

    /// <summary>Starts the intro on the scene's first frame.</summary>
    private sealed class PlayOnFirstFrame : Component
    {
        protected override void OnFirstFrame() => GetComponent<TimelineDirector>()!.Play();
    }
}
