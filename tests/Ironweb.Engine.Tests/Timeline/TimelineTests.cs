/*
 * Runs timelines on a simulated world that advances in fixed frame steps, and checks when signals
 * fire, how tracks drive objects, and which camera holds the engine's cinematic view. Most tests
 * start from Setup, which puts a director and a recording Cue on one object and gives the director
 * a two-second asset. Tracks are added to that asset before Play, then the host is stepped and the
 * results are compared with values worked out from the frame step. The last test runs two such
 * worlds on separate threads, held in step by a barrier.
 */
using System.Numerics;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Tests.Physics;
using Ironweb.Engine.Timeline;

namespace Ironweb.Engine.Tests.Timeline;

public class TimelineTests
{
    /// <summary>
    /// Receives the signals by method name and notes the director's time at each call, so that
    /// tests can check both order and moment.
    /// </summary>
    private sealed class Cue : Component
    {
        public List<(string Name, float At)> Fired { get; } = [];

        /// <summary>
        /// Needed only when a signal really fires; the test of unknown names leaves it null because
        /// its timeline is not played.
        /// </summary>
        public TimelineDirector? Director { get; set; }

        public void OpenDoors() => Fired.Add(("OpenDoors", Director!.Time));

        public void ShowTitle() => Fired.Add(("ShowTitle", Director!.Time));

        public void OnCinematicEnd() => Fired.Add(("OnCinematicEnd", Director!.Time));
    }

    private static (World World, TimelineDirector Director, Cue Cue, TimelineAsset Asset) Setup(float frameStep)
    {
        var world = new World(frameStep);
        var stage = world.Engine.CreateObject("stage");
        var director = stage.AddComponent<TimelineDirector>();
        var cue = stage.AddComponent(new Cue { Director = director });
        var asset = new TimelineAsset(2f, "intro");
        // The signals are added out of time order, so the expected firing order has to come from
        // their times. This one sits exactly on the asset's two-second end.
        asset.AddSignal(2f, cue, nameof(Cue.OnCinematicEnd));
        asset.AddSignal(0.5f, cue, nameof(Cue.OpenDoors));
        asset.AddSignal(0.55f, cue, nameof(Cue.ShowTitle));
        director.Asset = asset;
        return (world, director, cue, asset);
    }

    /// <summary>
    /// With a step of 0.4 the frames end at 0.4 and 0.8, so both early signals fall in the second
    /// frame and must still fire separately and in order. Both then read about 0.8, inside the
    /// upper limits of 0.9 and 0.95.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.4f)] // one frame jumps over both early signals
    public void Each_signal_fires_once_in_order_at_or_just_after_its_moment_and_the_last_at_the_end(float frameStep)
    {
        var (world, director, cue, _) = Setup(frameStep);
        director.Play();
        world.Host.RunSeconds(3.0);
        Assert.False(director.IsPlaying);
        Assert.Equal(["OpenDoors", "ShowTitle", "OnCinematicEnd"], cue.Fired.Select(f => f.Name));
        Assert.InRange(cue.Fired[0].At, 0.5f, 0.5f + frameStep + 1e-4f);
        Assert.InRange(cue.Fired[1].At, 0.55f, 0.55f + frameStep + 1e-4f);
        // Compared without tolerance: the director's time must be exactly the duration when the
        // final signal fires, even if the frame step would carry it further.
        Assert.Equal(2f, cue.Fired[2].At);

        // Played again, each fires once more.
        director.Play();
        world.Host.RunSeconds(3.0);
        Assert.Equal(6, cue.Fired.Count);
    }

    [Fact]
    public void Stands_still_at_time_scale_zero()
    {
        var (world, director, cue, _) = Setup(1f / 60f);
        director.Play();
        world.Host.RunSeconds(0.3);
        var held = director.Time;
        world.Engine.Clock.TimeScale = 0f;
        // Two seconds of host time would pass all the signals if the director ignored the time
        // scale.
        world.Host.RunSeconds(2.0);
        Assert.Equal(held, director.Time);
        Assert.Empty(cue.Fired);
        Assert.True(director.IsPlaying);
        world.Engine.Clock.TimeScale = 1f;
        // 0.3 and 0.22 make about 0.52 s, which lies between the signals at 0.5 and 0.55, so
        // exactly one is due. This also shows that the pause added nothing to the timeline.
        world.Host.RunSeconds(0.22); // to about 0.52 s
        Assert.Equal("OpenDoors", Assert.Single(cue.Fired).Name);
    }

    [Fact]
    public void An_unknown_signal_name_fails_when_the_asset_is_built()
    {
        var world = new World();
        var cue = world.Engine.CreateObject("stage").AddComponent<Cue>();
        var asset = new TimelineAsset(1f);
        // The misspelling is deliberate. The name is looked up while the signal is being added, so
        // the error appears here and not during playback.
        var ex = Assert.Throws<MissingMethodException>(() => asset.AddSignal(0.5f, cue, "OpenDors"));
        Assert.Contains("OpenDors", ex.Message, StringComparison.Ordinal);
        // The name is valid this time, so the exception comes from the time, 1.5 s on a one-second
        // asset.
        Assert.Throws<ArgumentOutOfRangeException>(() => asset.AddSignal(1.5f, cue, nameof(Cue.OpenDoors)));
    }

    [Fact]
    public void The_camera_flies_its_keys_shown_and_holding_the_view_only_while_playing()
    {
        var (world, director, _, asset) = Setup(0.05f);
        var camera = world.Engine.CreateObject("CinematicCam");
        // Hidden first, so that the camera being active after Play can only be the track's doing.
        camera.SetShown(false);
        asset.AddCameraTrack(camera)
            .AddKey(0f, new Vector3(0, 10, 0), Vector3.Zero, Ease.Linear)
            .AddKey(1f, new Vector3(10, 10, 0), new Vector3(0, 90, 0), Ease.Linear)
            .AddKey(2f, new Vector3(10, 0, 0), new Vector3(0, 90, 0), Ease.InOut);
        var banner = world.Engine.CreateObject("banner");
        asset.AddActivationTrack(banner).AddRange(0.5f, 1f);

        Assert.Null(world.Engine.Cinematic.Active);
        director.Play();
        // No frame has run yet: Play itself applies the state at time zero, showing the camera,
        // taking the view and hiding the banner, whose range starts at 0.5 s.
        Assert.True(camera.ActiveSelf);
        Assert.Same(camera, world.Engine.Cinematic.Active);
        Assert.False(banner.ActiveSelf);

        world.Host.RunFrames(10); // 0.5 s
        // Ten frames of 0.05 s put the camera halfway between its first two keys, so X is 5 of 10
        // and the yaw 45 of 90 degrees.
        Assert.Equal(5f, camera.Transform.Position.X, 3);
        Assert.Equal(45f, camera.Transform.EulerAngles.Y, 1);
        Assert.True(banner.ActiveSelf);
        world.Host.RunFrames(10); // 1.0 s: the banner's range is over
        Assert.False(banner.ActiveSelf);
        world.Host.RunFrames(5); // 1.25 s: eased, a quarter of the way in time is less than a quarter of the way down
        // The ease comes from the key being approached: the key at 1 s is linear, the one at 2 s
        // is InOut. Y is therefore 10 - 1.5625 = 8.4375.
        Assert.Equal(10f - (10f * 0.15625f), camera.Transform.Position.Y, 2); // smoothstep(0.25); linear would be 7.5

        // 45 frames in all make 2.25 s, past the two-second end, where the camera is hidden and
        // the view released.
        world.Host.RunFrames(20);
        Assert.False(director.IsPlaying);
        Assert.False(camera.ActiveSelf);
        Assert.Null(world.Engine.Cinematic.Active);
    }

    [Fact]
    public void Plays_on_being_shown_when_asked_and_stops_when_hidden()
    {
        var world = new World(0.1f);
        var stage = world.Engine.CreateObject("stage");
        stage.SetShown(false);
        var prop = world.Engine.CreateObject("prop");
        var asset = new TimelineAsset(1f);
        asset.AddTransformTrack(prop).AddKey(0f, Vector3.Zero, Quaternion.Identity, Ease.Linear).AddKey(1f, new Vector3(0, 0, 4), Quaternion.Identity, Ease.Linear);
        // The stage is hidden when the director is added, so playback has to wait; the three
        // frames that follow confirm it.
        var director = stage.AddComponent(new TimelineDirector { Asset = asset, PlayOnShown = true });
        world.Host.RunFrames(3);
        Assert.False(director.IsPlaying);
        stage.SetShown(true);
        Assert.True(director.IsPlaying);
        // Five frames of 0.1 s are half of the one-second track, so Z is half of 4.
        world.Host.RunFrames(5);
        Assert.Equal(2f, prop.Transform.Position.Z, 3);
        stage.SetShown(false);
        Assert.False(director.IsPlaying);
        Assert.Equal(1f, director.Duration);
    }

    [Fact]
    public void Two_engines_on_two_threads_keep_their_own_cinematic_views()
    {
        // Both threads must arrive before either goes on, which fixes the order of the steps in
        // the two engines.
        using var barrier = new Barrier(2);
        // Indexed by thread, then by phase: both playing, first one stopped, both finished. Each
        // thread writes only its own row, and the rows are read after the joins.
        var seen = new string?[2, 3];

        void Play(int who)
        {
            var (world, director, _, asset) = Setup(0.05f);
            var camera = world.Engine.CreateObject("Cam" + who);
            camera.SetShown(false);
            asset.AddCameraTrack(camera).AddKey(0f, Vector3.Zero, Vector3.Zero, Ease.Linear).AddKey(2f, Vector3.One, Vector3.Zero, Ease.Linear);
            director.Play();
            world.Host.Step();
            barrier.SignalAndWait();
            // Both cinematics are playing.
            seen[who, 0] = world.Engine.Cinematic.Active?.Name;
            // Keeps the first engine from stopping before the second has recorded its view.
            barrier.SignalAndWait();
            // The first engine's cinematic ends; the second one's goes on.
            if (who == 0)
                director.Stop();
            // Both read again only after the stop is done, so a view shared between engines would
            // show up as a wrong value in the second row.
            barrier.SignalAndWait();
            seen[who, 1] = world.Engine.Cinematic.Active?.Name;
            barrier.SignalAndWait();
            // 50 frames of 0.05 s are 2.5 s, enough for the second cinematic to reach its end by
            // itself.
            world.Host.RunFrames(50);
            seen[who, 2] = world.Engine.Cinematic.Active?.Name;
        }

        Exception? failure = null;
        void Run(int who)
        {
            try
            {
                Play(who);
            }
            catch (Exception ex)
            {
                // An exception that escaped a thread would end the test process, so it is kept for
                // the main thread to assert on. Leaving the barrier lets the other thread continue
                // instead of waiting for a partner that is gone.
                failure = ex;
                barrier.RemoveParticipant();
            }
        }

        var threads = new[] { new Thread(() => Run(0)), new Thread(() => Run(1)) };
        foreach (var thread in threads)
            thread.Start();
        foreach (var thread in threads)
            Assert.True(thread.Join(TimeSpan.FromSeconds(30)));
        Assert.Null(failure);
        Assert.Equal(("Cam0", "Cam1"), (seen[0, 0], seen[1, 0]));
        Assert.Equal((null, "Cam1"), (seen[0, 1], seen[1, 1]));
        Assert.Equal((null, null), (seen[0, 2], seen[1, 2]));
    }
}
