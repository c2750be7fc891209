using Ironweb.Engine.Objects;

namespace Ironweb.Game.Scenes;

/// <summary>Stands in for a screen that is not built yet: an empty scene that says what it is.</summary>
public static class PlaceholderScene
{
    public static void Build(string sceneName)
    {
        var marker = new SceneObject($"Placeholder:{sceneName}");
        marker.AddComponent(new PlaceholderNotice { SceneName = sceneName });
    }

    private sealed class PlaceholderNotice : Component
    {
        public string SceneName = string.Empty;

        protected override void OnFirstFrame() => Log.Info($"The \"{SceneName}\" screen is a placeholder for now.");
    }
}
