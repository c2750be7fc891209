/*
 * Plays levels by autoplay and writes what happened to the test output; nothing here asserts, so a
 * run fails only when something throws. DebugTrace.Sweep takes tuning rows from the SWEEP
 * environment variable and plays each row's level twice, once normally and once dawdling, while
 * DebugTrace9.Nine samples level 9 through a per-frame callback and then prints selected log
 * lines.
 */
using Ironweb.Game.Content;
using Xunit.Abstractions;

namespace Ironweb.Game.Tests.Autoplay;

public sealed class DebugTrace(ITestOutputHelper output)
{
    [Fact]
    public void Sweep()
    {
        var spec = Environment.GetEnvironmentVariable("SWEEP") ?? "";
        // With SWEEP unset the loop has no rows, so the test passes without playing anything.
        foreach (var item in spec.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = item.Split(',').Select(x => float.Parse(x, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            var level = (int)f[0];
            var t = LevelCatalog.Shipped[level].Tuning;
            // Settings are read by position after the level number, so a row needs at least seven
            // numbers, as in "3,4,5,1,1,50,2"; a shorter one throws.
            t.SpiderSpeed = f[1]; t.TrainSpeed = f[2]; t.HitAgentSpeed = f[3]; t.HitAnimationSpeed = f[4]; t.HitHealth = f[5]; t.GunCoolDown = f[6];
            var win = AutoplayFixture.Play(level);
            var lose = AutoplayFixture.Play(level, dawdle: true);
            output.WriteLine($"L{level} {item}: bot {(win.Bot.ExitCode == 0 ? "WON" : "lost")} in {win.Bot.OutcomeTime - win.Bot.LevelStartTime:0.0}s closest {win.Bot.ClosestSpiderDistance:0.0}; dawdler {(lose.Bot.ExitCode == 0 ? "WON" : "lost")} caught={lose.Game.Logged("Attacked.....")} at {lose.Bot.OutcomeTime - lose.Bot.LevelStartTime:0.0}s");
        }
    }
}
public sealed class DebugTrace9(ITestOutputHelper output)
{
    [Fact]
    public void Nine()
    {
        var next = 0.0;
        var run = AutoplayFixture.Play(9, eachFrame: g =>
        {
            var t = g.Engine.Clock.UnscaledTime;
            // Skipped frames leave next alone, so the first frame with a running Gameplay scene is
            // printed at once and later ones at least half a second apart.
            if (t < next || g.Engine.Scenes.Active.Name != "Gameplay" || Ironweb.Game.Level.GamePlayHandler.instance is null)
                return;
            next = t + 0.5;
            var c = Ironweb.Game.Level.GamePlayHandler.instance;
            var p = c.player;
            var cam = Ironweb.Engine.Rendering.Camera.FindMain(g.Engine);
            var marked = string.Join(",", g.Engine.FindWithTag("Level").Select(o => $"{o.Name}@{o.LayerName}/{o.ActiveInHierarchy}/{o.Transform.Position}"));
            output.WriteLine($"{t:0.0} player {p.Tag} {p.Transform.Position} marked [{marked}] item {Ironweb.Game.Actors.PlayerHandlerScript.instance?.item?.Name} cp {c.CurrentCheckPoint} cam {cam?.Object.Name} {cam?.Transform.Forward} spider {c.spiderTrain.Transform.Position} F {g.Engine.Input.GetKey(Ironweb.Engine.Input.Key.F)}");
        });
        foreach (var l in run.Game.Engine.Log.Capture.Lines)
            if (l.Text.Contains("check") || l.Text.Contains("Shoot") || l.Text.Contains("bullets")) output.WriteLine($"{l.GameTime:0.0} {l.Text}");
    }
}
