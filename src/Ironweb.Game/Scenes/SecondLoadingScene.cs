using System.Numerics;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;
using Ironweb.Game.State;

namespace Ironweb.Game.Scenes;

/// <summary>The loading screen between the menus and play: the yard at dusk, a turning ring, a filling bar and a tip.</summary>
public static class SecondLoadingScene
{
    /// <summary>How long the screen stands before play opens.</summary>
    public const float PlayWaitSeconds = 2f;

    /// <summary>How long it stands before the level selection, which has more to build.</summary>
    public const float SelectionWaitSeconds = 4f;

    /// <summary>The tips the card picks from ("loading.tip.0" …).</summary>
    private const int TipCount = 5;

    public static void Build(Scene scene, GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        MenuKit.DuskLighting(scene);
        MenuKit.Camera(scene, "LoadingCamera", new Vector3(3f, 2.6f, -15f), new Vector3(-1f, 1.8f, 20f), 50f);
        MenuKit.RailYard(scene);
        var train = scene.CreateObject("WaitingTrain");
        train.Transform.Position = new Vector3(0f, 0f, 8f);
        MenuModels.PlayerTrain(train, MenuKit.SkinMaterial(Content.SkinCatalog.Shipped.TrainSkins[0]), MenuKit.SkinMaterial(Content.SkinCatalog.Shipped.GunSkins[0]));

        var shade = Ui.Panel(scene, "Shade", Anchor.Stretch, Vector2.Zero, Vector2.Zero, new ColorRgba(0.02f, 0.02f, 0.04f, 0.4f));
        shade.CornerRadius = 0f;
        // Bottom left: this screen's big banner stands in the bottom right corner.
        var card = UiTheme.Window(Ui.Panel(scene, "LoadingCard", Anchor.BottomLeft, new Vector2(40f, -48f), new Vector2(760f, 170f)));
        var ring = Ui.Image(card.Object, "Spinner", Anchor.TopLeft, new Vector2(30f, 30f), new Vector2(56f, 56f), IconKind.None, UiTheme.Accent);
        ring.Shape = ImageShape.Circle;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.25f;
        ring.BackColor = new ColorRgba(0f, 0f, 0f, 0.45f);
        var t = session.Strings;
        var heading = Ui.Text(card.Object, "LoadingText", t["loading.label"], Anchor.TopLeft, new Vector2(106f, 28f), new Vector2(600f, 36f), 30f, TextAlign.Left, UiTheme.TextMain);
        heading.Bold = true;
        var tip = Ui.Text(card.Object, "Tip", t.Format("loading.tip", t["loading.tip." + scene.Engine.Random.Next(TipCount)]), Anchor.TopLeft, new Vector2(106f, 68f), new Vector2(620f, 30f), 19f, TextAlign.Left, UiTheme.TextDim);
        tip.Wrap = true;
        var holder = Ui.Panel(card.Object, "LoadingBar", Anchor.Bottom, new Vector2(0f, -26f), new Vector2(700f, 18f), UiTheme.PanelInset);
        holder.CornerRadius = 9f;
        var bar = Ui.Image(holder.Object, "Fill", Anchor.Stretch, Vector2.Zero, new Vector2(-6f, -6f), IconKind.None, UiTheme.Accent);
        bar.FillMethod = FillMethod.Horizontal;
        bar.CornerRadius = 6f;

        // Read before the handler's first frame clears the latch: the level selection waits longer than play.
        var wait = GameManager.instance?.mainMenu_to_modeSelection == true ? SelectionWaitSeconds : PlayWaitSeconds;
        var handler = scene.CreateObject("SecondLoadingHandler");
        handler.AddComponent(new SecondLoadingHandler { GData = session.Data });
        handler.AddComponent(new LoadingProgress { Ring = ring, Bar = bar, Seconds = wait });
    }

    /// <summary>Turns the ring and fills the bar over the wait, so the screen never looks stuck.</summary>
    private sealed class LoadingProgress : Component
    {
        public Image Ring = null!;
        public Image Bar = null!;
        public float Seconds = PlayWaitSeconds;
        private float _time;

        protected override void OnFrame()
        {
            _time += Clock.DeltaTime;
            Bar.FillAmount = Math.Clamp(_time / Seconds, 0f, 1f);
            Ring.FillAmount = 0.15f + (0.7f * (0.5f + (0.5f * MathF.Sin(_time * 5f))));
        }
    }
}
