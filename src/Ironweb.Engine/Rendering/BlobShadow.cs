using System.Numerics;
using Ironweb.Engine.Objects;

namespace Ironweb.Engine.Rendering;

/// <summary>
/// A soft dark disc on the ground under its object, so that things stand on the ground instead of
/// floating over it: laid on the physics world's ground (relief included) under the object's
/// origin, tilted to the slope, turned with the object, and fading as the object rises. It draws
/// on a child object of its own, which is hidden with its owner. A static shadow is laid once.
/// </summary>
public sealed class BlobShadow : Component
{
    /// <summary>How far over the ground the disc lies, so that it never flickers into it.</summary>
    public const float Lift = 0.04f;

    private const int RimSegments = 16;

    private static readonly MeshData Disc = BuildDisc();

    /// <summary>All blob shadows share one material; its alpha sets how dark they are.</summary>
    public static readonly Material Shade = new(new ColorRgba(0.02f, 0.02f, 0.025f, 0.7f)) { Name = "BlobShadow" };

    private SceneObject? _disc;
    private MeshRenderer? _renderer;
    private bool _laid;

    /// <summary>Half the disc's length along the object's forward axis, metres.</summary>
    public float Length { get; set; } = 0.5f;

    /// <summary>Half the disc's width across the object, metres.</summary>
    public float Width { get; set; } = 0.5f;

    /// <summary>Where the disc's middle sits in the object's own frame (its X and Z), for things whose middle is not their origin.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Above the ground by this much the shadow has faded away.</summary>
    public float FadeHeight { get; set; } = 4f;

    /// <summary>Laid once where the object stands (scenery), instead of following it each frame.</summary>
    public bool Static { get; set; }

    /// <summary>The disc's own object (made with the shadow, while its scene is built).</summary>
    public SceneObject? DiscObject => _disc;

    /// <summary>The disc is made with the shadow, so that an object first shown in the middle of play (a pickup at a checkpoint) makes nothing then.</summary>
    protected internal override void OnCreate()
    {
        _disc = Object.AddChild("BlobShadow");
        _renderer = _disc.AddComponent(new MeshRenderer { Mesh = Disc, Material = Shade, IsBlobShadow = true });
    }

    protected internal override void OnFirstFrame() => Lay();

    protected internal override void OnAfterFrame()
    {
        if (!Static || !_laid)
            Lay();
    }

    /// <summary>Puts the disc on the ground under the object now.</summary>
    public void Lay()
    {
        if (_disc is null || _renderer is null)
            return;
        var rotation = Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-8f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0f, -forward.X);
        var at = Transform.Position + (right * Offset.X) + (forward * Offset.Y);
        var physics = Engine.Physics;
        var ground = physics.GroundHeightAt(at.X, at.Z);
        var above = Transform.Position.Y - ground;
        var fade = FadeHeight > 0f ? Math.Clamp(1f - (above / FadeHeight), 0f, 1f) : 1f;
        // Below the ground (in a pit of its own) or far above it, there is nothing to show.
        _renderer.Visible = fade > 0.02f && above > -0.5f;
        var up = physics.GroundNormalAt(at.X, at.Z);
        // The object's heading laid onto the slope.
        var along = Vector3.Normalize(forward - (up * Vector3.Dot(forward, up)));
        var across = Vector3.Cross(up, along);
        var turn = Quaternion.CreateFromRotationMatrix(new Matrix4x4(
            across.X, across.Y, across.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            along.X, along.Y, along.Z, 0f,
            0f, 0f, 0f, 1f));
        _disc.Transform.Position = new Vector3(at.X, ground, at.Z) + (up * Lift);
        _disc.Transform.Rotation = turn;
        var parentScale = Vector3.Max(Transform.LossyScale, new Vector3(1e-4f));
        var shrink = 0.6f + (0.4f * fade);
        _disc.Transform.LocalScale = new Vector3(Width * shrink / parentScale.X, 1f / parentScale.Y, Length * shrink / parentScale.Z);
        _laid = true;
    }

    /// <summary>A unit disc in XZ facing up: dark in the middle, fading to nothing at its rim.</summary>
    private static MeshData BuildDisc()
    {
        var positions = new List<Vector3> { Vector3.Zero };
        var colors = new List<ColorRgba> { ColorRgba.White };
        var indices = new List<ushort>();
        float[] rings = [0.5f, 1f];
        float[] alpha = [0.85f, 0f];
        for (var ring = 0; ring < rings.Length; ring++)
        {
            for (var j = 0; j < RimSegments; j++)
            {
                var a = MathF.Tau * j / RimSegments;
                positions.Add(new Vector3(MathF.Cos(a) * rings[ring], 0f, MathF.Sin(a) * rings[ring]));
                colors.Add(new ColorRgba(1f, 1f, 1f, alpha[ring]));
            }
        }
        for (var j = 0; j < RimSegments; j++)
        {
            var next = (j + 1) % RimSegments;
            // Facing up: Cross(b - a, c - a) points along +Y.
            indices.AddRange([0, (ushort)(1 + next), (ushort)(1 + j)]);
            var i0 = (ushort)(1 + j);
            var i1 = (ushort)(1 + next);
            var o0 = (ushort)(1 + RimSegments + j);
            var o1 = (ushort)(1 + RimSegments + next);
            indices.AddRange([i0, i1, o1]);
            indices.AddRange([i0, o1, o0]);
        }
        var normals = Enumerable.Repeat(Vector3.UnitY, positions.Count).ToArray();
        return new MeshData([.. positions], normals, [.. colors], [.. indices], "BlobShadow");
    }
}
