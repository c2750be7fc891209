/*
 * Plays the first-time intro in a headless game and checks its ramming scene at three moments.
 * Just before the blow the camera is still and the ram sound unplayed, just after it the camera
 * shakes amid particles, and later all has settled with the wreck on its side. The moments share
 * one running game, so each wait adds to the ones before and the checks depend on their order.
 */
using System.Numerics;
using Ironweb.Engine.Physics;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Scenes;

namespace Ironweb.Game.Tests.Scenes;

public sealed class IntroRamTests
{
    private static readonly string[] RiderNames = ["boy", "girl", "boyplayer"];

    [Fact]
    public void The_ram_rolls_the_wreck_off_the_line_throws_the_riders_down_raises_dust_and_sparks_and_jolts_the_camera()
    {
        var game = MenuDriver.Open(SceneNames.GameplayFirstTime);
        var engine = game.Engine;
        var dummy = engine.FindObject("player_train_Dummy", includeHidden: true)!;
        var jolt = engine.FindFirst<CameraJolt>(includeHidden: true)!;
        var lens = jolt.Transform;
        game.Host.RunSeconds(GameplayFirstTimeScene.ImpactTime - 0.1);
        Assert.False(jolt.Shaking);
        Assert.Equal(Vector3.Zero, lens.LocalPosition);
        Assert.Equal(0, engine.Audio.PlayCount(Ironweb.Game.Audio.SoundLibrary.Ram));
        var riders = RiderNames.Select(n => engine.FindObject(n)!).ToArray();

        // Just after the blow: the camera shakes, sparks and dust are in the air.
        game.Host.RunSeconds(0.25);
        // The earlier wait stopped 0.1 s short of the impact, so 0.25 s more lands about 0.15 s
        // after it, while the shake is still running.
        Assert.True(jolt.Shaking);
        Assert.True(lens.LocalPosition.Length() > 0.01f, "the camera did not move");
        var emitters = engine.FindAll<ParticleEmitter>();
        Assert.True(emitters.Count(e => e.LiveCount > 0) >= 3, "the blow raised no dust or sparks");
        Assert.True(emitters.Sum(e => e.LiveCount) > 80);
        Assert.Equal(1, engine.Audio.PlayCount(Ironweb.Game.Audio.SoundLibrary.Ram));

        // Two seconds on: the wreck lies over on its side, off the rails, and the riders are down on the ground.
        game.Host.RunSeconds(2.5);
        Assert.False(jolt.Shaking);
        Assert.Equal(Vector3.Zero, lens.LocalPosition);
        // The Y of a unit up vector is the cosine of its tilt, so below 0.5 means tipped more than
        // 60 degrees.
        Assert.True(dummy.Transform.Up.Y < 0.5f, $"the wreck still stands: up {dummy.Transform.Up}");
        Assert.True(MathF.Abs(dummy.Transform.Position.X) > 2.5f, $"the wreck is still on the line: {dummy.Transform.Position}");
        foreach (var rider in riders)
        {
            Assert.True(rider.Transform.Position.Y < 0.6f, $"{rider.Name} is still in the air at {rider.Transform.Position}");
            // The absolute value accepts a rider lying either way up.
            Assert.True(MathF.Abs(rider.Transform.Up.Y) < 0.5f, $"{rider.Name} is standing: up {rider.Transform.Up}");
        }
    }
}
