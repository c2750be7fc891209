namespace Ironweb.Desktop.Interface;

/// <summary>Draws the interface widgets over the 3D picture; drawn after the scene each frame.</summary>
public sealed class WidgetRenderer : IDisposable
{
    public void Draw(Ironweb.Engine.Hosting.GameEngine engine, int screenWidth, int screenHeight) { }

    public void Dispose() { }
}
