using Ironweb.Engine.Objects;

namespace Ironweb.Engine.Timeline;

/// <summary>
/// Which camera object a playing cinematic of one engine has taken over the view with
/// (<see cref="Hosting.GameEngine.Cinematic"/>). The renderer draws through <see cref="Active"/>
/// while it is set, and through the game's own camera otherwise.
/// </summary>
public sealed class CinematicCamera
{
    private SceneObject? _active;

    internal CinematicCamera()
    {
    }

    /// <summary>The cinematic camera object, or null when no cinematic holds the view.</summary>
    public SceneObject? Active => _active is { IsDestroyed: false, ActiveInHierarchy: true } a ? a : null;

    /// <summary>True while a cinematic camera holds the view.</summary>
    public bool IsOverriding => Active is not null;

    /// <summary>Raised when a cinematic takes the view (with its camera) or gives it back (with null).</summary>
    public event Action<SceneObject?>? Changed;

    internal void Take(SceneObject camera)
    {
        _active = camera;
        Changed?.Invoke(camera);
    }

    internal void Release(SceneObject camera)
    {
        if (_active != camera)
            return;
        _active = null;
        Changed?.Invoke(null);
    }
}
