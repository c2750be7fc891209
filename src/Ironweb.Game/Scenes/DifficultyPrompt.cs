using System.Numerics;
using Ironweb.Engine.Input;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Game.Content;
using Ironweb.Game.Menus;

namespace Ironweb.Game.Scenes;

/// <summary>
/// The question a new player is asked on their first PLAY: how hard a chase they want. Normal has
/// the focus, so Enter or the pad's A takes it; Esc or B goes back to the menu without a choice.
/// Once a choice is made it is kept and the question is not asked again: the settings' difficulty
/// row changes it from then on.
/// </summary>
public static class DifficultyPrompt
{
    public const string PanelName = "Difficulty__Panel";

    /// <summary>The name of the button that picks a difficulty ("ChooseNormal"), for scripts and tests.</summary>
    public static string ButtonName(Difficulty difficulty) => "Choose" + difficulty;

    private static readonly Vector2 Size = new(820f, 420f);

    public static SceneObject Build(Scene scene, MainMenuHandler handler)
    {
        var (root, window) = MenuKit.Dialog(scene, PanelName, Strings.StringTable.Of(scene.Engine)["difficultyPrompt.heading"], Size);
        var t = Strings.StringTable.Of(scene.Engine);
        var w = window.Object;
        Ui.Text(w, "DifficultyQuestion", t["difficultyPrompt.question"],
            Anchor.Top, new Vector2(0f, 88f), new Vector2(740f, 56f), 19f, TextAlign.Center, UiTheme.TextDim).Wrap = true;
        Choice(w, handler, Difficulty.Easy, t["difficulty.Easy"], t["difficultyPrompt.easy"], -260f);
        Choice(w, handler, Difficulty.Normal, t["difficulty.Normal"], t["difficultyPrompt.normal"], 0f);
        Choice(w, handler, Difficulty.Hard, t["difficulty.Hard"], t["difficultyPrompt.hard"], 260f);
        Ui.Text(w, "DifficultyLater", t["difficultyPrompt.later"],
            Anchor.Bottom, new Vector2(0f, -100f), new Vector2(740f, 26f), 17f, TextAlign.Center, UiTheme.TextDim);
        var back = UiTheme.Secondary(Ui.Button(w, "CloseDifficultyPrompt", t["common.back"], Anchor.Bottom, new Vector2(0f, -28f), new Vector2(220f, 58f), handler.CloseDifficultyPrompt, Key.Escape));
        back.Icon = IconKind.ArrowLeft;
        return root;
    }

    private static void Choice(SceneObject window, MainMenuHandler handler, Difficulty difficulty, string label, string blurb, float x)
    {
        var button = Ui.Button(window, ButtonName(difficulty), label, Anchor.Top, new Vector2(x, 160f), new Vector2(230f, 72f), () => handler.ChooseDifficulty(difficulty));
        button.FontSize = 28f;
        if (difficulty == Difficulty.Normal)
        {
            UiTheme.Primary(button);
            // The focus starts here, and Enter takes it.
            button.IsMainAction = true;
            button.Key = Key.Enter;
        }
        else
        {
            UiTheme.Secondary(button);
        }
        Ui.Text(window, ButtonName(difficulty) + "Blurb", blurb, Anchor.Top, new Vector2(x, 244f), new Vector2(230f, 60f), 16f, TextAlign.Center, UiTheme.TextDim).Wrap = true;
    }
}
