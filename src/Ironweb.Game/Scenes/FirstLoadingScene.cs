/*
 * Builds the start-up scene in two passes over one scene and session. The first pass creates the
 * service objects, loads the settings and sets up the ads; the second lays out the yard, title,
 * loading bar and privacy dialog, then wires the bar and dialog to a FirstLoadingHandler. The
 * session ties the two together: its data record goes to both the store and the loading handler,
 * and its ad data to the game manager, the ad configuration and the mediation manager. The service
 * pass can also be called alone, which gives a scene the services without the loading screen.
 */
using System.Numerics;
using Ironweb.Engine.Audio;
using Ironweb.Engine.Input;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Game.Ads;
using Ironweb.Game.Audio;
using Ironweb.Game.Content;
using Ironweb.Game.State;

namespace Ironweb.Game.Scenes;

/// <summary>The game's first scene: the long-lived services and the start-up loading screen.</summary>
public static class FirstLoadingScene
{
    public static void Build(Scene scene, GameSession session)
    {
        // Services go first: a null session is rejected there before any object is created, and
        // the screen's texts are read only after PcSettings.Load has run.
        BuildServices(scene, session);
        BuildScreen(scene, session);
    }

    /// <summary>The yard at dusk behind the title, the filling bar, and the privacy notice (hidden until the first-run check).</summary>
    private static void BuildScreen(Scene scene, GameSession session)
    {
        var t = session.Strings;
        MenuKit.DuskLighting(scene);
        MenuKit.Camera(scene, "LoadingCamera", new Vector3(2f, 2.4f, -14f), new Vector3(-3f, 2.2f, 20f), 55f);
        MenuKit.RailYard(scene);

        var shade = Ui.Panel(scene, "Shade", Anchor.Stretch, Vector2.Zero, Vector2.Zero, new Engine.Rendering.ColorRgba(0.02f, 0.02f, 0.04f, 0.35f));
        shade.CornerRadius = 0f;
        var title = Ui.Text(scene, "GameTitle", t["game.title"], Anchor.Center, new Vector2(0f, -110f), new Vector2(900f, 120f), 110f, TextAlign.Center, UiTheme.TextMain);
        title.Bold = true;
        title.Shadow = true;
        title.Outline = true;
        var tagline = Ui.Text(scene, "Tagline", t["game.tagline"], Anchor.Center, new Vector2(0f, -28f), new Vector2(900f, 36f), 26f, TextAlign.Center, UiTheme.Accent);
        tagline.Bold = true;
        tagline.Shadow = true;

        var holder = Ui.Panel(scene, "LoadingBar", Anchor.Bottom, new Vector2(0f, -70f), new Vector2(640f, 26f), UiTheme.PanelInset);
        // Half the bar's 26 height, which makes its ends full half circles.
        holder.CornerRadius = 13f;
        holder.BorderWidth = 1.5f;
        holder.BorderColor = UiTheme.PanelBorder;
        // The size of -8 on a stretched image shrinks it against its holder: 640 by 26 becomes 632
        // by 18, so the radius of 9 set below is again half the height.
        var fill = Ui.Image(holder.Object, "FillImage", Anchor.Stretch, Vector2.Zero, new Vector2(-8f, -8f), IconKind.None, UiTheme.Accent);
        fill.FillMethod = FillMethod.Horizontal;
        // Starts empty; the handler created below receives this image's object as its FillImage.
        fill.FillAmount = 0f;
        fill.CornerRadius = 9f;
        var loading = Ui.Text(scene, "LoadingText", t["loading.label"], Anchor.Bottom, new Vector2(0f, -104f), new Vector2(640f, 30f), 20f, TextAlign.Center, UiTheme.TextDim);
        loading.Shadow = true;

        var (privacy, window) = MenuKit.Dialog(scene, "PrivacyPanel", t["privacy.heading"], new Vector2(640f, 360f));
        var notice = Ui.Text(window.Object, "Notice", t["privacy.notice"],
            Anchor.Top, new Vector2(0f, 96f), new Vector2(560f, 150f), 21f, TextAlign.Center, UiTheme.TextMain);
        notice.Wrap = true;
        // Created after the bar and the dialog, since it is handed both, and before the accept
        // button, whose click and Enter key are bound to its AcceptPrivacy method.
        var handler = scene.CreateObject("FirstLoadingHandler").AddComponent(new FirstLoadingHandler
        {
            GData = session.Data,
            FillImage = fill.Object,
            PrivacyPanel = privacy,
        });
        var accept = UiTheme.Primary(Ui.Button(window.Object, "AcceptPrivacy", t["privacy.accept"], Anchor.Bottom, new Vector2(0f, -30f), new Vector2(260f, 62f), handler.AcceptPrivacy, Key.Enter));
        accept.Icon = IconKind.Check;
    }

    /// <summary>The services that live from launch to quit: the game manager, the record's store and the ad mediation manager.</summary>
    public static void BuildServices(Scene scene, GameSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        var manager = scene.CreateObject("GameManager");
        var gameManager = manager.AddComponent(new GameManager { MData = session.Ads });

        var store = scene.CreateObject("PersistentDataManager");
        store.AddComponent(new PersistentDataManager { gameData = session.Data });

        var clips = scene.CreateObject("AudioClipsSource");
        // The clips are set in the initializer, so the component already holds them when it is
        // attached.
        clips.AddComponent(new AudioClipsSource
        {
            backgroundMusic = SoundLibrary.Get(SoundLibrary.MusicBackground),
            MainMenu = SoundLibrary.Get(SoundLibrary.MusicMenu),
            buttonClick = SoundLibrary.Get(SoundLibrary.Click),
            winLevel = SoundLibrary.Get(SoundLibrary.Win),
            failLevel = SoundLibrary.Get(SoundLibrary.Fail),
            Gun_Fire = SoundLibrary.Get(SoundLibrary.Gunshot),
            PickObject = SoundLibrary.Get(SoundLibrary.Pickup),
            train_horn = SoundLibrary.Get(SoundLibrary.TrainHorn),
        });
        clips.KeepAcrossScenes();
        var interfaceSounds = scene.CreateObject("InterfaceSounds");
        interfaceSounds.AddComponent<InterfaceSounds>();
        interfaceSounds.KeepAcrossScenes();
        PcSettings.Load(manager.Engine);

        BuildAds(scene, session);
    }

    /// <summary>
    /// The remote ad configuration is fetched as its object is created, so the switches are final
    /// before the mediation manager's first frame makes the network adapters.
    /// </summary>
    private static void BuildAds(Scene scene, GameSession session)
    {
        var mediation = session.Mediation;
        var config = scene.CreateObject("ServerIntegrationManager");
        // The session's address wins over the mediation settings' one, but only null falls
        // through: an empty string would be used as it stands.
        config.AddComponent(new ServerIntegrationManager
        {
            URL = session.AdsConfigUrl ?? mediation.RemoteConfigUrl,
            MData = session.Ads,
            SecondNetworkToken = mediation.SecondNetworkToken,
            DeadlineSeconds = mediation.DeadlineSeconds,
            MaxBytes = mediation.MaxBytes,
        });

        // Kept off the scene until the end of the method, so the presenter and the mediation
        // settings are in place when it is attached.
        var manager = new MonetizationManager { MData = session.Ads };
        // When ads are not shown on screen no presenter is assigned here, yet the manager still
        // gets its settings and joins the scene.
        if (session.AdsOnScreen)
        {
            var presenter = new Ironweb.Engine.Advertising.WidgetAdPresenter(scene.Engine);
            // Reads session.Strings afresh on each call, so a run after a language change replaces
            // both the wording and the house ads. Subscribing it to the session's event keeps the
            // presenter reachable for as long as the session holds that subscription.
            void Dress()
            {
                presenter.Texts = Ads.HouseAds.Words(session.Strings);
                presenter.HouseAds = Ads.HouseAds.Make(session.Strings, SkinCatalog.Shipped, LevelCatalog.Shipped);
            }
            // The event only covers later changes, so the first texts and house ads have to be set
            // by a direct call.
            Dress();
            // The ads speak the language the player picks in the settings from their next showing.
            session.LanguageChanged += Dress;
            manager.Presenter = presenter;
        }
        mediation.ApplyTo(manager);
        scene.CreateObject("MonetizationManager").AddComponent(manager);
    }
}
