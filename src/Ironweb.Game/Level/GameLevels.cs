using Ironweb.Engine.Objects;

namespace Ironweb.Game.Level;

/// <summary>
/// One level of the catalogue: the objects of the gameplay scene that make it up and its numbers.
/// The scene builder fills it from the level's data file; nothing changes it during play.
/// </summary>
public sealed class GameLevels
{
    /// <summary>The opening cinematic's object (with its timeline director), or null for none.</summary>
    public SceneObject? starttimeline;

    /// <summary>The object carrying the level's checkpoint script; hidden until staging.</summary>
    public SceneObject LevelHandler = null!;

    /// <summary>Countdown start, seconds.</summary>
    public float time;

    /// <summary>The checkpoint count that completes the level.</summary>
    public int Checkpoints;

    public Transform ObjectToChase = null!;
    public SceneObject playerPosition = null!;
    public SceneObject spiderPosition = null!;

    /// <summary>Where the player's train starts, or null in a level without train and spider.</summary>
    public SceneObject? playerTrainPosition;

    public List<Transform> spider_WayPoints = [];
    public List<Transform> playerTrain_WayPoints = [];
    public Transform? spiderChasingPosition;
    public List<string> ObjevtiveText = [];
    public List<SceneObject> DestinationObjects = [];

    /// <summary>The closing cinematic's object, or null for none.</summary>
    public SceneObject? endtimeline;

    public int win_level_coins;
    public int fail_level_coins;
}
