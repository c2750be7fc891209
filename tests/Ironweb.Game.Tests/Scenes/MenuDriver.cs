using System.Text.Json;
using Ironweb.Engine.Input;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;

namespace Ironweb.Game.Tests.Scenes;

/// <summary>Plays the real screens as a player would: presses buttons and keys, waits for scenes.</summary>
internal static class MenuDriver
{
    /// <summary>A stored record of a returning player.</summary>
    public static string Record(int levelsCompleted = 0, int coins = 0, bool music = true, bool sound = true) =>
        $$"""{"LevelsCompleted":{{levelsCompleted}},"Coins":{{coins}},"FirstTime":false,"isTrainPurchased":[true,false,false,false],"isGunPurchased":[true,false,false,false],"isSound":{{(sound ? "true" : "false")}},"isMusic":{{(music ? "true" : "false")}},"name":"GameData"}""";

    public static void Click(this GameFixture game, string button)
    {
        Assert.True(Ui.TryClick(game.Engine, button, out var error), error);
    }

    public static bool CanClick(this GameFixture game, string button) =>
        game.Engine.FindAll<Button>(includeHidden: true).Exists(b => b.Name == button && b.IsPressable && UiSystem.For(game.Engine).IsInTopLayer(b));

    public static void PressKey(this GameFixture game, Key key)
    {
        game.Engine.Input.FeedKey(key, true);
        game.Host.Step();
        game.Engine.Input.FeedKey(key, false);
        game.Host.Step();
    }

    /// <summary>Holds a modifier and presses a key with it, as Alt+Enter is pressed.</summary>
    public static void PressChord(this GameFixture game, Key modifier, Key key)
    {
        game.Engine.Input.FeedKey(modifier, true);
        game.Host.Step();
        game.PressKey(key);
        game.Engine.Input.FeedKey(modifier, false);
        game.Host.Step();
    }

    /// <summary>The name of the button the keys and pad would press now.</summary>
    public static string? Focused(this GameFixture game) => UiSystem.For(game.Engine).FocusedButton?.Object.Name;

    public static string Scene(this GameFixture game) => game.Engine.Scenes.Active.Name;

    public static void WaitForScene(this GameFixture game, string scene, double timeoutSeconds = 30)
    {
        Assert.True(game.Host.RunUntil(() => game.Scene() == scene, timeoutSeconds), $"\"{scene}\" did not open; the active scene is \"{game.Scene()}\"");
    }

    /// <summary>The settings of a player who has already chosen a difficulty (so PLAY goes straight on).</summary>
    public static string ChosenSettings(string difficulty = "Normal") => $$"""{"difficulty":"{{difficulty}}"}""";

    /// <summary>Opens a screen directly, with the services made as at launch and the given record (and settings, if any) stored.</summary>
    public static GameFixture Open(string scene, string? record = null, string? settings = null)
    {
        var game = GameFixture.Start(record ?? Record(), launch: false);
        if (settings is not null)
            game.Engine.Prefs.SetString(Ironweb.Game.State.PcSettings.PreferenceKey, settings);
        Ironweb.Game.Scenes.IronwebGame.LaunchInto(game.Engine, scene);
        game.Host.RunFrames(2);
        return game;
    }

    public static SceneObject Find(this GameFixture game, string name) =>
        game.Engine.FindAll<Widget>(includeHidden: true).Find(w => w.Object.Name == name)?.Object
        ?? throw new InvalidOperationException($"no widget object \"{name}\"");

    public static JsonElement StoredRecord(this GameFixture game) => JsonDocument.Parse(game.StoredGameData).RootElement;

    public static bool[] Flags(JsonElement array)
    {
        var list = new List<bool>();
        foreach (var e in array.EnumerateArray())
            list.Add(e.GetBoolean());
        return [.. list];
    }
}
