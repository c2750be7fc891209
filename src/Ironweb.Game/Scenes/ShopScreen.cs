/*
 * Builds what a skin-picking screen needs: a 3D stage for the preview model and the interface laid
 * over it. Stage returns the turntable object that the caller hangs its model on. Interface
 * creates the widgets and stores the ones that change later in the given SkinSelectionHandler, so
 * the handler must exist, with its GData set, before the call. The buy button is made without a
 * click action, so BindUnlock has to run after Interface, which fills the unlock_btn it reads.
 * From then on SkinCaption reads the handler's current_mat every frame and keeps the name and
 * position texts in step with it.
 */
using System.Numerics;
using Ironweb.Engine.Input;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Actors;
using Ironweb.Game.Content;
using Ironweb.Game.Menus;

namespace Ironweb.Game.Scenes;

/// <summary>
/// The layout the train and weapon screens share: the model turning on its stand in the yard,
/// the coin balance, the step arrows, the skin's name and price, and the buy, select and back buttons.
/// </summary>
internal static class ShopScreen
{
    /// <summary>
    /// Both the stand and the turntable are placed from this point, so moving it keeps them
    /// together; the camera is aimed separately by Stage's caller.
    /// </summary>
    public static readonly Vector3 StandAt = new(0f, 0f, 10f);

    /// <summary>The lit stand with a turning root on it for the preview model.</summary>
    public static SceneObject Stage(Scene scene, Vector3 cameraAt, Vector3 lookAt, float standRadius)
    {
        MenuKit.DuskLighting(scene);
        MenuKit.Camera(scene, "ShopCamera", cameraAt, lookAt, 45f);
        MenuKit.RailYard(scene);
        MenuKit.DisplayStand(scene, StandAt, standRadius);
        var turning = scene.CreateObject("Turntable");
        // Raised 0.4 above the stand's own position so the model rests on it rather than in it.
        turning.Transform.Position = StandAt + new Vector3(0f, 0.4f, 0f);
        turning.Transform.EulerAngles = new Vector3(0f, 150f, 0f);
        turning.AddComponent(new InventoryCameraRotation());
        return turning;
    }

    /// <summary>
    /// The skins list must hold at least one entry, since the card's first name is read from index
    /// 0.
    /// </summary>
    public static void Interface(Scene scene, SkinSelectionHandler handler, string title, string subtitle, string unlockName, IReadOnlyList<SkinData> skins)
    {
        var t = Strings.StringTable.Of(scene.Engine);
        var band = MenuKit.TitleBand(scene, title, subtitle);
        handler.InventoryCoins = MenuKit.CoinBadge(band, handler.GData.Coins);

        var previous = UiTheme.Secondary(Ui.Button(scene, "OnPrevious", "", Anchor.Left, new Vector2(60f, 0f), new Vector2(84f, 84f), handler.OnPrevious, Key.Left));
        previous.Icon = IconKind.ArrowLeft;
        // Half of the 84 side, which makes the square button a circle; resize one and the other
        // must follow.
        previous.CornerRadius = 42f;
        var next = UiTheme.Secondary(Ui.Button(scene, "OnNext", "", Anchor.Right, new Vector2(-60f, 0f), new Vector2(84f, 84f), handler.OnNext, Key.Right));
        next.Icon = IconKind.ArrowRight;
        next.CornerRadius = 42f;
        // Nothing comes before the first skin, which the card opens on, so the back step starts
        // hidden.
        previous.Object.SetShown(false);
        handler.previous_btn = previous.Object;
        handler.next_btn = next.Object;

        var card = UiTheme.Window(Ui.Panel(scene, "SkinCard", Anchor.Bottom, new Vector2(0f, -48f), new Vector2(520f, 150f)));
        var name = Ui.Text(card.Object, "SkinName", Content.LevelTexts.Skin(t, skins[0]).ToUpperInvariant(), Anchor.Top, new Vector2(0f, 14f), new Vector2(480f, 36f), 28f, TextAlign.Center, UiTheme.TextMain);
        name.Bold = true;
        var place = Ui.Text(card.Object, "SkinIndex", "", Anchor.Top, new Vector2(0f, 50f), new Vector2(480f, 22f), 16f, TextAlign.Center, UiTheme.TextDim);
        // The position text is left empty above because this component writes it on its first
        // frame.
        card.Object.AddComponent(new SkinCaption { Handler = handler, SkinName = name, Place = place, Skins = skins });

        // On the 520 wide card this centred button covers 140 to 380, while the price bar covers
        // 30 to 220 and the buy button 250 to 490. Only one set fits at a time, and both buttons
        // answer to Enter.
        var select = UiTheme.Primary(Ui.Button(card.Object, "OnGameStart", t["shop.select"], Anchor.Bottom, new Vector2(0f, -16f), new Vector2(240f, 56f), handler.OnGameStart, Key.Enter));
        select.Icon = IconKind.Check;
        handler.select_button = select.Object;

        var priceBar = Ui.Panel(card.Object, "PriceBar", Anchor.BottomLeft, new Vector2(30f, -16f), new Vector2(190f, 56f), UiTheme.PanelInset);
        priceBar.CornerRadius = 28f;
        Ui.Image(priceBar.Object, "CoinIcon", Anchor.Left, new Vector2(14f, 0f), new Vector2(30f, 30f), IconKind.Coin, UiTheme.Gold);
        handler.priceText = Ui.Text(priceBar.Object, "Price", "", Anchor.Right, new Vector2(-20f, 0f), new Vector2(120f, 40f), 28f, TextAlign.Right, UiTheme.Gold);
        handler.priceText.Bold = true;
        handler.price_bar = priceBar.Object;
        // The click action stays null until BindUnlock sets it.
        var unlock = UiTheme.Positive(Ui.Button(card.Object, unlockName, t["shop.buy"], Anchor.BottomRight, new Vector2(-30f, -16f), new Vector2(240f, 56f), null, Key.Enter));
        handler.unlock_btn = unlock.Object;

        var notice = UiTheme.Window(Ui.Panel(scene, "NotEnoughCoins", Anchor.Center, new Vector2(0f, -40f), new Vector2(460f, 110f)));
        notice.BorderColor = UiTheme.Danger;
        notice.BorderWidth = 2f;
        Ui.Image(notice.Object, "CoinIcon", Anchor.Left, new Vector2(30f, 0f), new Vector2(48f, 48f), IconKind.Coin, UiTheme.Danger);
        var noticeText = Ui.Text(notice.Object, "Text", t["shop.notEnough"], Anchor.Left, new Vector2(96f, -12f), new Vector2(340f, 36f), 28f, TextAlign.Left, UiTheme.TextMain);
        noticeText.Bold = true;
        Ui.Text(notice.Object, "More", t["shop.notEnough.more"], Anchor.Left, new Vector2(96f, 22f), new Vector2(340f, 26f), 18f, TextAlign.Left, UiTheme.TextDim);
        notice.Object.SetShown(false);
        handler.not_enough_coins = notice.Object;

        MenuKit.BackButton(scene, "OnPressBackBtn", handler.OnPressBackBtn);
        MenuKit.Hint(scene, (_, device) => ControlsText.ShopHint(Strings.StringTable.Of(scene.Engine), device));
    }

    /// <summary>The buy button is bound after the handler exists, since each screen names its own buy operation.</summary>
    public static void BindUnlock(SkinSelectionHandler handler, Action buy) => handler.unlock_btn.GetComponent<Button>()!.OnClick = buy;

    /// <summary>Names the skin on show and where it is in the list.</summary>
    private sealed class SkinCaption : Component
    {
        public SkinSelectionHandler Handler = null!;
        public Text SkinName = null!;
        public Text Place = null!;
        public IReadOnlyList<SkinData> Skins = [];
        /// <summary>
        /// No clamped index equals -1, so the first frame always writes both texts.
        /// </summary>
        private int _shown = -1;

        protected override void OnFrame()
        {
            // Holds the index inside the list: with 5 skins, a current_mat of 7 shows entry 4. An
            // empty list would make Math.Clamp throw, as its upper bound would be -1.
            var i = Math.Clamp(Handler.current_mat, 0, Skins.Count - 1);
            if (i == _shown)
                return;
            _shown = i;
            var t = Strings.StringTable.Of(Engine);
            SkinName.Content = Content.LevelTexts.Skin(t, Skins[i]).ToUpperInvariant();
            // Counted from one for the player: index 2 of 5 skins is passed as 3 and 5.
            Place.Content = t.Format("shop.place", i + 1, Skins.Count);
        }
    }
}
