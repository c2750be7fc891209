using System.Numerics;
using Ironweb.Engine.Objects;
using Ironweb.Game.Actors;
using Ironweb.Game.Level;
using Ironweb.Game.Scenes;

namespace Ironweb.Game.Tests.Level;

/// <summary>Every train level's chain played by pressing whatever carries the objective mark, up to manning the gun.</summary>
public sealed class LevelChainTests
{
    // Every level with a train, as many as the level files hold.
    public static TheoryData<int> TrainLevels => [.. Ironweb.Game.Content.LevelCatalog.Shipped.Where(l => l.PlayerTrain is not null).Select(l => l.Level)];

    [Theory]
    [MemberData(nameof(TrainLevels))]
    public void The_errands_lead_to_the_lever_the_lever_starts_the_train_and_the_gun_can_be_manned(int number)
    {
        var level = GameplayFixture.Open(number, GameFixture.AllOpen);
        level.RunUntilStaged();
        var train = level.Controller.playerTrain;
        var lever = train.GetComponentInChildren<TrainLever>(includeHidden: true)!.Object;

        // The errands: press the marked object until the lever is the one marked.
        for (var step = 0; step < 8 && Marked(level).FirstOrDefault() is { } target && target != lever; step++)
        {
            var before = level.Checkpoint;
            level.PressOn(target);
            Assert.Equal(before + 1, level.Checkpoint);
            // The mid-level cinematics of two levels play out before play goes on.
            level.Game.Host.RunUntil(() => level.Player.ActiveSelf && level.Controller.playerTrain.ActiveSelf, 20);
            level.Game.Host.RunFrames(2);
        }
        Assert.Equal(lever, Marked(level).Single());
        Assert.Equal(0, level.CountOf("Attacked....."));

        // Aboard, the lever comes into reach; pulling it counts once and starts the train after its swing.
        Board(level, train);
        Assert.Equal(EnterTrainHandler.AboardTag, level.Player.Tag);
        var checkpoint = level.Checkpoint;
        level.PressOn(lever);
        Assert.Equal(checkpoint + 1, level.Checkpoint);
        var start = train.Transform.Position;
        level.Game.Host.RunSeconds(4);
        Assert.True(Vector3.Distance(start, train.Transform.Position) > 2f, "the train did not move after the lever");
        Assert.False(level.Ui.Level_Complete_Panel.ActiveSelf);

        // The gun is the objective now; manning it shows the fire button and arms the gun.
        var gun = Marked(level).Single();
        Assert.NotNull(gun.GetComponent<GunMount>());
        level.PressOn(gun);
        Assert.Equal(checkpoint + 1, level.Checkpoint);
        Assert.True(gun.GetComponent<ShootingHandler>()!.Enabled);
        var fire = number == 9 ? level.Ui.shootBtn1 : level.Ui.shootBtn;
        Assert.True(fire.ActiveSelf);
        Assert.Equal(Layers.IgnoreRaycast, gun.Layer);
    }

    private static List<SceneObject> Marked(GameplayFixture level)
    {
        var layer = Layers.NameToLayer(IronwebGame.ToInteractLayer);
        return level.Game.Engine.FindWithTag(LevelScript.ObjectiveTag).Where(o => o.Layer == layer).ToList();
    }

    /// <summary>Steps onto the flatcar, into the boarding zone, as walking up would.</summary>
    private static void Board(GameplayFixture level, SceneObject train)
    {
        var zone = train.GetComponentInChildren<EnterTrainHandler>(includeHidden: true)!;
        var deck = zone.GetComponent<Ironweb.Engine.Physics.BoxCollider>()!.WorldCenter;
        level.Player.Transform.Position = new Vector3(deck.X, train.Transform.Position.Y + 1.3f, deck.Z);
        level.Game.Host.RunFrames(6);
    }
}
