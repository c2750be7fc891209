using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;

namespace Ironweb.Engine.Tests.Tweening;

/// <summary>A fresh engine with a headless host on a fixed step.</summary>
internal sealed class TweenWorld
{
    public TweenWorld(float step = HeadlessHost.DefaultStep, int seed = 12345)
    {
        Engine = GameEngine.Reset(seed);
        Host = new HeadlessHost(Engine, step);
    }

    public GameEngine Engine { get; }

    public HeadlessHost Host { get; }
}

/// <summary>Runs whatever a test hands it in the frame and after-frame hooks.</summary>
internal sealed class HookProbe : Component
{
    public Action? Frame { get; set; }

    public Action? AfterFrame { get; set; }

    protected internal override void OnFrame() => Frame?.Invoke();

    protected internal override void OnAfterFrame() => AfterFrame?.Invoke();
}

/// <summary>A stand-in for a widget with a colour.</summary>
internal sealed class Swatch : Component, Ironweb.Engine.Tweening.IColored
{
    public System.Numerics.Vector4 Color { get; set; }
}
