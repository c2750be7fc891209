namespace Ironweb.Desktop.Window;

/// <summary>
/// Something outside the game that watches the window's frames, such as a measuring harness. The game
/// runs without one; whoever hosts the window may pass one in.
/// </summary>
internal interface IWindowFrameObserver
{
    /// <summary>False runs the frames back to back instead of holding them to 60 a second, so that a frame's cost shows.</summary>
    bool Paced { get; }

    /// <summary>Told after each frame has been shown; returning true quits the game as a player's quit does (the game is saved).</summary>
    bool AfterFrame(in WindowFrame frame);
}
