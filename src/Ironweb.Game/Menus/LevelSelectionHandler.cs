using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Game.Audio;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;

namespace Ironweb.Game.Menus;

/// <summary>The level selection: one button per level, pressable once progress has reached it.</summary>
public sealed class LevelSelectionHandler : Component
{
    public GameData GData = null!;

    /// <summary>Per level, in level order: the object carrying the level's button.</summary>
    public List<SceneObject> UnlockedLevels = [];

    /// <summary>Per level: the lock drawn over its button.</summary>
    public List<SceneObject> lockedLevels = [];

    /// <summary>The page row's parts; absent while every level fits on one page.</summary>
    public Text? PageLabel;
    public Button? PreviousPage;
    public Button? NextPage;

    /// <summary>The page on show, from 0.</summary>
    public int Page { get; private set; }

    public int PageCount => Math.Max(1, (UnlockedLevels.Count + LevelSelectionScene.PerPage - 1) / LevelSelectionScene.PerPage);

    protected override void OnFirstFrame()
    {
        for (var i = 0; i < UnlockedLevels.Count; i++)
        {
            if (i <= GData.LevelsCompleted)
            {
                UnlockedLevels[i].GetComponent<Button>()!.Interactable = true;
                lockedLevels[i].SetShown(false);
            }
        }
        // The keys' focus opens on the furthest level the player may play.
        var furthest = Math.Min(GData.LevelsCompleted, UnlockedLevels.Count - 1);
        if (furthest >= 0)
            UnlockedLevels[furthest].GetComponent<Button>()!.IsMainAction = true;
        // The page that holds the furthest level opens, so its card is where the focus starts.
        ShowPage(Math.Max(0, furthest) / LevelSelectionScene.PerPage);
        GameManager.instance?.LevelSelectionStart();
    }

    public void OnNextPage()
    {
        MainMenuHandler.PlayClick(Engine);
        ShowPage(Page + 1);
    }

    public void OnPreviousPage()
    {
        MainMenuHandler.PlayClick(Engine);
        ShowPage(Page - 1);
    }

    /// <summary>Shows the cards of one page (clamped to the pages there are) and updates the page row.</summary>
    public void ShowPage(int page)
    {
        Page = Math.Clamp(page, 0, PageCount - 1);
        for (var i = 0; i < UnlockedLevels.Count; i++)
            UnlockedLevels[i].SetShown(i / LevelSelectionScene.PerPage == Page);
        if (PageLabel is not null)
            PageLabel.Content = Strings.StringTable.Of(Engine).Format("levels.page", Page + 1, PageCount);
        if (PreviousPage is not null)
            PreviousPage.Interactable = Page > 0;
        if (NextPage is not null)
            NextPage.Interactable = Page < PageCount - 1;
    }

    public void OnSelectingLevel(int level)
    {
        MainMenuHandler.PlayClick(Engine);
        var manager = GameManager.instance!;
        manager.LevelSelected = level;
        manager.LoadNextScene(SceneNames.TrainSelection);
        manager.SelectLevelButtonAd();
    }

    public void OnpressingBackButton()
    {
        MainMenuHandler.PlayClick(Engine);
        GameManager.instance!.LoadNextScene(SceneNames.MainMenu);
        SoundManager.Instance?.StopBackgroundMusic(AudioClipsSource.Instance?.backgroundMusic);
        SoundManager.Instance?.PlayBackgroundMusic(AudioClipsSource.Instance?.MainMenu);
    }
}
