using System.Numerics;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;

namespace Ironweb.Game.Actors;

/// <summary>
/// The spider's health as a bar floating over it, turned to the viewer, while a gun is manned:
/// a dark frame with a glowing fill that shrinks towards its left end with each hit. When the
/// spider is so close that the place over it is above the view, the bar comes down to the view's
/// upper edge, between the viewer and the spider, keeping the size it had. It is its own object
/// that follows the spider, so the spider's hit flash leaves it alone.
/// </summary>
public sealed class SpiderHealthBar : Component
{
    /// <summary>Height of the bar over the spider's feet, units.</summary>
    public const float Height = 8.2f;

    public const float Width = 4f;
    private const float Thickness = 0.32f;

    /// <summary>The furthest above the view's centre the bar is let go, degrees (the view shows 35).</summary>
    public const float HighestInView = 24f;

    /// <summary>How far from the viewer the bar is drawn once it has come down into the view.</summary>
    private const float NearDistance = 1.2f;

    private static readonly Material FrameMaterial = Material.Solid(new ColorRgba(0.05f, 0.05f, 0.06f), "HealthBarFrame");
    private static readonly Material FillMaterial = Material.Glowing(new ColorRgba(0.9f, 0.15f, 0.1f), new ColorRgba(1f, 0.18f, 0.1f), 0.8f, "HealthBarFill");

    public SpiderTrainAI Spider = null!;

    /// <summary>The guns whose manning shows the bar.</summary>
    public List<ShootingHandler> Guns = [];

    /// <summary>The health the fill is measured against (the level's starting health).</summary>
    public float FullHealth = 50f;

    private MeshRenderer _frame = null!;
    private MeshRenderer _fill = null!;
    private Transform _fillTransform = null!;

    /// <summary>True when the bar is drawn this frame.</summary>
    public bool IsShowing => _frame.Visible;

    /// <summary>The share of the bar that is filled (0..1).</summary>
    public float Fraction { get; private set; } = 1f;

    protected override void OnCreate()
    {
        _frame = MeshRenderer.AddPart(Object, "HealthBarFrame", MeshShape.Box, FrameMaterial, Vector3.Zero, new Vector3(Width + 0.16f, Thickness + 0.16f, 0.05f));
        _fill = MeshRenderer.AddPart(Object, "HealthBarFill", MeshShape.Box, FillMaterial, new Vector3(0f, 0f, -0.04f), new Vector3(Width, Thickness, 0.05f));
        _fillTransform = _fill.Transform;
        _frame.Visible = false;
        _fill.Visible = false;
    }

    protected override void OnAfterFrame()
    {
        var show = Spider.IsAlive() && Spider.Object.ActiveInHierarchy && Spider.health > 0f && AnyGunManned();
        _frame.Visible = show;
        _fill.Visible = show;
        if (!show)
            return;
        Place(Spider.Transform.Position + (Vector3.UnitY * Height));
        Fraction = FullHealth > 0f ? Math.Clamp(Spider.health / FullHealth, 0f, 1f) : 0f;
        _fillTransform.LocalScale = new Vector3(Math.Max(0.001f, Width * Fraction), Thickness, 0.05f);
        // The fill keeps its left end (the viewer's left is the bar's -X) and gives up its right.
        _fillTransform.LocalPosition = new Vector3(-Width * (1f - Fraction) * 0.5f, 0f, -0.04f);
    }

    private void Place(Vector3 over)
    {
        Transform.Position = over;
        Transform.LocalScale = Vector3.One;
        if (Camera.FindMain(Engine) is not { } camera)
            return;
        var eye = camera.Transform.Position;
        var to = over - eye;
        var distance = to.Length();
        if (distance < 1e-3f)
            return;
        var direction = to / distance;
        var up = camera.Transform.Up;
        var highest = MathF.Sin(HighestInView * MathEx.Deg2Rad);
        if (Vector3.Dot(direction, up) > highest && distance > NearDistance)
        {
            // Down onto the view's upper edge, drawn near and small so it looks the size it was.
            var level = direction - (up * Vector3.Dot(direction, up));
            if (level.LengthSquared() > 1e-6f)
            {
                direction = Vector3.Normalize((Vector3.Normalize(level) * MathF.Sqrt(1f - (highest * highest))) + (up * highest));
                Transform.Position = eye + (direction * NearDistance);
                Transform.LocalScale = new Vector3(NearDistance / distance);
            }
        }
        // Face the viewer squarely: the bar's back (+Z) points away from the camera.
        Transform.Rotation = MathEx.LookRotation(direction, Vector3.UnitY);
    }

    private bool AnyGunManned()
    {
        foreach (var gun in Guns)
        {
            if (gun.IsActiveAndEnabled)
                return true;
        }
        return false;
    }
}
