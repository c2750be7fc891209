using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Audio;
using Ironweb.Game.State;

namespace Ironweb.Game.Menus;

/// <summary>
/// The shape the train and weapon screens share: step through the skins on a preview model, buy
/// a locked one with coins, pick an owned one and go on.
/// </summary>
public abstract class SkinSelectionHandler : Component
{
    public GameData GData = null!;

    /// <summary>Index of the skin on show; every visit opens on skin 0.</summary>
    public int current_mat;

    public Text InventoryCoins = null!;
    public SceneObject next_btn = null!;
    public SceneObject previous_btn = null!;
    public SceneObject select_button = null!;
    public SceneObject unlock_btn = null!;
    public SceneObject price_bar = null!;
    public Text priceText = null!;
    public SceneObject not_enough_coins = null!;

    protected abstract IReadOnlyList<Material> Skins { get; }

    protected abstract IReadOnlyList<int> Prices { get; }

    protected abstract bool[] Owned { get; }

    /// <summary>Where the skin goes on the preview model.</summary>
    protected abstract MeshRenderer PreviewRenderer { get; }

    /// <summary>The sound and show of the preview (the horn, or the shot).</summary>
    protected abstract void PlayShowEffects();

    /// <summary>What else a press past either end does.</summary>
    protected virtual void OnStepPastEnd()
    {
    }

    protected abstract void WritePick(GameManager manager, int skin);

    protected abstract string NextScene { get; }

    protected abstract string BackScene { get; }

    protected static SoundManager? Sound => SoundManager.Instance;

    protected static AudioClipsSource? Clips => AudioClipsSource.Instance;

    protected override void OnFirstFrame()
    {
        PlayShowEffects();
        InventoryCoins.Content = Strings.StringTable.Of(Engine).Count(GData.Coins);
        PreviewRenderer.Material = Skins[current_mat];
        price_bar.SetShown(false);
        unlock_btn.SetShown(false);
    }

    public void OnNext()
    {
        PlayStepEffects();
        previous_btn.SetShown(true);
        current_mat++;
        if (current_mat == Skins.Count)
        {
            OnStepPastEnd();
            current_mat = Skins.Count - 1;
            next_btn.SetShown(false);
        }
        // On the last skin there is nothing further to step to, so the arrow goes at once.
        if (current_mat == Skins.Count - 1)
            next_btn.SetShown(false);
        PreviewRenderer.Material = Skins[current_mat];
        RefreshButtons();
    }

    public void OnPrevious()
    {
        PlayStepEffects();
        next_btn.SetShown(true);
        current_mat--;
        if (current_mat < 0)
        {
            OnStepPastEnd();
            current_mat = 0;
            previous_btn.SetShown(false);
        }
        if (current_mat == 0)
            previous_btn.SetShown(false);
        PreviewRenderer.Material = Skins[current_mat];
        RefreshButtons();
    }

    private void PlayStepEffects()
    {
        PlayShowSound();
        Sound?.PlayEffect(Clips?.buttonClick);
        PlayShowMotion();
    }

    protected abstract void PlayShowSound();

    protected virtual void PlayShowMotion()
    {
    }

    /// <summary>Shows the select button for an owned skin, or the price and the buy button.</summary>
    protected void RefreshButtons()
    {
        if (Owned[current_mat])
        {
            select_button.SetShown(true);
            price_bar.SetShown(false);
            unlock_btn.SetShown(false);
        }
        else
        {
            select_button.SetShown(false);
            price_bar.SetShown(true);
            unlock_btn.SetShown(true);
            priceText.Content = Strings.StringTable.Of(Engine).Count(Prices[current_mat]);
        }
    }

    protected void Buy()
    {
        Sound?.PlayEffect(Clips?.buttonClick);
        var price = Prices[current_mat];
        if (price > GData.Coins)
        {
            not_enough_coins.SetShown(true);
            InvokeLater(nameof(DestroyImage), 1.5f);
            return;
        }
        Owned[current_mat] = true;
        GData.SpendCoins(price);
        InventoryCoins.Content = Strings.StringTable.Of(Engine).Count(GData.Coins);
        price_bar.SetShown(false);
        unlock_btn.SetShown(false);
        select_button.SetShown(true);
        PersistentDataManager.instance?.SaveData();
    }

    public void DestroyImage() => not_enough_coins.SetShown(false);

    public void OnGameStart()
    {
        Sound?.PlayEffect(Clips?.buttonClick);
        var manager = GameManager.instance!;
        WritePick(manager, current_mat);
        manager.LoadNextScene(NextScene);
    }

    public void OnPressBackBtn()
    {
        Sound?.PlayEffect(Clips?.buttonClick);
        GameManager.instance!.LoadNextScene(BackScene);
    }
}
