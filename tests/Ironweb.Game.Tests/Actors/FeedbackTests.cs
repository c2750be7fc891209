/*
 * Checks the feedback a player sees by running the game on a headless host, with no real time
 * passing. The tests work in two ways. Autoplay tests let the bot play a whole level and use the
 * per-frame callback to subscribe to PlayerFeedback events, sampling the screen inside each event
 * and asserting after the run. Fixture tests open a level, run it until staged, trigger one effect
 * directly and step the host by hand. Both reach the running game through static instances, so a
 * level has to be open before those are read.
 */
using System.Numerics;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Actors;
using Ironweb.Game.Content;
using Ironweb.Game.Level;
using Ironweb.Game.Scenes;
using Ironweb.Game.Tests.Autoplay;
using Ironweb.Game.Tests.Level;

namespace Ironweb.Game.Tests.Actors;

/// <summary>What a player is shown without words, as the real game plays: picks, hits, the health bar, the catch, the night glow.</summary>
public sealed class FeedbackTests
{
    /// <summary>
    /// Samples are taken inside the Picked event, because by the end of the run the note, the copy
    /// and the item have all moved on from how they looked at the pick.
    /// </summary>
    [Fact]
    public void Each_pick_is_announced_once_with_its_note_and_its_item_flies_to_the_player_and_is_gone()
    {
        var picks = new List<PickedItem>();
        var flights = new List<SceneObject>();
        var notes = new List<string>();
        // Counts items still active when their pick is announced; zero at the end means the item
        // was hidden before the listeners were called.
        var stillShown = 0;
        // The callback runs every frame, so the instance already subscribed to is remembered.
        // Without it each frame would add another handler and one pick would be recorded many
        // times over.
        PlayerFeedback? hooked = null;
        var run = AutoplayFixture.Play(0, eachFrame: game =>
        {
            if (PlayerFeedback.instance is not { } feedback || ReferenceEquals(feedback, hooked))
                return;
            hooked = feedback;
            feedback.Picked += picked =>
            {
                picks.Add(picked);
                stillShown += picked.Item.ActiveSelf ? 1 : 0;
                // The copy is made before the listeners hear of it; the real item is hidden already.
                flights.Add(game.Engine.FindObject($"{picked.Item.Name} (flying)")!);
                // The panel is read during the event, so the note must already be up by then. A
                // hidden panel adds nothing, which leaves the list short and fails the comparison
                // with both texts below.
                var note = game.Engine.FindFirst<PickupNote>()!;
                if (note.Panel.Object.ActiveSelf)
                    notes.Add(note.Text.Content);
            };
        });

        Assert.True(run.Logged("autoplay: level 0 complete"));
        // The last pick ends the level (and the bot asks to quit); its flight finishes behind the outcome panel.
        for (var i = 0; i < 60; i++)
            run.Game.Host.Step();
        Assert.Equal(["Lantern", "Toolbox"], picks.Select(p => p.Note));
        // Two distinct items for two events rules out one item being announced twice under
        // different notes.
        Assert.Equal(2, picks.Select(p => p.Item).Distinct().Count());
        Assert.Equal(2, hooked!.Picks);
        Assert.Equal(["Lantern", "Toolbox"], notes);
        Assert.Equal(0, stillShown);
        Assert.All(flights, f =>
        {
            // The lookup in the handler silences the null warning without checking, so a copy that
            // was never found shows up here.
            Assert.NotNull(f);
            // A look only: nothing the probe or a shot could meet.
            var colliders = new List<Collider>();
            f.GetComponentsInChildren(colliders, includeHidden: true);
            Assert.Empty(colliders);
            Assert.True(f.IsDestroyed, "the flying copy was never taken away");
        });
    }

    /// <summary>
    /// Follows a single copy from level load to destruction, calling OnInteract directly so that no
    /// aiming or key press is involved.
    /// </summary>
    [Fact]
    public void A_flying_items_copy_is_made_hidden_with_the_level_and_its_pick_flies_that_copy()
    {
        var level = GameplayFixture.Open(0, AutoplayFixture.AllOpen);
        var item = level.Controller.CurrentLevel.DestinationObjects[0];
        // The copy is inactive at this point, so the search has to include hidden objects to find
        // it.
        var made = level.Game.Engine.FindObject($"{item.Name} (flying)", includeHidden: true);
        Assert.NotNull(made);
        Assert.False(made!.ActiveSelf, "the copy shows before the pick");
        level.RunUntilStaged();

        item.GetComponent<PickableItems>()!.OnInteract();
        Assert.False(item.ActiveSelf);
        // This search leaves hidden objects out, so finding the same instance shows that the pick
        // switched on the prepared copy and did not build a second one.
        var flying = level.Game.Engine.FindObject($"{item.Name} (flying)");
        Assert.Same(made, flying);
        // No frame has run since the pick, so the copy must still be exactly where the item lay.
        Assert.Equal(item.Transform.Position, made.Transform.Position);
        level.Game.Host.RunSeconds(PickupFlight.FlightSeconds + 0.2);
        Assert.True(made.IsDestroyed);
    }

    /// <summary>
    /// Launches the flight directly, without a pick, and steps frame by frame to record how close
    /// the copy comes to the camera before it is destroyed.
    /// </summary>
    [Fact]
    public void A_flying_item_ends_in_the_players_hands_and_goes_away()
    {
        var level = GameplayFixture.Open(0, AutoplayFixture.AllOpen);
        level.RunUntilStaged();
        var item = level.Controller.CurrentLevel.DestinationObjects[0];
        var view = level.Controller.playerCamera.Transform;
        var start = item.Transform.Position;
        var ghost = PickupFlight.Launch(item, view);
        var flight = ghost.GetComponent<PickupFlight>()!;
        var renderers = new List<MeshRenderer>();
        ghost.GetComponentsInChildren(renderers);
        Assert.NotEmpty(renderers);

        var nearest = float.PositiveInfinity;
        var frames = 0;
        // The limit of 120 ends the loop if the copy is never destroyed. Once it is destroyed the
        // && stops before frames++, so frames equals the number of steps run, and 30 steps would
        // read as 0.5 s below.
        while (!ghost.IsDestroyed && frames++ < 120)
        {
            level.Game.Host.Step();
            nearest = MathF.Min(nearest, Vector3.Distance(ghost.Transform.Position, view.Position));
        }

        Assert.True(ghost.IsDestroyed);
        Assert.InRange(frames / 60f, PickupFlight.FlightSeconds - 0.05f, PickupFlight.FlightSeconds + 0.1f);
        Assert.True(nearest < 1f, $"the item stopped {nearest} units short of the player's view");
        // Guards the closeness check above: an item that began within reach of the camera would
        // pass it without flying anywhere.
        Assert.True(Vector3.Distance(start, view.Position) > 2f, "the fixture's item started in the player's hands");
        Assert.Equal(1f, flight.Progress);
    }

    /// <summary>
    /// Records the flash, sparks and marker at the instant of each hit, then compares the list with
    /// the hit count worked out from the level's tuning.
    /// </summary>
    [Fact]
    public void Each_hit_on_the_spider_flashes_it_knocks_sparks_off_and_shows_the_marker_once_and_the_last_is_marked_lethal()
    {
        var hits = new List<(SpiderHit Hit, bool Flashing, int Sparks, bool Marker, float Size)>();
        PlayerFeedback? hooked = null;
        var run = AutoplayFixture.Play(1, eachFrame: game =>
        {
            if (PlayerFeedback.instance is not { } feedback || ReferenceEquals(feedback, hooked))
                return;
            hooked = feedback;
            var flash = SpiderTrainAI.instance!.GetComponent<SpiderHitFlash>()!;
            var marker = game.Engine.FindFirst<HitMarker>()!;
            feedback.SpiderHit += hit =>
                hits.Add((hit, flash.IsFlashing, flash.SparkEmitter.LiveCount, marker.Mark.Object.ActiveSelf, marker.Mark.Size.X));
        });

        Assert.True(run.Logged("autoplay: level 1 complete"));
        var tuning = LevelCatalog.Shipped[1].Tuning;
        // Rounds up because a partly used last hit still has to be fired: a health of 100 at 30 a
        // hit would take 4 hits.
        var needed = (int)MathF.Ceiling(tuning.SpiderHealth / tuning.HitHealth);
        Assert.Equal(needed, hits.Count);
        // The log line is an independent count of hits, so an event raised twice or missed for one
        // hit breaks the match.
        Assert.Equal(run.Game.Engine.Log.Capture.CountOf("bullets released..."), hits.Count);
        Assert.Equal(needed, hooked!.Hits);
        for (var i = 0; i < hits.Count; i++)
        {
            var (hit, flashing, sparks, marker, size) = hits[i];
            // Entry i comes after i + 1 hits, so the first entry is already one hit below full
            // health.
            Assert.Equal(tuning.SpiderHealth - ((i + 1) * tuning.HitHealth), hit.HealthLeft, 3);
            Assert.True(marker, $"hit {i + 1} showed no marker");
            // The killing shot hides the spider at once for its closing; only the hits it lives through flash and spark.
            if (i < hits.Count - 1)
            {
                Assert.True(flashing, $"hit {i + 1} did not flash the spider");
                Assert.True(sparks > 0, $"hit {i + 1} knocked no sparks off");
            }
        }
        Assert.True(hits[^1].Size > hits[0].Size, "the killing hit is marked like any other");
    }

    /// <summary>
    /// Captures every part's material first, flashes twice in quick succession and checks that the
    /// captured set comes back, not the flash material.
    /// </summary>
    [Fact]
    public void The_flash_lights_every_part_of_the_spider_and_gives_each_its_own_look_back()
    {
        var level = GameplayFixture.Open(1, AutoplayFixture.AllOpen);
        level.RunUntilStaged();
        var spider = SpiderTrainAI.instance!;
        var flash = spider.GetComponent<SpiderHitFlash>()!;
        var renderers = new List<MeshRenderer>();
        spider.Object.GetComponentsInChildren(renderers, includeHidden: true);
        var own = renderers.Select(r => r.Material).ToArray();
        // If a part already wore the flash material, the later checks could not tell lit from
        // restored.
        Assert.DoesNotContain(SpiderHitFlash.FlashMaterial, own);

        flash.Flash(spider.Transform.Position + new Vector3(0f, 3f, 0f), Vector3.UnitX);
        level.Game.Host.Step();
        Assert.All(renderers, r => Assert.Same(SpiderHitFlash.FlashMaterial, r.Material));
        // A second hit while lit keeps the lit look and still restores each part's own.
        flash.Flash(spider.Transform.Position, -Vector3.UnitZ);
        // The wait is counted from the second flash, with 0.05 s to spare for the restore to
        // happen.
        level.Game.Host.RunSeconds(SpiderHitFlash.FlashSeconds + 0.05);

        Assert.False(flash.IsFlashing);
        Assert.Equal(own, renderers.Select(r => r.Material).ToArray());
        // Sparks still alive here show that they outlast the flash and are not cut off when the
        // materials return.
        Assert.True(flash.SparkEmitter.LiveCount > 0);
    }

    /// <summary>
    /// Problems are gathered in a list during play and asserted afterwards, so one failing run
    /// reports every mismatch it met.
    /// </summary>
    [Fact]
    public void The_health_bar_over_the_spider_and_its_meter_show_only_while_a_gun_is_manned_and_follow_the_health()
    {
        var showingBeforeGun = false;
        var shownWithGun = 0;
        var wrong = new List<string>();
        var full = LevelCatalog.Shipped[1].Tuning.SpiderHealth;
        var run = AutoplayFixture.Play(1, eachFrame: game =>
        {
            // Frames without a bar, or with the spider missing or hidden, say nothing about the
            // rule and are skipped.
            if (game.Engine.FindFirst<SpiderHealthBar>() is not { } bar || SpiderTrainAI.instance is not { } spider || !spider.Object.ActiveSelf)
                return;
            var meter = game.Engine.FindFirst<SpiderHealthMeter>()!;
            var manned = false;
            foreach (var gun in game.Engine.FindAll<ShootingHandler>())
                manned |= gun.IsActiveAndEnabled;
            if (!manned)
            {
                showingBeforeGun |= bar.IsShowing || meter.Panel.Object.ActiveSelf;
                return;
            }
            // Both are a frame behind the gun and the health at most.
            if (!bar.IsShowing || !meter.Panel.Object.ActiveSelf)
                return;
            // Counts the frames that were really compared. The check for more than 60 at the end
            // keeps the test from passing when the bar never appeared.
            shownWithGun++;
            // The meter sits under the objective, never over it.
            var objective = UIManager.instance!.objectivePanel.GetComponent<Ironweb.Engine.Interface.Panel>()!.ScreenRect;
            // Screen y grows downward, so a meter top smaller than the objective's bottom means
            // overlap. A height of zero means there is no objective area to cover.
            if (objective.Height > 0f && meter.Panel.ScreenRect.Top < objective.Bottom)
                wrong.Add($"the meter at {meter.Panel.ScreenRect} covers the objective at {objective}");
            var over = bar.Transform.Position - spider.Transform.Position;
            if (MathF.Abs(over.Y - SpiderHealthBar.Height) > 1e-3f || new Vector2(over.X, over.Z).Length() > 1e-3f)
                wrong.Add($"the bar stood {over} from the spider");
            // The bar must match health over full health, so 75 of 100 gives 0.75, and the meter
            // must match the bar.
            if (MathF.Abs(bar.Fraction - (spider.health / full)) > 1e-4f || MathF.Abs(meter.Fill.FillAmount - bar.Fraction) > 1e-4f)
                wrong.Add($"bar {bar.Fraction} and meter {meter.Fill.FillAmount} for {spider.health}/{full}");
        });

        Assert.True(run.Logged("autoplay: level 1 complete"));
        Assert.False(showingBeforeGun, "the health showed with no gun manned");
        Assert.True(shownWithGun > 60, "the health hardly showed while the gun was manned");
        Assert.Empty(wrong);
    }

    /// <summary>
    /// With dawdle set the run ends in failure, which is what brings about the catch. Each jolt is
    /// stored with the clock time and whether the camera shake of the death sequence was already
    /// on.
    /// </summary>
    [Fact]
    public void A_catch_jolts_the_view_at_the_catch_and_again_at_the_strike_before_the_death_sequence()
    {
        var jolts = new List<(bool Strike, double Time, bool DeathStarted)>();
        PlayerFeedback? hooked = null;
        var run = AutoplayFixture.Play(1, dawdle: true, eachFrame: game =>
        {
            if (PlayerFeedback.instance is not { } feedback || ReferenceEquals(feedback, hooked))
                return;
            hooked = feedback;
            feedback.Jolted += strike => jolts.Add((strike, game.Engine.Clock.Time, GamePlayHandler.instance!.CameraShakeEffect.ActiveSelf));
        });

        Assert.True(run.Logged("autoplay: level 1 failed"));
        Assert.Equal([false, true], jolts.Select(j => j.Strike));
        Assert.All(jolts, j => Assert.False(j.DeathStarted, "the jolt came after the death sequence had begun"));
        // The strike follows the catch by the turn (0.8 s) and the pause (1 s) before it.
        Assert.InRange(jolts[1].Time - jolts[0].Time, 1.7, 1.95);
    }

    [Fact]
    public void The_jolt_puts_the_view_back_where_it_was()
    {
        var level = GameplayFixture.Open(1, AutoplayFixture.AllOpen);
        level.RunUntilStaged();
        var view = level.Controller.playerCamera.Transform;
        // The local position is used so that movement of the camera's parent is not mistaken for
        // the jolt.
        var rest = view.LocalPosition;
        var strayed = 0f;

        PlayerFeedback.instance!.ReportCatch(strike: true);
        for (var i = 0; i < 60; i++)
        {
            level.Game.Host.Step();
            strayed = MathF.Max(strayed, Vector3.Distance(view.LocalPosition, rest));
        }

        // The lower bound proves the view really moved, and the upper one holds it to the stated
        // strength plus rounding.
        Assert.InRange(strayed, 0.05f, PlayerFeedback.StrikeJoltStrength + 1e-3f);
        // Compared without tolerance: the rest position has to be put back exactly, since a small
        // leftover would add up over repeated jolts.
        Assert.Equal(rest, view.LocalPosition);
    }

    /// <summary>
    /// The same checks serve both levels: the glow object exists in each, and only whether it is
    /// active and emitting differs.
    /// </summary>
    [Theory]
    [InlineData(9, true)]
    [InlineData(1, false)]
    public void The_spiders_eyes_and_lamp_glow_in_the_dark_level_and_not_by_day(int number, bool night)
    {
        var level = GameplayFixture.Open(number, AutoplayFixture.AllOpen);
        level.RunUntilStaged();
        var spider = SpiderTrainAI.instance!.Object;
        var glow = spider.FindChild("Body/Head/NightGlow");
        Assert.NotNull(glow);
        // Ties the row's flag to the level data, so a changed look fails here and not as a
        // puzzling glow error.
        Assert.Equal(night, GameplayScene.IsNight(LevelCatalog.Shipped[number].Look));
        // Gives the emitters a second to release particles before they are counted.
        level.Game.Host.RunSeconds(1);

        Assert.Equal(night, glow.ActiveInHierarchy);
        var halos = new List<ParticleEmitter>();
        // By day the glow is inactive, so hidden children must be included or the count of two
        // would fail.
        glow.GetComponentsInChildren(halos, includeHidden: true);
        Assert.Equal(2, halos.Count);
        Assert.All(halos, h => Assert.Equal(night, h.LiveCount > 0));
    }
}
