using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;

namespace Ironweb.Engine.Timeline;

/// <summary>
/// Which camera object a playing cinematic has taken over the view with. The renderer draws
/// through <see cref="Active"/> while it is set, and through the game's own camera otherwise.
/// </summary>
public static class CinematicCamera
{
    private static SceneObject? _active;

    /// <summary>The cinematic camera object of the current engine, or null when no cinematic holds the view.</summary>
    public static SceneObject? Active =>
        _active is { IsDestroyed: false } a && GameEngine.HasCurrent && a.Engine == GameEngine.Current && a.ActiveInHierarchy ? a : null;

    /// <summary>True while a cinematic camera holds the view.</summary>
    public static bool IsOverriding => Active is not null;

    /// <summary>Raised when a cinematic takes the view (with its camera) or gives it back (with null).</summary>
    public static event Action<SceneObject?>? Changed;

    internal static void Take(SceneObject camera)
    {
        _active = camera;
        Changed?.Invoke(camera);
    }

    internal static void Release(SceneObject camera)
    {
        if (_active != camera)
            return;
        _active = null;
        Changed?.Invoke(null);
    }
}
