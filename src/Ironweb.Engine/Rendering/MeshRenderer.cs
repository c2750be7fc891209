using Ironweb.Engine.Objects;

namespace Ironweb.Engine.Rendering;

/// <summary>Draws one of the built-in meshes (or its own mesh data) at its object's pose and scale with a material.</summary>
public sealed class MeshRenderer : Component
{
    private MeshData? _mesh;

    public MeshShape Shape { get; set; } = MeshShape.Box;

    /// <summary>The mesh drawn when <see cref="Shape"/> is <see cref="MeshShape.Custom"/>; setting it sets the shape.</summary>
    public MeshData? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            if (value is not null)
                Shape = MeshShape.Custom;
        }
    }

    /// <summary>The surface; null draws with <see cref="Material.Default"/>.</summary>
    public Material? Material { get; set; }

    /// <summary>
    /// Metres from the camera past which it is left out even within the draw distance: small
    /// things that would be specks farther away. Infinite by default.
    /// </summary>
    public float MaxDistance { get; set; } = float.PositiveInfinity;

    /// <summary>Whether it is drawn; it is also not drawn while its object is hidden or it is switched off.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>
    /// A blob shadow: a soft dark patch on the ground under something. Left out of the picture when
    /// the player switches shadows off (see <see cref="RenderList.ShowShadows"/>).
    /// </summary>
    public bool IsBlobShadow { get; set; }

    /// <summary>
    /// The static batching that draws this mesh within a merged one (so the render list leaves it
    /// out), or null when it is drawn by itself.
    /// </summary>
    public StaticBatching? BatchedBy { get; internal set; }

    /// <summary>For a merged mesh made by <see cref="StaticBatching"/>: the renderers it draws (empty for any other).</summary>
    public IReadOnlyList<MeshRenderer> BatchSources { get; internal set; } = [];

    /// <summary>True when a renderer would draw it this frame.</summary>
    public bool WillDraw => Visible && IsActiveAndEnabled;

    /// <summary>Adds a child object with a mesh renderer: the quick way to compose a model from parts.</summary>
    public static MeshRenderer AddPart(SceneObject parent, string name, MeshShape shape, Material material,
        System.Numerics.Vector3 localPosition, System.Numerics.Vector3 localScale, System.Numerics.Vector3 localEulerDegrees = default)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var part = parent.AddChild(name);
        part.Transform.LocalPosition = localPosition;
        part.Transform.LocalScale = localScale;
        part.Transform.LocalRotation = MathEx.Euler(localEulerDegrees);
        return part.AddComponent(new MeshRenderer { Shape = shape, Material = material });
    }
}
