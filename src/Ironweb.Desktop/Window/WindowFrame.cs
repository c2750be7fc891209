using Ironweb.Desktop.Rendering;
using Ironweb.Engine.Hosting;

namespace Ironweb.Desktop.Window;

/// <summary>
/// One frame of the window as an observer sees it: what drew it, and when each part began and ended
/// (<see cref="System.Diagnostics.Stopwatch"/> timestamps). A struct, so that watching allocates nothing.
/// </summary>
internal readonly record struct WindowFrame(
    GameEngine Engine,
    SceneRenderer Renderer,
    ScenePresenter Presenter,
    long TickStart,
    long DrawStart,
    long PresentStart,
    long PresentEnd,
    long FrameEnd,
    Ironweb.Desktop.Interface.WidgetRenderer Interface);
