/*
 * Plays level 7 by autoplay and, about once per second of game time, prints the spider's health
 * bar next to the camera, the gun and a freshly gathered render list, which shows whether the bar
 * gets as far as the meshes to be drawn. It only prints and asserts nothing.
 */
using Ironweb.Game.Actors;
using Ironweb.Game.Level;
using Xunit.Abstractions;
namespace Ironweb.Game.Tests.Autoplay;
public sealed class DiagTmp(ITestOutputHelper output)
{
    [Theory]
    [InlineData(7)]
    public void Trace(int level)
    {
        var t = 0.0;
        var run = AutoplayFixture.Play(level, eachFrame: game =>
        {
            if (SpiderTrainAI.instance is not { } s || !s.Object.ActiveSelf || GamePlayHandler.instance is not { } c) return;
            // t moves on only when a sample is printed, so samples are at least one second of game
            // time apart.
            if (game.Engine.Clock.Time - t < 1) return;
            t = game.Engine.Clock.Time;
            var bar = game.Engine.FindFirst<SpiderHealthBar>()!;
            var cam = Ironweb.Engine.Rendering.Camera.FindMain(game.Engine)!;
            var gun = c.gun.GetComponent<ShootingHandler>()!;
            var list = new Ironweb.Engine.Rendering.RenderList { DrawDistance = 400f };
            list.Gather(game.Engine);
            var inList = 0; var bounds = "";
            // The M11, M22 and M33 terms equal the mesh's scale only while it is unrotated.
            foreach (var m in list.Meshes) if (m.Renderer.Object.Name.StartsWith("HealthBar")) { inList++; bounds += $" {m.World.Translation} {m.World.M11:0.000},{m.World.M22:0.000},{m.World.M33:0.0000}"; }
            output.WriteLine($"inlist {inList} culled {list.CulledCount} cam {list.Camera?.Object.Name} {bounds}");
            output.WriteLine($"{t:0.0} d {s.DistanceFromObjectToChase:0.0} gun {gun.IsActiveAndEnabled} bar {bar.IsShowing} at {bar.Transform.Position} scale {bar.Transform.LocalScale.X:0.00} cam {cam.Object.Name} {cam.Transform.Position} spider {s.Transform.Position}");
        });
    }
}
