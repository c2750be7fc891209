namespace Ironweb.Game.Scenes;

/// <summary>The names of the game's scenes; data and scripts use them as they stand.</summary>
public static class SceneNames
{
    /// <summary>The start-up loading screen; nothing loads it by name after launch.</summary>
    public const string FirstLoading = "FirstLoading";
    public const string GameplayFirstTime = "GameplayFirstTime";
    public const string MainMenu = "MainMenu";
    public const string SecondLoading = "SecondLoading";
    public const string LevelSelection = "LevelSelection";
    public const string TrainSelection = "TrainSelection";
    public const string WeaponSelection = "WeaponSelection";
    public const string Gameplay = "Gameplay";

    /// <summary>Every scene of the game, in the order a new player meets them.</summary>
    public static readonly string[] All =
    [
        FirstLoading, GameplayFirstTime, MainMenu, SecondLoading, LevelSelection, TrainSelection, WeaponSelection, Gameplay,
    ];
}
