namespace Ironweb.Engine.Hosting;

/// <summary>
/// Runs the engine's frame loop without a window: a fixed step of unscaled time per frame, as
/// fast as the machine allows. Tests, the autoplay bot and the benchmarks drive the game with it.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultStep = 1f / 60f;

    public HeadlessHost(GameEngine engine, float fixedStep = DefaultStep)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!(fixedStep > 0f) || !float.IsFinite(fixedStep))
            throw new ArgumentOutOfRangeException(nameof(fixedStep), fixedStep, "The fixed step must be a positive number of seconds.");
        Engine = engine;
        FixedStep = fixedStep;
    }

    public GameEngine Engine { get; }

    /// <summary>Unscaled seconds per frame.</summary>
    public float FixedStep { get; }

    /// <summary>Runs one frame.</summary>
    public void Step() => Engine.Tick(FixedStep);

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames && !Engine.QuitRequested; i++)
            Step();
    }

    /// <summary>Runs frames until this many unscaled seconds have passed (or the game quits).</summary>
    public void RunSeconds(double seconds)
    {
        var end = Engine.Clock.UnscaledTime + seconds - (FixedStep * 0.5);
        while (Engine.Clock.UnscaledTime < end && !Engine.QuitRequested)
            Step();
    }

    /// <summary>Runs frames until the condition holds; false when <paramref name="timeoutSeconds"/> of unscaled time pass first.</summary>
    public bool RunUntil(Func<bool> condition, double timeoutSeconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var end = Engine.Clock.UnscaledTime + timeoutSeconds;
        while (!condition())
        {
            if (Engine.Clock.UnscaledTime >= end || Engine.QuitRequested)
                return condition();
            Step();
        }
        return true;
    }

    /// <summary>
    /// The program's loop: frames until the game quits or <paramref name="quitAfterSeconds"/> of
    /// unscaled time have passed, then an application quit. <paramref name="beforeFrame"/> runs
    /// before every frame (scripted input feeds the engine there).
    /// </summary>
    public void Run(double? quitAfterSeconds, Action<GameEngine>? beforeFrame = null)
    {
        while (!Engine.QuitRequested)
        {
            if (quitAfterSeconds is { } limit && Engine.Clock.UnscaledTime >= limit - (FixedStep * 0.5))
                break;
            beforeFrame?.Invoke(Engine);
            if (Engine.QuitRequested)
                break;
            Step();
        }
        Engine.Shutdown();
    }
}
