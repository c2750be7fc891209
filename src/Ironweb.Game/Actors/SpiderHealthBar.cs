using System.Numerics;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;

namespace Ironweb.Game.Actors;

/// <summary>
/// The spider's health as a bar floating over it, turned to the viewer, while a gun is manned:
/// a pale frame with a glowing fill that shrinks towards its left end with each hit. It is its own
/// object that follows the spider, so the spider's hit flash leaves it alone. Close by, the place
/// over the spider is above the view; the interface's meter shows the same health from there on.
/// </summary>
public sealed class SpiderHealthBar : Component
{
    /// <summary>Height of the bar over the spider's feet, units.</summary>
    public const float Height = 8.2f;

    public const float Width = 4f;
    private const float Thickness = 0.32f;

    private static readonly Material FrameMaterial = Material.Glowing(new ColorRgba(0.85f, 0.83f, 0.78f), new ColorRgba(0.5f, 0.5f, 0.48f), 0.6f, "HealthBarFrame");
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
        if (Camera.FindMain(Engine) is not { } camera)
            return;
        // Face the viewer squarely: the bar's back (+Z) points away from the camera.
        var away = over - camera.Transform.Position;
        if (away.LengthSquared() > 1e-4f)
            Transform.Rotation = MathEx.LookRotation(Vector3.Normalize(away), Vector3.UnitY);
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
