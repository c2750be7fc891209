using System.Numerics;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;

namespace Ironweb.Game.Actors;

/// <summary>
/// Keeps the guidance wisp from looming over the view: seen whole from a few metres off, it
/// shrinks away as the eye comes near (sent out a step in front of the player, or walked up to
/// where it waits) and is gone well before the camera's near plane could cut through it. Its
/// trail stops giving sparkles while it is gone.
/// </summary>
public sealed class GuidanceWispFade : Component
{
    /// <summary>Metres from the eye from which the wisp is seen at its whole size.</summary>
    public const float WholeFrom = 3f;

    /// <summary>Metres from the eye within which it is not drawn at all.</summary>
    public const float GoneWithin = 1.4f;

    public SceneObject Wisp = null!;
    public ParticleEmitter? Trail;

    private Vector3 _size;
    private MeshRenderer? _renderer;

    protected override void OnCreate()
    {
        _size = Wisp.Transform.LocalScale;
        _renderer = Wisp.GetComponent<MeshRenderer>();
    }

    // After the frame's moves, so the wisp is sized for where the eye ends up this frame.
    protected override void OnAfterFrame()
    {
        if (Camera.FindMain(Engine) is not { } camera)
            return;
        var distance = Vector3.Distance(camera.Transform.Position, Wisp.Transform.Position);
        var t = Math.Clamp((distance - GoneWithin) / (WholeFrom - GoneWithin), 0f, 1f);
        var k = t * t * (3f - (2f * t));
        Wisp.Transform.LocalScale = _size * k;
        var shown = k > 0.01f;
        if (_renderer is not null)
            _renderer.Visible = shown;
        if (Trail is null)
            return;
        if (!shown && Trail.IsEmitting)
            Trail.Stop();
        else if (shown && !Trail.IsEmitting)
            Trail.Play();
    }
}
