/*
 * Drives a reset engine through a headless host so that interface tests can act like a player.
 * Input is fed to the engine first and then a frame is run, because the fed state is there for
 * that next frame to read. CountingButton places its button in the current engine's active scene,
 * so a fixture must be created before it is called.
 */
using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Input;
using Ironweb.Engine.Interface;

namespace Ironweb.Engine.Tests.Interface;

/// <summary>A fresh engine on the headless host with helpers that move and press the mouse.</summary>
internal sealed class UiFixture
{
    public UiFixture(int width = 1280, int height = 720)
    {
        Engine = GameEngine.Reset();
        Engine.Input.ScreenSize = new Vector2(width, height);
        Host = new HeadlessHost(Engine);
    }

    public GameEngine Engine { get; }

    public HeadlessHost Host { get; }

    public UiSystem Ui => UiSystem.For(Engine);

    public void Step(int frames = 1) => Host.RunFrames(frames);

    public void MoveTo(Vector2 point)
    {
        Engine.Input.FeedMousePosition(point);
        Step();
    }

    public void Down(Vector2 point)
    {
        Engine.Input.FeedMousePosition(point);
        // The position is fed before the button, and both reach the same frame, so the press lands
        // at the new point.
        Engine.Input.FeedMouseButton(MouseButton.Left, true);
        Step();
    }

    public void Up(Vector2 point)
    {
        Engine.Input.FeedMousePosition(point);
        Engine.Input.FeedMouseButton(MouseButton.Left, false);
        Step();
    }

    public void Click(Vector2 point)
    {
        // Press and release each get their own frame; a click therefore takes two frames.
        Down(point);
        Up(point);
    }

    public void PressKey(Key key)
    {
        Engine.Input.FeedKey(key, true);
        Step();
        Engine.Input.FeedKey(key, false);
        Step();
    }

    /// <summary>A button that counts its presses into <paramref name="log"/> under its name.</summary>
    public static Button CountingButton(List<string> log, string name, Vector2 centre, Vector2? size = null, Key key = Key.None) =>
        global::Ironweb.Engine.Interface.Ui.Button(GameEngine.Current.Scenes.Active, name, name + " label", Anchor.TopLeft, centre - ((size ?? new Vector2(200, 60)) / 2), size ?? new Vector2(200, 60),
            () => log.Add(name), key);
}
