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
        var camera = MenuKit.Camera(scene, "IntroCamera", new Vector3(8f, 3f, -30f), TrainStart, 50f);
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
        var asset = BuildTimeline(camera, train, spider, riders, timeline);
        director.AddComponent(new TimelineDirector { Asset = asset });
        director.AddComponent<PlayOnFirstFrame>();

        BuildInterface(scene, timeline);
    }

    private static Vector3 TrainAt(float t) => TrainStart + new Vector3(0f, 0f, TrainSpeed * t);

    private static TimelineAsset BuildTimeline(SceneObject camera, SceneObject train, SceneObject spider, SceneObject[] riders, FirstTimePlayedTimeLine timeline)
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

        // The riders sit in the train until the impact throws them clear to the right of the line.
        for (var i = 0; i < riders.Length; i++)
        {
            var seat = Riders[i].Seat;
            var thrownFrom = TrainAt(ImpactTime) + seat;
            var landed = new Vector3(4.5f + (i * 1.3f), 0f, thrownFrom.Z + 3f + i);
            var track = asset.AddTransformTrack(riders[i]);
            track.UseLocal = true;
            track.AddKey(0f, seat, Vector3.Zero, Ease.Hold)
                .AddKey(ImpactTime, seat, Vector3.Zero, Ease.Hold)
                .AddKey(ImpactTime + 0.05f, thrownFrom, Vector3.Zero, Ease.Hold)
                .AddKey(ImpactTime + 0.5f, (thrownFrom + landed) * 0.5f + new Vector3(0f, 2f, 0f), new Vector3(0f, 40f, 0f), Ease.Out)
                .AddKey(ImpactTime + 1.1f, landed, new Vector3(0f, -30f, 0f), Ease.In);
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
        asset.AddSignal(Length, timeline, nameof(FirstTimePlayedTimeLine.OnTimeLineComplete));
        return asset;
    }

    private static Quaternion Look(Vector3 from, Vector3 to) => MathEx.LookRotation(Vector3.Normalize(to - from), Vector3.UnitY);

    private static void BuildInterface(Scene scene, FirstTimePlayedTimeLine timeline)
    {
        // Letterbox bars make it read as a cut scene.
        var top = Ui.Panel(scene, "LetterboxTop", Anchor.StretchTop, Vector2.Zero, new Vector2(0f, 64f), ColorRgba.Black);
        top.CornerRadius = 0f;
        var bottom = Ui.Panel(scene, "LetterboxBottom", Anchor.StretchBottom, Vector2.Zero, new Vector2(0f, 64f), ColorRgba.Black);
        bottom.CornerRadius = 0f;
        var caption = Ui.Text(top.Object, "Caption", "SOMEWHERE ON THE IRONWEB LINE...", Anchor.Left, new Vector2(40f, 0f), new Vector2(700f, 32f), 20f, TextAlign.Left, UiTheme.TextDim);
        caption.Bold = true;
        var skip = UiTheme.Secondary(Ui.Button(bottom.Object, "Skip", "SKIP", Anchor.Right, new Vector2(-32f, 0f), new Vector2(170f, 46f), timeline.OnTimeLineComplete, Key.Escape));
        skip.Icon = IconKind.ArrowRight;
        skip.FontSize = 20f;
        // Enter presses the focused button, and the focus starts on this one.
        skip.IsMainAction = true;
        Ui.Text(bottom.Object, "SkipHint", "Enter also skips", Anchor.Right, new Vector2(-220f, 0f), new Vector2(220f, 28f), 16f, TextAlign.Right, UiTheme.TextDim);
    }

    /// <summary>Starts the intro on the scene's first frame.</summary>
    private sealed class PlayOnFirstFrame : Component
    {
        protected override void OnFirstFrame() => GetComponent<TimelineDirector>()!.Play();
    }
}
