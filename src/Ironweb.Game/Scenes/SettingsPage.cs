using Ironweb.Engine.Objects;
using Ironweb.Game.Menus;

namespace Ironweb.Game.Scenes;

/// <summary>
/// A page of the settings window opened from its top row (graphics, sound): it takes the
/// window's place while open, shows the values in force when it opens, and hands the window
/// back when closed.
/// </summary>
internal abstract class SettingsPage : Component
{
    /// <summary>The settings window this page stands in for.</summary>
    public SceneObject SettingsRoot = null!;

    /// <summary>This page's own dialog.</summary>
    public SceneObject Root = null!;

    /// <summary>A share of one as a whole percentage, the language's way ("75%", "75 %").</summary>
    public static string Percent(Strings.StringTable t, float share) => t.Format("common.percent", (int)MathF.Round(share * 100f));

    public void Open()
    {
        MainMenuHandler.PlayClick(Engine);
        Refresh();
        SettingsRoot.SetShown(false);
        Root.SetShown(true);
    }

    public void Close()
    {
        MainMenuHandler.PlayClick(Engine);
        Root.SetShown(false);
        SettingsRoot.SetShown(true);
    }

    /// <summary>Shows the settings in force on the page's rows.</summary>
    public abstract void Refresh();
}
