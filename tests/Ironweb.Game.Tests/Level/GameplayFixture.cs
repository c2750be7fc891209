using System.Numerics;
using Ironweb.Engine.Controllers;
using Ironweb.Engine.Input;
using Ironweb.Engine.Objects;
using Ironweb.Game.Actors;
using Ironweb.Game.Level;
using Ironweb.Game.Scenes;
using Ironweb.Game.State;

namespace Ironweb.Game.Tests.Level;

/// <summary>The real gameplay scene of one level, opened as a development start does, driven by real input.</summary>
internal sealed class GameplayFixture
{
    private GameplayFixture(GameFixture game) => Game = game;

    public GameFixture Game { get; }

    public GamePlayHandler Controller => GamePlayHandler.instance!;

    public UIManager Ui => UIManager.instance!;

    public SceneObject Player => Controller.player;

    /// <summary>The gameplay scene a game has already opened.</summary>
    public static GameplayFixture Of(GameFixture game) => new(game);

    public static GameplayFixture Open(int level, string? storedGameData = null, bool merge = true)
    {
        var game = GameFixture.Start(storedGameData, launch: false);
        game.Session.MergesStandingScenery = merge;
        IronwebGame.LaunchInto(game.Engine, SceneNames.Gameplay, level);
        return new GameplayFixture(game);
    }

    /// <summary>Runs until the opening cinematic is over and the player stands in the level.</summary>
    public void RunUntilStaged()
    {
        Assert.True(Game.Host.RunUntil(() => Player.ActiveSelf && Controller.CurrentLevel.LevelHandler.ActiveSelf, 60), "the level was never staged");
        Game.Host.RunFrames(2);
    }

    /// <summary>
    /// Stands the player a step in front of <paramref name="target"/>, looking at it, lets the
    /// probe see it, and presses the interact key as a player would.
    /// </summary>
    public void PressOn(SceneObject target)
    {
        LookAt(target);
        Game.Host.RunFrames(2);
        Game.Engine.Input.FeedKey(Key.E, true);
        Game.Host.RunFrames(1);
        Game.Engine.Input.FeedKey(Key.E, false);
        Game.Host.RunFrames(1);
    }

    /// <summary>Places the player 1.6 m from the target's collider centre, level with it (or on the ground, when that is higher), facing it.</summary>
    public void LookAt(SceneObject target)
    {
        var aim = Centre(target);
        var walker = Player.GetComponent<FirstPersonController>()!;
        var eye = Player.Transform.ChildAt("0")!;
        // On foot, step back from the object; aboard, stay on the deck: step from the object towards the middle of the boarding zone.
        var away = new Vector3(-1f, 0f, -1f);
        if (Player.Parent is { } zone && zone.GetComponent<Ironweb.Engine.Physics.BoxCollider>() is { } deck)
            away = deck.WorldCenter - aim;
        away.Y = 0f;
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : -Vector3.UnitZ;
        var stand = aim + (away * 1.4f);
        var eyeHeight = eye.LocalPosition.Y;
        if (Player.Parent is null)
            Player.Transform.Position = new Vector3(stand.X, Math.Max(Game.Engine.Physics.GroundHeightAt(stand.X, stand.Z), aim.Y - eyeHeight), stand.Z);
        else
            Player.Transform.Position = new Vector3(stand.X, Player.Transform.Position.Y, stand.Z);
        Player.Transform.Rotation = Quaternion.Identity;
        var from = Player.Transform.Position + new Vector3(0f, eyeHeight, 0f);
        var direction = aim - from;
        walker.Yaw = MathF.Atan2(direction.X, direction.Z) * MathEx.Rad2Deg;
        walker.Pitch = -MathF.Asin(Math.Clamp(direction.Y / direction.Length(), -1f, 1f)) * MathEx.Rad2Deg;
    }

    private static Vector3 Centre(SceneObject target)
    {
        var collider = target.GetComponentInChildren<Ironweb.Engine.Physics.Collider>(includeHidden: true);
        return collider?.WorldCenter ?? target.Transform.Position;
    }

    public int Checkpoint => Controller.CurrentCheckPoint;

    public bool Logged(string text) => Game.Logged(text);

    public int CountOf(string text) => Game.Engine.Log.Capture.CountOf(text);
}
