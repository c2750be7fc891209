using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;

namespace Ironweb.Engine.Rendering;

/// <summary>
/// A point of view. The scene is shown through the main camera: the shown, switched-on camera with
/// the highest <see cref="Priority"/> (among equals, the one shown last), so a cinematic camera that
/// is shown with a higher priority takes over and hands back when it is hidden.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Nearest distance drawn.</summary>
    public float Near { get; set; } = 0.1f;

    /// <summary>Farthest distance drawn.</summary>
    public float Far { get; set; } = 500f;

    /// <summary>The colour behind everything; null uses the scene lighting's sky colour.</summary>
    public ColorRgba? ClearColor { get; set; }

    /// <summary>The camera with the highest priority among the shown ones is the main camera.</summary>
    public int Priority { get; set; }

    /// <summary>The main camera of an engine, or null when no camera is shown.</summary>
    public static Camera? FindMain(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var shown = engine.ShownCameras;
        Camera? best = null;
        for (var i = 0; i < shown.Count; i++)
        {
            var camera = shown[i];
            if (!camera.IsActiveAndEnabled)
                continue;
            if (best is null || camera.Priority >= best.Priority)
                best = camera;
        }
        return best;
    }

    /// <summary>The matrix from world space into this camera's view space (+Z ahead, +Y up, +X right).</summary>
    public Matrix4x4 WorldToView
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(pose, out var inverse) ? inverse : Matrix4x4.Identity;
        }
    }

    /// <summary>The world point under a screen position at a distance ahead of the camera (for pointing and tests).</summary>
    public Vector3 ScreenToWorld(Vector2 screen, Vector2 screenSize, float distance)
    {
        var aspect = screenSize.Y > 0 ? screenSize.X / screenSize.Y : 1f;
        var tanHalf = MathF.Tan(FieldOfView * MathEx.Deg2Rad * 0.5f);
        var x = ((screen.X / screenSize.X * 2f) - 1f) * tanHalf * aspect;
        var y = (1f - (screen.Y / screenSize.Y * 2f)) * tanHalf;
        var local = new Vector3(x * distance, y * distance, distance);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    /// <summary>Runs when the camera becomes active: it joins the cameras the main one is chosen from.</summary>
    protected internal override void OnShown()
    {
        var shown = Engine.ShownCameras;
        shown.Remove(this);
        shown.Add(this);
    }

    /// <summary>Runs when the camera stops being active: it leaves the choice.</summary>
    protected internal override void OnHidden()
    {
        Engine.ShownCameras.Remove(this);
    }
}
