/*
 * Tests the train's lever and mounted gun on real levels stepped headlessly. One test lets the bot
 * play each train level; the others build on a chain of helpers, where AboardWithTheLeverPulled
 * opens level 9, boards the train and pulls the lever, and MannedGun then presses on the mount.
 * Input is fed as raw keys, mouse moves and pad axes, and takes effect on the next frames run.
 * Shots are counted by the log line "ShootCalled...." and hits on the spider by "bullets
 * released...". Those counts run on through a level, so tests compare before and after.
 */
using System.Numerics;
using Ironweb.Engine.Input;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;
using Ironweb.Game.Actors;
using Ironweb.Game.Autoplay;
using Ironweb.Game.Content;
using Ironweb.Game.Level;
using Ironweb.Game.Scenes;
using Ironweb.Game.Tests.Autoplay;
using Ironweb.Game.Tests.Level;

namespace Ironweb.Game.Tests.Actors;

/// <summary>The lever's count and text, and the mounted gun's firing and aiming, on the real train.</summary>
public sealed class MountedGunTests
{
    // Every level with a train, as many as the level files hold.
    public static TheoryData<int> TrainLevels => [.. Ironweb.Game.Content.LevelCatalog.Shipped.Where(l => l.PlayerTrain is not null).Select(l => l.Level)];

    /// <summary>
    /// Plays the level with the bot dawdling and samples the checkpoint and objective once, on the
    /// first frame the train's driver is found enabled.
    /// </summary>
    [Theory]
    [MemberData(nameof(TrainLevels))]
    public void Pulling_the_lever_counts_once_shows_the_gun_objective_and_leaves_the_win_to_the_fight(int number)
    {
        // Null means not sampled yet. It keeps later frames from overwriting the first reading,
        // and the NotNull check below fails if the train never started.
        int? checkpointAtStart = null;
        string? objectiveAtStart = null;
        var run = AutoplayFixture.Play(number, dawdle: true, eachFrame: _ =>
        {
            // The handler and its train may not exist in early frames, so both are tested before
            // anything is read from them.
            if (checkpointAtStart is not null || !GamePlayHandler.instance.IsAlive() || !GamePlayHandler.instance!.playerTrain.IsAlive())
                return;
            if (GamePlayHandler.instance.playerTrain.GetComponent<PlayerTrainAI>() is { Enabled: true })
            {
                checkpointAtStart = GamePlayHandler.instance!.CurrentCheckPoint;
                objectiveAtStart = UIManager.instance!.ObjectiveText.Content;
            }
        });

        var data = LevelCatalog.Shipped[number];
        Assert.NotNull(checkpointAtStart);
        // The gun is the last objective and manning it never counts: the level's count is out of reach.
        Assert.Equal(data.Checkpoints - 1, checkpointAtStart);
        // The last text in the level's list is the gun's, so it must be on screen as soon as the
        // train starts.
        Assert.Equal(data.ObjectiveTexts[^1], objectiveAtStart);
        Assert.Equal(1, run.Game.Engine.Log.Capture.CountOf("Attacked....."));
    }

    /// <summary>
    /// With a cool-down of 2 s, a key held from 0 to 5 s fires at about 0, 2 and 4 s; the next shot
    /// would be due at 6 s.
    /// </summary>
    [Fact]
    public void Holding_the_fire_key_five_seconds_fires_three_shots_at_a_two_second_cool_down()
    {
        var level = MannedGun(out var gun);
        gun.delayAfterFire = 2f;
        // The log count covers the whole level, so the earlier total is subtracted to leave this
        // hold's shots.
        var before = level.CountOf("ShootCalled....");

        level.Game.Engine.Input.FeedKey(Key.F, true);
        level.Game.Host.RunSeconds(5);
        level.Game.Engine.Input.FeedKey(Key.F, false);
        level.Game.Host.RunFrames(2);

        Assert.Equal(3, level.CountOf("ShootCalled....") - before);
    }

    /// <summary>
    /// Puts a crate between gun and spider, then checks that a shot landed while the spider's
    /// health and speed stayed the same.
    /// </summary>
    [Fact]
    public void A_shot_that_lands_on_anything_but_the_spider_does_no_harm()
    {
        var level = MannedGun(out var gun);
        var spider = SpiderTrainAI.instance!;
        var health = spider.health;
        var speed = spider.Agent.Speed;
        // Something solid straight down the line of fire, in front of the spider.
        var camera = Ironweb.Engine.Rendering.Camera.FindMain(level.Game.Engine)!.Transform;
        var crate = level.Game.Engine.CreateObject("Crate");
        crate.Transform.Position = camera.Position + (camera.Forward * 8f);
        crate.AddComponent(new BoxCollider { Size = new Vector3(3f, 3f, 3f) });
        level.Game.Host.RunFrames(2);
        // This lookup passes over hidden objects, so null means no impact is showing, even though
        // the prepared effects already exist.
        Assert.Null(level.Game.Engine.FindObject("Impact"));

        level.Game.Engine.Input.FeedKey(Key.F, true);
        level.Game.Host.RunFrames(3);
        level.Game.Engine.Input.FeedKey(Key.F, false);
        level.Game.Host.RunFrames(2);

        // This and the next check prove that a shot was fired and struck something; without them
        // the harmless result could come from a gun that never fired.
        Assert.True(level.CountOf("ShootCalled....") >= 1);
        Assert.True(level.Game.Engine.FindObject("Impact") is not null, "the shot hit nothing at all");
        Assert.Equal(0, level.CountOf("bullets released..."));
        Assert.Equal(health, spider.health);
        Assert.Equal(speed, spider.Agent.Speed);
    }

    /// <summary>
    /// Counts the impact objects before and after sustained fire; an equal count means that the
    /// prepared ones were reused.
    /// </summary>
    [Fact]
    public void The_impact_effects_steady_fire_needs_are_made_before_the_first_shot_and_firing_on_adds_none()
    {
        var level = MannedGun(out var shooting);
        level.Game.Host.RunFrames(2);
        var ready = CountNamed(level.Game.Engine, "Impact");
        // Enough effects must exist that the first is free again when its turn comes round. With a
        // life of 5 s and shots 2 s apart, three would do, since 3 × 2 = 6 is more than 5, and two
        // would not.
        Assert.True(ready * shooting.delayAfterFire > ShootingHandler.ImpactLife, $"{ready} impact effects cannot cover shots {shooting.delayAfterFire} s apart that each last {ShootingHandler.ImpactLife} s");

        var camera = Ironweb.Engine.Rendering.Camera.FindMain(level.Game.Engine)!.Transform;
        var crate = level.Game.Engine.CreateObject("Crate");
        crate.AddComponent(new BoxCollider { Size = new Vector3(3f, 3f, 3f) });
        var shots = level.CountOf("ShootCalled....");
        level.Game.Engine.Input.FeedKey(Key.F, true);
        // Held down, the gun fires every cool-down; the crate is kept in the line of fire as the train rolls.
        for (var t = 0.0; t < (shooting.delayAfterFire * 4.5) + 0.1; t += 1.0 / 60.0)
        {
            crate.Transform.Position = camera.Position + (camera.Forward * 8f);
            level.Game.Host.RunFrames(1);
        }
        level.Game.Engine.Input.FeedKey(Key.F, false);

        Assert.True(level.CountOf("ShootCalled....") - shots >= 4);
        Assert.NotNull(level.Game.Engine.FindObject("Impact"));
        Assert.Equal(ready, CountNamed(level.Game.Engine, "Impact"));
    }

    /// <summary>
    /// Walks the active scene's whole object tree without looking at whether an object is shown, so
    /// hidden impact effects count too. FindObject by name alone would miss them.
    /// </summary>
    private static int CountNamed(Ironweb.Engine.Hosting.GameEngine engine, string name)
    {
        var count = 0;
        // Recursive and adds to the enclosing count, so one total builds up over all the roots.
        void Visit(SceneObject o)
        {
            if (o.Name == name && !o.IsDestroyed)
                count++;
            for (var i = 0; i < o.Transform.ChildCount; i++)
                Visit(o.Transform.GetChild(i).Object);
        }
        foreach (var root in engine.Scenes.Active.Roots)
            Visit(root);
        return count;
    }

    /// <summary>
    /// Fires twice with a wait between, and checks that the second hit brings back the very object
    /// the first one showed.
    /// </summary>
    [Fact]
    public void The_impact_effect_goes_after_its_life_and_the_next_hit_shows_the_same_one_again()
    {
        var level = MannedGun(out var shooting);
        var camera = Ironweb.Engine.Rendering.Camera.FindMain(level.Game.Engine)!.Transform;
        var crate = level.Game.Engine.CreateObject("Crate");
        crate.Transform.Position = camera.Position + (camera.Forward * 8f);
        crate.AddComponent(new BoxCollider { Size = new Vector3(3f, 3f, 3f) });
        level.Game.Host.RunFrames(2);

        // Three frames is long enough for the press to be seen and far shorter than the cool-down,
        // so each call gives one shot.
        void Shoot()
        {
            level.Game.Engine.Input.FeedKey(Key.F, true);
            level.Game.Host.RunFrames(3);
            level.Game.Engine.Input.FeedKey(Key.F, false);
            level.Game.Host.RunFrames(2);
        }

        Shoot();
        var first = level.Game.Engine.FindObject("Impact");
        Assert.NotNull(first);
        // Waits for the longer of two things: the effect must have run out and the gun must be
        // ready again, or the second shot would not fire.
        level.Game.Host.RunSeconds(Math.Max(ShootingHandler.ImpactLife, shooting.delayAfterFire) + 0.5);
        Assert.Null(level.Game.Engine.FindObject("Impact"));
        // Kept hidden for the next hit (both guns' effects are made with the level, so it is one of several).
        Assert.False(first!.IsDestroyed);
        Assert.False(first.ActiveSelf);

        var shots = level.CountOf("ShootCalled....");
        // The train has rolled on: the crate goes back into the line of fire.
        crate.Transform.Position = camera.Position + (camera.Forward * 8f);
        level.Game.Host.RunFrames(2);
        Shoot();
        Assert.Equal(shots + 1, level.CountOf("ShootCalled...."));
        Assert.Same(first, level.Game.Engine.FindObject("Impact"));
        Assert.False(first!.IsDestroyed);
    }

    /// <summary>
    /// A null angle in a row is left unchecked, so each row tests one limit: pitch from -35 to 25,
    /// yaw from 100 to 260, which is 80 degrees either side of 180.
    /// </summary>
    [Theory]
    [InlineData(0f, -3000f, -35f, null)]
    [InlineData(0f, 3000f, 25f, null)]
    [InlineData(-9000f, 0f, null, 100f)]
    [InlineData(9000f, 0f, null, 260f)]
    public void Dragging_the_gun_view_stops_at_its_clamps(float dx, float dy, float? pitch, float? yaw)
    {
        var level = MannedGun(out var gun);
        var aiming = gun.GetComponent<GunCameraMovement>()!;

        // The travel is far more than the range needs: 3000 pixels over 30 frames is 100 a frame,
        // so the clamp holds over many frames.
        Drag(level, new Vector2(dx, dy), frames: 30);

        if (pitch is { } p)
            Assert.Equal(p, aiming.xRotation, 3);
        if (yaw is { } y)
            Assert.Equal(y, aiming.yRotation, 3);
        var view = GamePlayHandler.instance!.playerCamera.Transform.Rotation;
        var expected = MathEx.Euler(aiming.xRotation, aiming.yRotation, 0f);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped before comparing.
        Assert.True(MathF.Abs(Quaternion.Dot(view, expected)) > 0.9999f, "the view does not follow the clamped angles");
    }

    /// <summary>
    /// The last column is the pitch change for one unit of drag: sensitivity 2 gives 1 and 4 gives
    /// 2, with the sign showing the direction.
    /// </summary>
    [Theory]
    [InlineData(false, 2f, -1f)]  // dragging up aims up
    [InlineData(true, 2f, 1f)]    // inverted: dragging up aims down, as looking around does
    [InlineData(false, 4f, -2f)]  // twice the sensitivity, twice the turn
    public void Aiming_follows_the_look_sensitivity_and_invert_y(bool invert, float sensitivity, float pitchPerUnit)
    {
        var level = MannedGun(out var gun);
        // Changed after the gun is manned, so the new settings must reach aiming already in
        // progress.
        Ironweb.Game.State.PcSettings.Change(level.Game.Engine, s =>
        {
            s.InvertY = invert;
            s.MouseSensitivity = sensitivity;
        });
        var aiming = gun.GetComponent<GunCameraMovement>()!;
        var (pitch, yaw) = (aiming.xRotation, aiming.yRotation);
        // Right and up at once: negative y is upward, so one drag tests both axes.
        Drag(level, new Vector2(60f, -60f), frames: 6);
        var unit = 60f * level.Game.Engine.Input.MouseAxisScale * aiming.mouseSensitivity;
        Assert.Equal(pitchPerUnit * unit, aiming.xRotation - pitch, 2);
        // The absolute value is used because inverting applies to pitch alone; a drag to the right
        // must raise the yaw in every row.
        Assert.Equal(Math.Abs(pitchPerUnit) * unit, aiming.yRotation - yaw, 2);
    }

    /// <summary>
    /// Holds the stick fully right for ten frames with no button fed, then centres it, since a fed
    /// axis keeps its value until it is fed again.
    /// </summary>
    [Fact]
    public void The_pad_s_right_stick_aims_without_any_button()
    {
        var level = MannedGun(out var gun);
        var aiming = gun.GetComponent<GunCameraMovement>()!;
        var yaw = aiming.yRotation;
        level.Game.Engine.Input.FeedPadAxis(PadAxis.RightX, 1f);
        level.Game.Host.RunFrames(10);
        level.Game.Engine.Input.FeedPadAxis(PadAxis.RightX, 0f);
        level.Game.Host.RunFrames(1);
        Assert.True(aiming.yRotation > yaw + 1f, $"the gun turned {aiming.yRotation - yaw} degrees");
    }

    // The first choice on a computer: the mouse alone aims and the left button fires. The other: a drag
    // with the left button held aims and does not fire.
    [Theory]
    [InlineData(true, false, true, false)]  // mouse moves it: a plain move aims
    [InlineData(true, true, true, true)]    // ... and the left button fires as it aims
    [InlineData(false, false, false, false)] // drag: a plain move leaves the gun alone
    [InlineData(false, true, true, false)]  // ... the left button held aims and does not fire
    public void The_gun_aims_and_fires_as_the_chosen_aiming_says(bool aimWithMouse, bool leftHeld, bool turns, bool fires)
    {
        var level = MannedGun(out var gun);
        Ironweb.Game.State.PcSettings.Change(level.Game.Engine, s => s.Controls.AimGunWithMouse = aimWithMouse);
        var aiming = gun.GetComponent<GunCameraMovement>()!;
        var yaw = aiming.yRotation;
        var shots = level.CountOf("ShootCalled....");
        var input = level.Game.Engine.Input;
        input.FeedMouseButton(MouseButton.Left, leftHeld);
        // Ten moves of 20 pixels make 200 in all, plenty to pass the one-degree threshold below
        // when aiming responds.
        for (var i = 0; i < 10; i++)
        {
            input.FeedMouseMove(new Vector2(20f, 0f));
            level.Game.Host.Step();
        }
        input.FeedMouseButton(MouseButton.Left, false);
        level.Game.Host.Step();

        // Comparing with the flag checks both outcomes: rows that expect no turn fail if the gun
        // moves.
        Assert.Equal(turns, aiming.yRotation > yaw + 1f);
        Assert.Equal(fires, level.CountOf("ShootCalled....") > shots);
    }

    /// <summary>
    /// Each row names the sign expected on each axis; a zero means that axis must stay still while
    /// the other turns.
    /// </summary>
    [Theory]
    [InlineData(true, Key.Right, 1f, 0f)]
    [InlineData(false, Key.Right, 1f, 0f)]
    [InlineData(false, Key.Left, -1f, 0f)]
    [InlineData(true, Key.Up, 0f, -1f)]   // looking up is a lower pitch
    [InlineData(false, Key.Down, 0f, 1f)]
    public void The_turn_and_look_keys_aim_the_gun_in_either_aiming_at_a_steady_rate(bool aimWithMouse, Key key, float yawSign, float pitchSign)
    {
        var level = MannedGun(out var gun);
        Ironweb.Game.State.PcSettings.Change(level.Game.Engine, s => s.Controls.AimGunWithMouse = aimWithMouse);
        var aiming = gun.GetComponent<GunCameraMovement>()!;
        var (pitch, yaw) = (aiming.xRotation, aiming.yRotation);
        level.Game.Engine.Input.FeedKey(key, true);
        level.Game.Host.RunSeconds(0.25);
        level.Game.Engine.Input.FeedKey(key, false);
        level.Game.Host.Step();
        // A quarter of a second at the stick's rate of look units a second.
        var expected = 0.25f * Engine.Input.InputState.StickLookRate * aiming.mouseSensitivity;
        // Rounded to whole degrees, because the turn builds up over whole frames and need not
        // match the quarter second exactly.
        Assert.Equal(yawSign * expected, aiming.yRotation - yaw, 0);
        Assert.Equal(pitchSign * expected, aiming.xRotation - pitch, 0);
    }

    /// <summary>
    /// Turns the body aside while keeping the eyes on the mount, then mans the gun; leftover body
    /// or look angles would show as a view off the gun's heading.
    /// </summary>
    [Theory]
    [InlineData(120f)]
    [InlineData(-120f)]
    [InlineData(0f)]
    public void Manning_the_gun_after_walking_up_looking_aside_puts_the_view_on_the_guns_heading(float aside)
    {
        var level = AboardWithTheLeverPulled(out var mount);
        // Look at the mount from a body turned the other way, as after walking up to it along the deck.
        level.LookAt(mount);
        var walker = level.Player.GetComponent<Ironweb.Engine.Controllers.FirstPersonController>()!;
        var yaw = walker.Yaw;
        // The body turns by -aside and the look yaw by +aside, so at 120 they cancel and the
        // crosshair stays on the mount.
        level.Player.Transform.Rotation = MathEx.Euler(0f, -aside, 0f);
        walker.Yaw = yaw + aside;
        level.Game.Host.RunFrames(2);
        // Confirms the setup: if the probe had lost the mount, the key press below would man
        // nothing.
        Assert.Same(mount, PlayerHandlerScript.instance!.item);

        level.Game.Engine.Input.FeedKey(Key.E, true);
        level.Game.Host.RunFrames(1);
        level.Game.Engine.Input.FeedKey(Key.E, false);
        level.Game.Host.RunFrames(1);

        var heading = level.Controller.playerTrain.FindChild("ShootingSpot")!.Transform.Forward;
        var view = GamePlayHandler.instance!.playerCamera.Transform.Forward;
        // A dot product of 0.9998 allows an error of a little over one degree.
        Assert.True(Vector3.Dot(Vector3.Normalize(heading), view) > 0.9998f, $"the view looks along {view}, the gun along {heading}");
        // The first drag turns on from there, a little, instead of snapping.
        Drag(level, new Vector2(4f, 0f), frames: 2);
        var dragged = GamePlayHandler.instance.playerCamera.Transform.Forward;
        // Bounded on both sides: above 0.99999 the view turned less than about a quarter of a
        // degree, so the drag did nothing, and below 0.99 it jumped more than about 8 degrees.
        Assert.InRange(Vector3.Dot(view, dragged), 0.99f, 0.99999f);
    }

    /// <summary>
    /// Tries four headings because an error in converting between world and train angles can cancel
    /// out at some headings and show at others.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    [InlineData(270f)]
    public void Manning_the_gun_and_holding_the_button_still_leaves_the_view_where_it_was_at_any_heading_and_as_the_train_turns(float heading)
    {
        var level = AboardWithTheLeverPulled(out var mount);
        var train = level.Controller.playerTrain;
        // The driver and the navigation agent are switched off so that neither turns the train
        // away from the heading set here.
        train.GetComponent<PlayerTrainAI>()!.Enabled = false;
        train.GetComponent<Ironweb.Engine.Navigation.NavAgent>()!.Enabled = false;
        train.Transform.Rotation = MathEx.Euler(0f, heading, 0f);
        level.Game.Host.RunFrames(2);
        level.PressOn(mount);
        var spot = train.FindChild("ShootingSpot")!.Transform;
        var view = GamePlayHandler.instance!.playerCamera.Transform;
        Assert.True(Vector3.Dot(spot.Forward, view.Forward) > 0.9999f, $"manned at {heading}°, the view looks along {view.Forward}, the gun along {spot.Forward}");

        var before = view.Forward;
        // A drag with no movement still holds the button, so stale aiming angles would be applied
        // and would show as a jump.
        Drag(level, Vector2.Zero, frames: 2);
        Assert.True(Vector3.Dot(before, view.Forward) > 0.99999f, $"a still drag at {heading}° turned the view from {before} to {view.Forward}");

        // The train swings 40° round a bend: the view turns with it and a still drag keeps it there.
        for (var i = 1; i <= 40; i++)
        {
            // One degree a step, so the view must follow a gradual turn and not a single jump.
            train.Transform.Rotation = MathEx.Euler(0f, heading + i, 0f);
            level.Game.Host.Step();
        }
        Assert.True(Vector3.Dot(spot.Forward, view.Forward) > 0.9999f, $"after the bend the view looks along {view.Forward}, the gun along {spot.Forward}");
        Drag(level, Vector2.Zero, frames: 2);
        Assert.True(Vector3.Dot(spot.Forward, view.Forward) > 0.9999f, $"a still drag after the bend turned the view to {view.Forward}, the gun looks along {spot.Forward}");
    }

    // The same 200 pixels of mouse travel, spread over a quarter of a second at each frame rate.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_same_mouse_travel_turns_the_same_angle_at_30_60_and_144_frames_a_second(bool manned)
    {
        var turned = new List<float>();
        var degreesPerUnit = 0f;
        foreach (var fps in new[] { 30, 60, 144 })
        {
            // A new level for each rate gives every run the same starting state.
            var level = AboardWithTheLeverPulled(out var mount);
            if (manned)
                level.PressOn(mount);
            degreesPerUnit = mount.GetComponent<GunCameraMovement>()!.mouseSensitivity;
            var view = GamePlayHandler.instance!.playerCamera.Transform;
            var input = level.Game.Engine.Input;
            // Whole-number division gives 7, 15 and 36 frames. The travel is divided by the same
            // number, so it still adds up to 200 pixels even though 7 frames at 30 a second fall
            // just short of a quarter second.
            var frames = fps / 4;
            var before = view.Forward;
            // On the gun the button is held so that a drag aims it; on foot it stays up, as
            // looking around needs no button.
            input.FeedMouseButton(MouseButton.Left, manned);
            for (var i = 0; i < frames; i++)
            {
                input.FeedMouseMove(new Vector2(200f / frames, 0f));
                // The engine is ticked directly because the frame length has to differ from the
                // host's fixed step.
                level.Game.Engine.Tick(1f / fps);
            }
            input.FeedMouseButton(MouseButton.Left, false);
            level.Game.Engine.Tick(1f / fps);
            var after = view.Forward;
            // Takes the heading from the forward vector's x and z, then wraps the difference, so a
            // turn from 170 to -170 degrees counts as 20 and not -340.
            turned.Add(MathEx.Wrap180((MathF.Atan2(after.X, after.Z) - MathF.Atan2(before.X, before.Z)) * MathEx.Rad2Deg));
        }
        // Degrees per pixel at the default sensitivity: the gun's own rate, or the walking look's.
        var perPixel = 0.1f * (manned ? degreesPerUnit : Ironweb.Game.State.PcSettings.DefaultSensitivity);
        // At 0.1 a pixel, 200 pixels make 20 units, so a rate of 2 would give 40 degrees at all
        // three frame rates.
        Assert.All(turned, angle => Assert.Equal(200f * perPixel, angle, 1));
    }

    /// <summary>
    /// Holds the spider against the gunner from several sides for five seconds of fire, checking
    /// every step that the player keeps both parent and place.
    /// </summary>
    [Theory]
    [InlineData(0f, 5.75f, false)]  // behind, its front against the gunner
    [InlineData(90f, 5.75f, false)] // alongside
    [InlineData(-90f, 5.75f, false)]
    [InlineData(0f, 3f, true)]      // right over the gun: the view is inside its body and every shot lands
    public void A_gunner_with_the_spider_s_body_pressed_against_the_train_stays_on_the_mount_and_keeps_firing(float side, float distance, bool everyShotHits)
    {
        var level = MannedGun(out var gun);
        var spider = SpiderTrainAI.instance!;
        // The catch is not what is tried here: the spider stands pressed against the gunner and does not strike.
        spider.chk = false;
        // Raised far up so that the hits do not end the fight before the five seconds are over.
        spider.health = 1000f;
        var train = level.Controller.playerTrain;
        var zone = train.GetComponentInChildren<EnterTrainHandler>(includeHidden: true)!.Object;
        var spot = train.FindChild("ShootingSpot")!.Transform;
        var player = level.Player.Transform;
        // The player's place is measured in the mount's own space, so the rolling train does not
        // count as being pushed.
        var offset = spot.InverseTransformPoint(player.Position);
        var shots = level.CountOf("ShootCalled....");
        Assert.Equal(0, level.CountOf("bullets released..."));
        level.Game.Engine.Input.FeedKey(Key.F, true);
        for (var t = 0.0; t < 5.0; t += 1.0 / 60.0)
        {
            // At 5.75 units the body's front is 0.2 into the gunner's capsule.
            var from = Vector3.Transform(Vector3.UnitZ, MathEx.Euler(0f, side, 0f) * spot.Rotation);
            // Set again every step because the train keeps moving; the offset turns the gun's own
            // direction by the side angle, so 0 lies straight along the barrel.
            spider.Transform.Position = player.Position + (from * distance) - new Vector3(0f, 1f, 0f);
            spider.Transform.LookAt(player.Position - new Vector3(0f, 1f, 0f));
            level.Game.Host.Step();
            Assert.Same(zone, level.Player.Parent);
            Assert.True(Vector3.Distance(offset, spot.InverseTransformPoint(player.Position)) < 0.02f, $"the gunner was pushed to {spot.InverseTransformPoint(player.Position)} from {offset} on the mount");
        }
        level.Game.Engine.Input.FeedKey(Key.F, false);
        Assert.True(gun.Enabled);
        var fired = level.CountOf("ShootCalled....") - shots;
        Assert.True(fired >= 3, $"{fired} shots in 5 s");
        // Asserted just for the row in the line of fire; with the spider alongside, the shots are
        // counted but need not hit.
        if (everyShotHits)
            Assert.Equal(fired, level.CountOf("bullets released..."));
    }

    /// <summary>Level 9 (the lever at once, then the flame gun) with the gun manned and the spider held still behind.</summary>
    private static GameplayFixture MannedGun(out ShootingHandler gun)
    {
        var level = AboardWithTheLeverPulled(out var mount);
        level.PressOn(mount);
        gun = mount.GetComponent<ShootingHandler>()!;
        // Fails during setup with a clear message, so a broken mount is not mistaken for a fault
        // in firing or aiming.
        Assert.True(gun.Enabled, "the gun was not manned");
        return level;
    }

    /// <summary>Level 9 aboard the train with the lever pulled and the spider held still behind; the flame gun's mount is next.</summary>
    private static GameplayFixture AboardWithTheLeverPulled(out SceneObject mount)
    {
        var level = GameplayFixture.Open(9, AutoplayFixture.AllOpen);
        level.RunUntilStaged();
        var train = level.Controller.playerTrain;
        var zone = train.GetComponentInChildren<EnterTrainHandler>(includeHidden: true)!;
        var deck = zone.GetComponent<BoxCollider>()!.WorldCenter;
        // Sideways place comes from the boarding zone's centre and height from the train itself,
        // 1.3 units above its origin, so the player lands on the deck inside the zone.
        level.Player.Transform.Position = new Vector3(deck.X, train.Transform.Position.Y + 1.3f, deck.Z);
        // A few frames let the game notice the player in the zone before the lever is pressed.
        level.Game.Host.RunFrames(6);
        level.PressOn(train.GetComponentInChildren<TrainLever>(includeHidden: true)!.Object);
        // Stopped before the three seconds below, so the spider does not close in while the
        // lever's action plays out.
        SpiderTrainAI.instance!.Agent.Speed = 0f;
        level.Game.Host.RunSeconds(3);
        mount = train.FindChild("FlameGunMount")!;
        return level;
    }

    /// <summary>
    /// Spreads the travel evenly, so 60 pixels over 6 frames is 10 a frame; frames must be above
    /// zero. A zero travel still holds the button, which the still-drag checks rely on. When the
    /// mouse alone aims, the held button also fires.
    /// </summary>
    private static void Drag(GameplayFixture level, Vector2 delta, int frames)
    {
        var input = level.Game.Engine.Input;
        input.FeedMouseButton(MouseButton.Left, true);
        for (var i = 0; i < frames; i++)
        {
            input.FeedMouseMove(delta / frames);
            level.Game.Host.Step();
        }
        input.FeedMouseButton(MouseButton.Left, false);
        // One more step lets the release be seen, so the next input starts with the button up.
        level.Game.Host.Step();
    }
}
