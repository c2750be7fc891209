/*
 * Sets up an engine, a headless host and presenter and two simulated ad networks so that a test
 * can step ad loading and showing by hand. A component on the "driver" object advances both
 * networks inside the engine's frames. Run steps those frames and after each waits for the ad
 * event thread to go idle, so a test reads settled results when it returns.
 */
using Ironweb.Engine.Advertising;
using Ironweb.Game.Ads;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;

namespace Ironweb.Game.Tests.Ads;

/// <summary>A fresh engine with both simulated networks, a headless presenter and a component that drives them each frame.</summary>
internal sealed class AdRig
{
    public AdRig(AdNetworkSettings first, AdNetworkSettings second, float viewerCloseSeconds = 1f)
    {
        Engine = GameEngine.Reset();
        Host = new HeadlessHost(Engine);
        Presenter = new HeadlessAdPresenter(Engine.Scheduler, viewerCloseSeconds);
        First = new FirstAdNetwork(first, Presenter, Engine.Log, Engine.Random);
        Second = new SecondAdNetwork(second, Presenter, Engine.Log, Engine.Random);
        GameEngine.Current.CreateObject("driver").AddComponent(new Driver { Rig = this });
    }

    public GameEngine Engine { get; }

    public HeadlessHost Host { get; }

    public HeadlessAdPresenter Presenter { get; }

    public FirstAdNetwork First { get; }

    public SecondAdNetwork Second { get; }

    public static AdNetworkSettings Settings(double fillRate = 1, float loadSeconds = 1f, params string[] testUnits) => new()
    {
        FillRate = fillRate,
        LoadSeconds = loadSeconds,
        RewardedSeconds = 3f,
        TestUnits = testUnits,
        DefaultPlacement = "video",
        RewardedPlacements = ["rewardedVideo"],
        BannerPlacements = ["bannerPlacement"],
    };

    /// <summary>Runs frames for this many seconds, letting the network thread raise what it was given after each.</summary>
    public void Run(double seconds)
    {
        // Aiming half a fixed step early keeps rounding in the summed clock from adding a frame.
        // If a frame adds 0.02 s, Run(0.1) from zero aims at 0.09 and stops after five frames.
        var end = Engine.Clock.UnscaledTime + seconds - (Host.FixedStep * 0.5);
        while (Engine.Clock.UnscaledTime < end)
        {
            Host.Step();
            Assert.True(AdEventThread.WaitUntilIdle(TimeSpan.FromSeconds(5)));
        }
    }

    public List<string> AdLines() => Engine.Log.Capture.Lines.Select(l => l.Text).Where(t => t.StartsWith("ad: ", StringComparison.Ordinal)).ToList();

    private sealed class Driver : Component
    {
        public AdRig Rig = null!;

        protected override void OnFrame()
        {
            // Queued work runs before the network advances, so work queued by an event that this
            // Advance raises waits for a later frame.
            Rig.First.RunMainThreadWork();
            Rig.First.Advance(Clock.UnscaledDeltaTime);
            Rig.Second.Advance(Clock.UnscaledDeltaTime);
        }
    }
}
