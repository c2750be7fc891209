using System.Numerics;
using Ironweb.Engine.Objects;

namespace Ironweb.Engine.Rendering;

/// <summary>
/// A place's standing scenery merged into a few large meshes: every mesh under the given roots
/// that can be merged goes, in world space, into one mesh per look and per square cell of the
/// ground (<see cref="CellSize"/>), each culled as a whole by its bounds. Drawing a hundred boxes
/// of a cell is then one draw instead of a hundred, or a handful of instanced ones.
/// </summary>
/// <remarks>
/// Every opaque surface of a cell goes into one mesh: its colour into the vertices' colours and
/// the rest of it (pattern, glow, detail) into a table of looks (<see cref="Material.Looks"/>, up
/// to <see cref="Material.MaxLooks"/> a mesh) that each vertex's alpha picks from, so a cell of
/// timber, steel and brick is one draw; boxes get their worn edges and darkened feet in the vertex
/// colours too (<see cref="ShapeGeometry.WornBox"/>). See-through ones (blob shadows) are merged
/// per material and keep their own. Each merged renderer is watched as the
/// render list is gathered: one hidden, switched off or destroyed leaves its cell's mesh, which is
/// made again without it (and with it once it is shown again); one that moves, changes material or
/// shape, or whose material changes, is let go and drawn by itself from then on. Meshes that are
/// not merged: those with a reach of their own (<see cref="MeshRenderer.MaxDistance"/>: ground
/// cover), those far larger than a cell (the plain, the hill ring: <see cref="LargestShare"/>) and meshes of more than
/// <see cref="MaxSourceVertices"/> vertices (already large).
/// </remarks>
public sealed class StaticBatching : Component
{
    /// <summary>Metres of ground a cell covers, each way.</summary>
    public const float DefaultCellSize = 64f;

    /// <summary>
    /// A mesh reaching farther than this many cells from its middle is left as it is (the plain, the
    /// hill ring); one smaller goes into the cell its middle is in, whose bounds grow to hold it.
    /// </summary>
    public const float LargestShare = 1.5f;

    /// <summary>A mesh of the game's own with more vertices than this is left as it is.</summary>
    public const int MaxSourceVertices = 4096;

    private readonly List<Source> _sources = [];
    private readonly List<Group> _groups = [];
    private readonly List<Watched> _materials = [];
    // The opaque looks met so far, in the order met, and the materials drawing each block of them.
    private readonly Dictionary<MergedLook, int> _lookIndex = [];
    private readonly List<List<Material>> _blocks = [];
    private readonly MeshBuffer _buffer = new(4096, 4096);
    private readonly Dictionary<Vector3, MeshData> _wornBoxes = [];
    private bool _released;

    public float CellSize { get; private set; } = DefaultCellSize;

    /// <summary>Renderers merged (drawn or hidden for now), not counting those let go.</summary>
    public int SourceCount { get; private set; }

    /// <summary>The merged meshes' renderers, one or more per cell and look.</summary>
    public IEnumerable<MeshRenderer> Batches => _groups.SelectMany(g => g.Chunks);

    /// <summary>Times a cell's mesh was made again after the build (a merged renderer hidden, shown, gone or let go).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>
    /// Merges what stands under <paramref name="roots"/> into meshes held by a new child of
    /// <paramref name="parent"/>; call when the place is built, after its static blob shadows' owners
    /// stand where they stay (their discs are laid here). Returns the batching, or null when nothing could be merged.
    /// </summary>
    public static StaticBatching? Merge(SceneObject parent, IReadOnlyList<SceneObject> roots, float cellSize = DefaultCellSize)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(roots);
        if (!(cellSize > 0f))
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "A cell needs a size above 0.");
        var holder = parent.AddChild("StaticBatches");
        var batching = holder.AddComponent(new StaticBatching { CellSize = cellSize });
        var found = new List<MeshRenderer>();
        foreach (var root in roots)
            Collect(root, found);
        foreach (var renderer in found)
            batching.Adopt(renderer);
        if (batching._sources.Count == 0)
        {
            holder.Destroy();
            return null;
        }
        foreach (var group in batching._groups)
            batching.Build(group);
        batching.Rebuilds = 0;
        return batching;
    }

    private static void Collect(SceneObject at, List<MeshRenderer> found)
    {
        // A shadow that stays where it was laid is laid now, so the batch holds it where it lies.
        if (at.TryGetComponent<BlobShadow>(out var shadow) && shadow.Static)
            shadow.Lay();
        foreach (var component in at.Components)
        {
            if (component is MeshRenderer renderer)
                found.Add(renderer);
        }
        var transform = at.Transform;
        for (var i = 0; i < transform.ChildCount; i++)
            Collect(transform.GetChild(i).Object, found);
    }

    private void Adopt(MeshRenderer renderer)
    {
        if (renderer.IsDestroyed || renderer.BatchedBy is not null || !float.IsPositiveInfinity(renderer.MaxDistance))
            return;
        // A shadow that follows its owner moves with it.
        if (renderer.IsBlobShadow && (renderer.Object.Parent?.GetComponent<BlobShadow>() is not { Static: true }))
            return;
        var mesh = renderer.Shape == MeshShape.Custom ? renderer.Mesh : null;
        if (renderer.Shape == MeshShape.Custom && (mesh is null || mesh.Positions.Length > MaxSourceVertices))
            return;
        var material = renderer.Material ?? Material.Default;
        var world = renderer.Transform.LocalToWorld;
        var (centre, radius) = BoundsOf(renderer.Shape, mesh, world);
        if (!(radius <= CellSize * LargestShare) || !float.IsFinite(centre.X + centre.Y + centre.Z))
            return;
        var seeThrough = material.Color.A < 1f || (mesh is not null && !mesh.IsOpaque);
        var lookIndex = seeThrough ? 0 : LookIndexOf(material);
        // A see-through surface is drawn in its own mesh with its own material; opaque ones by their block of looks.
        object look = seeThrough ? material : lookIndex / Material.MaxLooks;
        var cell = (X: (int)MathF.Floor(centre.X / CellSize), Z: (int)MathF.Floor(centre.Z / CellSize));
        var group = FindGroup(cell, look, renderer.IsBlobShadow, seeThrough, material);
        var source = new Source(renderer, material, renderer.Shape, mesh, world, renderer.Transform.Version, group)
        {
            Drawn = renderer.WillDraw,
            Look = lookIndex % Material.MaxLooks,
        };
        group.Members.Add(source);
        group.Grow(centre, radius);
        _sources.Add(source);
        Watch(material);
        renderer.BatchedBy = this;
        SourceCount++;
    }

    private Group FindGroup((int X, int Z) cell, object look, bool shadow, bool seeThrough, Material material)
    {
        foreach (var g in _groups)
        {
            if (g.Cell == cell && g.Shadow == shadow && Equals(g.Look, look))
                return g;
        }
        var drawnWith = seeThrough ? material : BlockMaterial((int)look);
        var group = new Group(cell, look, shadow, seeThrough, drawnWith, Object.AddChild($"Cell {cell.X},{cell.Z} {drawnWith.Name}"));
        _groups.Add(group);
        return group;
    }

    /// <summary>Where a surface's look stands in the table of looks, added when it is new.</summary>
    private int LookIndexOf(Material material)
    {
        var look = MergedLook.Of(material);
        if (_lookIndex.TryGetValue(look, out var index))
            return index;
        index = _lookIndex.Count;
        _lookIndex[look] = index;
        if (index / Material.MaxLooks == _blocks.Count)
            _blocks.Add(new List<Material>(Material.MaxLooks));
        _blocks[index / Material.MaxLooks].Add(look.MakeMaterial(material.Name));
        return index;
    }

    /// <summary>One material for every cell's mesh of a block of looks, so that a frame sets its uniforms once.</summary>
    private Material BlockMaterial(int block)
    {
        foreach (var g in _groups)
        {
            if (!g.SeeThrough && Equals(g.Look, block))
                return g.DrawnWith;
        }
        return new Material(ColorRgba.White) { Name = $"Merged looks {block}", Looks = _blocks[block] };
    }

    private void Watch(Material material)
    {
        foreach (var w in _materials)
        {
            if (ReferenceEquals(w.Material, material))
                return;
        }
        _materials.Add(new Watched(material, material.Color, MergedLook.Of(material)));
    }

    private long _refreshedFor;

    /// <summary>
    /// Brings the merged meshes up to date once per gather of a render list (<paramref name="gathering"/>
    /// numbers it): called by the list at the batching or the first merged piece it meets, whichever
    /// comes first, so a change of this frame shows this frame.
    /// </summary>
    public void RefreshFor(long gathering)
    {
        if (gathering == _refreshedFor)
            return;
        _refreshedFor = gathering;
        Refresh();
    }

    /// <summary>
    /// Brings the merged meshes up to date with what they stand for: a piece hidden, shown or gone
    /// changes its cell's mesh; one that moved or changed its surface is let go. Allocates nothing
    /// unless something changed.
    /// </summary>
    public void Refresh()
    {
        for (var m = 0; m < _materials.Count; m++)
        {
            var w = _materials[m];
            if (w.Gone || (w.Material.Color == w.Color && w.Look.Matches(w.Material)))
                continue;
            // A surface that changes (a flash, a fade) cannot be baked into vertices: its meshes go back to being drawn one by one.
            _materials[m] = w with { Gone = true };
            foreach (var s in _sources)
            {
                if (!s.Released && ReferenceEquals(s.Material, w.Material))
                    Release(s);
            }
        }
        for (var i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (s.Released)
                continue;
            var renderer = s.Renderer;
            if (renderer.IsDestroyed || renderer.Object.IsDestroyed)
            {
                Release(s);
                continue;
            }
            if (!ReferenceEquals(renderer.Material ?? Material.Default, s.Material) || renderer.Shape != s.Shape || (s.Shape == MeshShape.Custom && !ReferenceEquals(renderer.Mesh, s.Mesh)))
            {
                Release(s);
                continue;
            }
            var version = renderer.Transform.Version;
            if (version != s.Version)
            {
                if (renderer.Transform.LocalToWorld != s.World)
                {
                    Release(s);
                    continue;
                }
                s.Version = version;
            }
            var drawn = renderer.WillDraw;
            if (drawn != s.Drawn)
            {
                s.Drawn = drawn;
                s.Group.Dirty = true;
            }
        }
        foreach (var group in _groups)
        {
            if (!group.Dirty)
                continue;
            Build(group);
            Rebuilds++;
        }
        if (_released)
        {
            _released = false;
            _sources.RemoveAll(s => s.Released);
        }
    }

    /// <summary>Lets a merged renderer go: it is drawn by itself from now on, and its cell's mesh is made again without it.</summary>
    private void Release(Source s)
    {
        s.Released = true;
        _released = true;
        s.Renderer.BatchedBy = null;
        s.Group.Members.Remove(s);
        s.Group.Dirty = true;
        SourceCount--;
    }

    private void Build(Group group)
    {
        group.Dirty = false;
        var chunk = 0;
        _buffer.Clear();
        var sources = new List<MeshRenderer>();
        foreach (var s in group.Members)
        {
            if (!s.Drawn)
                continue;
            var vertices = s.Shape == MeshShape.Custom ? s.Mesh!.Positions.Length : (s.Shape == MeshShape.Box ? 96 : ShapeGeometry.Of(s.Shape).Positions.Length);
            if (_buffer.VertexCount + vertices > MeshData.MaxVertices)
            {
                group.Show(chunk++, _buffer.ToMesh(group.Name), sources);
                _buffer.Clear();
                sources = [];
            }
            Append(s, group);
            sources.Add(s.Renderer);
        }
        if (_buffer.VertexCount > 0)
            group.Show(chunk++, _buffer.ToMesh(group.Name), sources);
        group.HideFrom(chunk);
        _buffer.Clear();
    }

    private void Append(Source s, Group group)
    {
        var mesh = s.Shape switch
        {
            MeshShape.Custom => s.Mesh!,
            MeshShape.Box => WornBox(s.World),
            _ => ShapeGeometry.Of(s.Shape),
        };
        // Into the cell's own frame: its meshes are drawn from the middle of what it holds.
        if (!Matrix4x4.Invert(group.Frame, out var toCell))
            return;
        var world = s.World * toCell;
        if (!Matrix4x4.Invert(world, out var inverse))
            return;
        var normalMatrix = Matrix4x4.Transpose(inverse);
        // Colour goes into the vertices, and the look in the alpha, unless the surface keeps its own (see-through ones).
        var tint = group.SeeThrough ? ColorRgba.White : s.Material.Color;
        var lookAlpha = s.Look / 255f;
        var first = _buffer.VertexCount;
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        for (var i = 0; i < positions.Length; i++)
        {
            var n = Vector3.TransformNormal(normals[i], normalMatrix);
            var length = n.Length();
            var c = colors[i];
            _buffer.Add(Vector3.Transform(positions[i], world), length > 1e-12f ? n / length : normals[i],
                new ColorRgba(Math.Min(1f, c.R * tint.R), Math.Min(1f, c.G * tint.G), Math.Min(1f, c.B * tint.B), group.SeeThrough ? c.A : lookAlpha));
        }
        // A mirrored pose turns the triangles inside out; turn them back.
        var mirrored = world.GetDeterminant() < 0f;
        var indices = mesh.Indices;
        for (var i = 0; i < indices.Length; i += 3)
        {
            if (mirrored)
                _buffer.Triangle(first + indices[i], first + indices[i + 2], first + indices[i + 1]);
            else
                _buffer.Triangle(first + indices[i], first + indices[i + 1], first + indices[i + 2]);
        }
    }

    /// <summary>The worn box for the part's size (the lengths of its world matrix's axes), made once per size.</summary>
    private MeshData WornBox(in Matrix4x4 world)
    {
        var size = new Vector3(
            new Vector3(world.M11, world.M12, world.M13).Length(),
            new Vector3(world.M21, world.M22, world.M23).Length(),
            new Vector3(world.M31, world.M32, world.M33).Length());
        // Sizes a centimetre apart look the same.
        var key = new Vector3(MathF.Round(size.X, 2), MathF.Round(size.Y, 2), MathF.Round(size.Z, 2));
        if (!_wornBoxes.TryGetValue(key, out var mesh))
        {
            mesh = ShapeGeometry.WornBox(key);
            _wornBoxes[key] = mesh;
        }
        return mesh;
    }

    /// <summary>Where a mesh drawn at <paramref name="world"/> lies: the centre and radius of a sphere holding it.</summary>
    private static (Vector3 Centre, float Radius) BoundsOf(MeshShape shape, MeshData? mesh, in Matrix4x4 world)
    {
        var local = mesh?.BoundsRadius ?? RenderList.LocalBoundsRadius(shape);
        var scale = MathF.Sqrt(MathF.Max(
            (world.M11 * world.M11) + (world.M12 * world.M12) + (world.M13 * world.M13),
            MathF.Max((world.M21 * world.M21) + (world.M22 * world.M22) + (world.M23 * world.M23), (world.M31 * world.M31) + (world.M32 * world.M32) + (world.M33 * world.M33))));
        return (world.Translation, local * scale);
    }

    protected internal override void OnDestroyed()
    {
        foreach (var s in _sources)
        {
            if (!s.Released && ReferenceEquals(s.Renderer.BatchedBy, this))
                s.Renderer.BatchedBy = null;
        }
        _sources.Clear();
    }

    private sealed class Source(MeshRenderer renderer, Material material, MeshShape shape, MeshData? mesh, Matrix4x4 world, int version, Group group)
    {
        public MeshRenderer Renderer { get; } = renderer;
        public Material Material { get; } = material;
        public MeshShape Shape { get; } = shape;
        public MeshData? Mesh { get; } = mesh;
        public Matrix4x4 World { get; } = world;
        public int Version { get; set; } = version;
        public Group Group { get; } = group;
        public bool Drawn { get; set; }
        public bool Released { get; set; }

        /// <summary>Which of its mesh's looks it takes (the vertices' alpha).</summary>
        public int Look { get; init; }
    }

    private sealed class Group((int X, int Z) cell, object look, bool shadow, bool seeThrough, Material drawnWith, SceneObject holder)
    {
        private Vector3 _min = new(float.PositiveInfinity);
        private Vector3 _max = new(float.NegativeInfinity);
        private bool _placed;

        public (int X, int Z) Cell { get; } = cell;
        public object Look { get; } = look;
        public bool Shadow { get; } = shadow;
        public bool SeeThrough { get; } = seeThrough;
        public Material DrawnWith { get; } = drawnWith;
        public List<Source> Members { get; } = [];
        public List<MeshRenderer> Chunks { get; } = [];
        public bool Dirty { get; set; }
        public string Name => holder.Name;

        /// <summary>The cell's frame, at the middle of what it holds: its meshes are drawn from there, so each mesh's bounds are tight round it.</summary>
        public Matrix4x4 Frame
        {
            get
            {
                if (!_placed)
                {
                    _placed = true;
                    holder.Transform.Position = (_min + _max) * 0.5f;
                }
                return holder.Transform.LocalToWorld;
            }
        }

        public void Grow(Vector3 centre, float radius)
        {
            _min = Vector3.Min(_min, centre - new Vector3(radius));
            _max = Vector3.Max(_max, centre + new Vector3(radius));
        }

        public void Show(int chunk, MeshData mesh, List<MeshRenderer> sources)
        {
            if (chunk == Chunks.Count)
                Chunks.Add(holder.AddChild($"Part {chunk}").AddComponent(new MeshRenderer { Material = DrawnWith, IsBlobShadow = Shadow }));
            var renderer = Chunks[chunk];
            renderer.Mesh = mesh;
            renderer.Visible = true;
            renderer.BatchSources = sources;
        }

        public void HideFrom(int chunk)
        {
            for (var i = chunk; i < Chunks.Count; i++)
            {
                Chunks[i].Visible = false;
                Chunks[i].BatchSources = [];
            }
        }
    }

    private readonly record struct Watched(Material Material, ColorRgba Color, MergedLook Look, bool Gone = false);

    /// <summary>All of a surface but its colour: what opaque surfaces must share to be drawn in one merged mesh.</summary>
    private readonly record struct MergedLook(
        SurfacePattern Pattern, ColorRgba PatternColor, float PatternScale, ColorRgba Emission, float EmissionStrength,
        Vector4 Detail, Vector4? SteepDetail, float DetailScale)
    {
        public static MergedLook Of(Material m) =>
            new(m.Pattern, m.PatternColor, m.PatternScale, m.Emission, m.EmissionStrength, m.Detail, m.SteepDetail, m.DetailScale);

        public bool Matches(Material m) => Equals(Of(m));

        public Material MakeMaterial(string name) => new(ColorRgba.White)
        {
            Name = name,
            Pattern = Pattern,
            PatternColor = PatternColor,
            PatternScale = PatternScale,
            Emission = Emission,
            EmissionStrength = EmissionStrength,
            Detail = Detail,
            SteepDetail = SteepDetail,
            DetailScale = DetailScale,
        };
    }
}
