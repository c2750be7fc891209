/*
 * Checks that static batching, which joins still meshes into one mesh per cell, draws the same
 * triangles as the separate pieces did. Shed builds the pieces, StaticBatching.Merge joins them,
 * and RenderList.Gather brings the merged meshes up to date before a test reads them.
 * SeparateTriangles works out what the pieces should draw, MergedTriangles reads what the batches
 * hold, and AssertSameTriangles compares the two as rounded text. Two tests cover the worn box and
 * the built-in shapes themselves. The materials are static and shared, so a test that alters one
 * has to put it back.
 */
using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;
using Ironweb.Engine.Rendering;

namespace Ironweb.Engine.Tests.Rendering;

public class StaticBatchingTests
{
    /// <summary>
    /// Timber and Paint share pattern, pattern colour and scale and differ only in base colour, so
    /// LookOf gives both the same text. The count of three looks in the first test depends on that:
    /// one for these two, one for Steel and one for Lamp.
    /// </summary>
    private static readonly Material Timber = Material.Patterned(new ColorRgba(0.5f, 0.36f, 0.22f), SurfacePattern.Panels, new ColorRgba(0.28f, 0.19f, 0.11f), 1.2f, "Timber");
    private static readonly Material Paint = Material.Patterned(new ColorRgba(0.3f, 0.5f, 0.7f), SurfacePattern.Panels, new ColorRgba(0.28f, 0.19f, 0.11f), 1.2f, "Paint");
    private static readonly Material Steel = Material.Solid(new ColorRgba(0.2f, 0.21f, 0.23f), "Steel").WithDetail(new Vector4(0.1f, 0f, 0.1f, 0.3f), 0.4f);
    private static readonly Material Lamp = Material.Glowing(new ColorRgba(1f, 0.95f, 0.7f), new ColorRgba(1f, 0.9f, 0.55f), 1.2f, "Lamp");

    private static MeshRenderer Part(SceneObject parent, string name, MeshShape shape, Material material, Vector3 at, Vector3 size, Vector3 euler = default) =>
        MeshRenderer.AddPart(parent, name, shape, material, at, size, euler);

    /// <summary>A shed of a few parts: boxes turned and sized every way, round shapes, and a mesh of its own with coloured vertices.</summary>
    private static List<MeshRenderer> Shed(SceneObject props, Vector3 at, float yaw)
    {
        var root = props.AddChild("Shed");
        // The position, turn and 1.2 scale sit on the root, so each piece's world pose comes from
        // a chain of transforms. A merge that used only local poses would put the triangles in the
        // wrong place.
        root.Transform.LocalPosition = at;
        root.Transform.LocalRotation = MathEx.Euler(0f, yaw, 0f);
        root.Transform.LocalScale = new Vector3(1.2f);
        var attic = root.AddChild("Attic");
        attic.Transform.LocalPosition = new Vector3(0f, 2.8f, 0f);
        // The attic is squashed in height only, and the roof below it is turned by 45. Together
        // they skew the roof's world matrix, a case that a plain position, rotation and scale
        // could not express.
        attic.Transform.LocalScale = new Vector3(1f, 0.55f, 1f);
        return
        [
            Part(root, "Walls", MeshShape.Box, Timber, new Vector3(0f, 1.4f, 0f), new Vector3(5f, 2.8f, 4f)),
            Part(attic, "Roof", MeshShape.Box, Paint, new Vector3(-1.2f, 1.3f, 0f), new Vector3(3.6f, 0.16f, 4.5f), new Vector3(0f, 0f, 45f)),
            Part(root, "Beam", MeshShape.Box, Timber, new Vector3(0f, 3f, 2f), new Vector3(0.2f, 0.2f, 4f)),
            Part(root, "Barrel", MeshShape.Cylinder, Steel, new Vector3(3f, 0.5f, 1f), new Vector3(0.7f, 1f, 0.7f)),
            Part(root, "Lamp", MeshShape.Sphere, Lamp, new Vector3(2f, 2.5f, 2.1f), new Vector3(0.3f)),
            Part(root, "Spire", MeshShape.Cone, Steel, new Vector3(0f, 5f, 0f), new Vector3(0.5f, 1.5f, 0.5f)),
            Part(root, "Mat", MeshShape.Plane, Paint, new Vector3(0f, 0.01f, 3f), new Vector3(2f, 1f, 1f)),
            Own(root),
        ];
    }

    /// <summary>
    /// Makes a square with a mesh of its own instead of a built-in shape. Its corners are red,
    /// green, blue and white, so a merge that dropped or reordered vertex colours would show. The
    /// index order winds both triangles towards -Z, in agreement with the normals.
    /// </summary>
    private static MeshRenderer Own(SceneObject root)
    {
        var o = root.AddChild("Sign");
        o.Transform.LocalPosition = new Vector3(-3f, 1f, 0f);
        var mesh = new MeshData(
            [new(0f, 0f, 0f), new(1f, 0f, 0f), new(1f, 1f, 0f), new(0f, 1f, 0f)],
            [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            [new(1f, 0f, 0f), new(0f, 1f, 0f), new(0f, 0f, 1f), new(1f, 1f, 1f)],
            [0, 2, 1, 0, 3, 2], "Sign");
        return o.AddComponent(new MeshRenderer { Mesh = mesh, Material = Steel });
    }

    /// <summary>A drawn triangle in world space with its corners' colours, rounded so that the same triangle reads the same.</summary>
    private readonly record struct Triangle(string Corners, string Colors, string Look);

    /// <summary>All of a surface but its colour.</summary>
    private static string LookOf(Material m) => $"{m.Pattern} {m.PatternColor} {m.PatternScale} {m.Emission} {m.EmissionStrength} {m.Detail} {m.SteepDetail} {m.DetailScale}";

    /// <summary>
    /// Three decimals hide the small float differences between a corner transformed here and one
    /// transformed during merging. Corners that differ by much less than 0.001 therefore normally
    /// read the same.
    /// </summary>
    private static string Key(Vector3 p) => $"{MathF.Round(p.X, 3):0.000},{MathF.Round(p.Y, 3):0.000},{MathF.Round(p.Z, 3):0.000}";

    /// <summary>
    /// Colours are compared in steps of 1/255, so 0.2 reads as 51. Alpha is left out because in a
    /// merged mesh it carries the number of the look and not an opacity.
    /// </summary>
    private static string Key(ColorRgba c) => $"{MathF.Round(c.R * 255f)},{MathF.Round(c.G * 255f)},{MathF.Round(c.B * 255f)}";

    /// <summary>What a separate mesh draws: the unit shape (a box worn as merging wears it) at its world pose, the colour its material and vertices give.</summary>
    private static List<Triangle> SeparateTriangles(MeshRenderer renderer)
    {
        var world = renderer.Transform.LocalToWorld;
        // The lengths of the matrix's first three rows are the world sizes along the box's own
        // axes, whatever its rotation. Walls of 5 by 2.8 by 4 under the 1.2 root come to 6, 3.36
        // and 4.8. Rounding to two decimals removes rotation noise, and the size must match the
        // one merging uses, as the worn box's vertices depend on it.
        var size = new Vector3(
            MathF.Round(new Vector3(world.M11, world.M12, world.M13).Length(), 2),
            MathF.Round(new Vector3(world.M21, world.M22, world.M23).Length(), 2),
            MathF.Round(new Vector3(world.M31, world.M32, world.M33).Length(), 2));
        var mesh = renderer.Shape switch
        {
            MeshShape.Custom => renderer.Mesh!,
            MeshShape.Box => ShapeGeometry.WornBox(size),
            _ => ShapeGeometry.Of(renderer.Shape),
        };
        var tint = renderer.Material!.Color;
        var look = LookOf(renderer.Material);
        // The tint is multiplied into each vertex colour, because a merged mesh has to hold the
        // finished colour in its vertices. The look is the same for the whole piece, so the vertex
        // colour passed to that function is ignored.
        return Triangles(mesh, world, c => new ColorRgba(c.R * tint.R, c.G * tint.G, c.B * tint.B), _ => look);
    }

    /// <summary>
    /// Turns each index triple into a Triangle. The color function maps a raw vertex colour to the
    /// drawn one, and the look function gets the raw colour of the triple's first corner, which is
    /// how the merged side finds its look number.
    /// </summary>
    private static List<Triangle> Triangles(MeshData mesh, Matrix4x4 world, Func<ColorRgba, ColorRgba> color, Func<ColorRgba, string> look)
    {
        var list = new List<Triangle>();
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var corners = new[] { mesh.Indices[i], mesh.Indices[i + 1], mesh.Indices[i + 2] };
            // The same triangle whichever corner it starts from.
            var start = Enumerable.Range(0, 3).MinBy(k => Key(Vector3.Transform(mesh.Positions[corners[k]], world)), StringComparer.Ordinal);
            // The corners are rotated and not sorted, which keeps the winding: corners 7, 4, 9
            // with start 1 become 4, 9, 7. A triangle that merging had turned inside out would
            // still compare as different.
            var turned = new[] { corners[start], corners[(start + 1) % 3], corners[(start + 2) % 3] };
            list.Add(new Triangle(
                string.Join(" ", turned.Select(c => Key(Vector3.Transform(mesh.Positions[c], world)))),
                string.Join(" ", turned.Select(c => Key(color(mesh.Colors[c])))),
                look(mesh.Colors[corners[0]])));
        }
        return list;
    }

    /// <summary>
    /// Reads back what the batches would draw, leaving out hidden ones and those without a mesh.
    /// Colours are taken as they stand since the tint is already in them. Alpha times 255, rounded,
    /// is the index into the material's Looks, so an alpha of 2/255 picks Looks[2].
    /// </summary>
    private static List<Triangle> MergedTriangles(StaticBatching batching) =>
        batching.Batches.Where(b => b.Visible && b.Mesh is not null)
            .SelectMany(b => Triangles(b.Mesh!, b.Transform.LocalToWorld, c => c, c => LookOf(b.Material!.Looks![(int)MathF.Round(c.A * 255f)])))
            .ToList();

    /// <summary>
    /// Place is the object handed to Merge as the owner, and Props below it is the root whose
    /// pieces are merged. The engine is reset first so that objects from an earlier test are not
    /// gathered.
    /// </summary>
    private static (GameEngine Engine, SceneObject Place, SceneObject Props) Scene()
    {
        var engine = GameEngine.Reset();
        var place = engine.CreateObject("Place");
        return (engine, place, place.AddChild("Props"));
    }

    /// <summary>A camera a little way back from the sheds at x = 20, z = 20, all of them in view.</summary>
    private static void View(GameEngine engine) =>
        engine.CreateObject("Camera").AddComponent<Camera>().Transform.Position = new Vector3(20f, 2f, -10f);

    private static void AssertSameTriangles(IEnumerable<Triangle> expected, IEnumerable<Triangle> actual)
    {
        // Merging may put triangles in any order, so both sides are sorted by the same key before
        // they are compared pair by pair. Duplicates still count, because the lengths must agree
        // first.
        var e = expected.OrderBy(t => t.Corners + t.Colors, StringComparer.Ordinal).ToList();
        var a = actual.OrderBy(t => t.Corners + t.Colors, StringComparer.Ordinal).ToList();
        Assert.Equal(e.Count, a.Count);
        for (var i = 0; i < e.Count; i++)
            Assert.Equal(e[i], a[i]);
    }

    [Fact]
    public void Merged_meshes_hold_every_triangle_of_the_separate_ones_where_they_were_with_their_colours_and_looks()
    {
        var (engine, place, props) = Scene();
        // Two sheds of eight pieces each, turned differently but near enough to fall in one cell,
        // so 16 sources should end up in a single mesh.
        var parts = Shed(props, new Vector3(20f, 0f, 20f), 30f).Concat(Shed(props, new Vector3(42f, 0f, 34f), -75f)).ToList();

        var batching = StaticBatching.Merge(place, [props])!;

        Assert.Equal(parts.Count, batching.SourceCount);
        Assert.All(parts, p => Assert.Same(batching, p.BatchedBy));
        AssertSameTriangles(parts.SelectMany(SeparateTriangles), MergedTriangles(batching));
        // All of it opaque and within one cell: one mesh, whose vertices name their surface's look
        // (timber and the paint differ only in colour, so they share one).
        var merged = Assert.Single(batching.Batches);
        Assert.Equal(3, merged.Material!.Looks!.Count);
        // The colours are already in the vertices, so the material has to be white or they would
        // be tinted a second time.
        Assert.Equal(ColorRgba.White, merged.Material.Color);
        // The render list draws the merged mesh, not the pieces.
        engine.CreateObject("Camera").AddComponent<Camera>();
        var list = new RenderList();
        list.Gather(engine);
        Assert.Equal([merged], list.Meshes.ToArray().Select(d => d.Renderer));
        Assert.Equal(parts.Count, merged.BatchSources.Count);
    }

    [Fact]
    public void A_box_s_worn_edges_are_lighter_its_foot_darker_and_the_middle_of_each_face_keeps_its_colour()
    {
        // The plain box is the yardstick: wear may add vertices and shades but must leave the
        // faces where they were.
        var plain = ShapeGeometry.Of(MeshShape.Box);
        var worn = ShapeGeometry.WornBox(new Vector3(4f, 3f, 2f));
        // The same six faces: the same area facing each way.
        foreach (var normal in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
            Assert.Equal(AreaFacing(plain, normal), AreaFacing(worn, normal), 4);
        var shades = worn.Colors.Select(c => c.R).Distinct().Order().ToArray();
        Assert.Equal([ShapeGeometry.FootShade, 1f, ShapeGeometry.EdgeWear], shades);
        for (var i = 0; i < worn.Positions.Length; i++)
        {
            var p = worn.Positions[i];
            // A point of the unit box lies on an edge when at least two coordinates are at plus or
            // minus 0.5: (0.5, 0.5, 0.1) does, (0.5, 0.1, 0.1) lies inside a face. Corners have
            // three and count as well.
            var onEdge = new[] { p.X, p.Y, p.Z }.Count(v => MathF.Abs(MathF.Abs(v) - 0.5f) < 1e-5f) >= 2;
            var shade = worn.Colors[i].R;
            var side = MathF.Abs(worn.Normals[i].Y) < 0.5f;
            // The foot comes before the edge test because the bottom rim is both. Side vertices at
            // the bottom and the rim of the underside take the foot shade, and the remaining edges
            // take the lighter one.
            if ((side && p.Y < -0.49f) || (worn.Normals[i].Y < -0.5f && onEdge))
                Assert.Equal(ShapeGeometry.FootShade, shade);
            else if (onEdge)
                Assert.Equal(ShapeGeometry.EdgeWear, shade);
            else if (!OnBand(p))
                Assert.Equal(1f, shade);
        }
        // A small part stays the plain box.
        Assert.Equal(plain.Positions.Length, ShapeGeometry.WornBox(new Vector3(0.3f, 0.2f, 0.4f)).Positions.Length);
        Assert.All(ShapeGeometry.WornBox(new Vector3(0.3f, 0.2f, 0.4f)).Colors, c => Assert.Equal(ColorRgba.White, c));

        // Tells vertices that lie between a face's middle and its edge. Their shade is not pinned
        // to one value here, though the list of distinct shades above still limits them to the
        // three allowed.
        static bool OnBand(Vector3 p) => new[] { p.X, p.Y, p.Z }.Any(v => MathF.Abs(v) is > 0.3f and < 0.4999f);
    }

    /// <summary>
    /// Adds up the area of the triangles facing one way, half the length of the cross product for
    /// each. A face of the unit box gives two halves, so 1. A triangle of no area normalizes to
    /// NaN, fails the comparison and adds nothing.
    /// </summary>
    private static float AreaFacing(MeshData mesh, Vector3 normal)
    {
        var area = 0f;
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            var (a, b, c) = (mesh.Positions[mesh.Indices[i]], mesh.Positions[mesh.Indices[i + 1]], mesh.Positions[mesh.Indices[i + 2]]);
            var cross = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(Vector3.Normalize(cross), normal) > 0.99f)
                area += cross.Length() * 0.5f;
        }
        return area;
    }

    [Theory]
    [InlineData(MeshShape.Box)]
    [InlineData(MeshShape.Cylinder)]
    [InlineData(MeshShape.Sphere)]
    [InlineData(MeshShape.Cone)]
    public void Every_triangle_of_the_built_in_shapes_and_the_worn_box_faces_out(MeshShape shape)
    {
        // A box is tested both plain and worn. The other shapes have no worn form, so the same
        // mesh simply fills both places.
        foreach (var mesh in new[] { ShapeGeometry.Of(shape), shape == MeshShape.Box ? ShapeGeometry.WornBox(new Vector3(3f, 2f, 1f)) : ShapeGeometry.Of(shape) })
        {
            for (var i = 0; i < mesh.Indices.Length; i += 3)
            {
                var (a, b, c) = (mesh.Positions[mesh.Indices[i]], mesh.Positions[mesh.Indices[i + 1]], mesh.Positions[mesh.Indices[i + 2]]);
                var cross = Vector3.Cross(b - a, c - a);
                // A triangle with next to no area has no dependable direction, so neither check
                // below would mean anything for it.
                if (cross.LengthSquared() < 1e-12f)
                    continue;
                // Compares the winding with the direction from the origin to the triangle's
                // centre. This holds only for convex shapes around the origin, which is why a flat
                // plane is not among the cases.
                Assert.True(Vector3.Dot(cross, (a + b + c) / 3f) > 0f, $"{shape}: triangle {i / 3} faces in");
                Assert.True(Vector3.Dot(cross, mesh.Normals[mesh.Indices[i]]) > 0f, $"{shape}: triangle {i / 3} against its normal");
            }
        }
    }

    [Fact]
    public void A_cell_out_of_view_or_past_the_draw_distance_is_not_drawn_and_one_in_view_is()
    {
        var (engine, place, props) = Scene();
        // Each in a cell of its own, whole.
        var ahead = Shed(props, new Vector3(20f, 0f, 40f), 0f);
        Shed(props, new Vector3(20f, 0f, -100f), 0f);
        Shed(props, new Vector3(20f, 0f, 420f), 0f);
        var batching = StaticBatching.Merge(place, [props])!;
        Assert.Equal(3, batching.Batches.Count());
        // Far is set well beyond the last shed, about 420 units away, so that the list's draw
        // distance and not the camera's far plane decides whether it is drawn.
        engine.CreateObject("Camera").AddComponent(new Camera { Far = 1000f });
        var list = new RenderList { DrawDistance = 200f };

        list.Gather(engine);

        var drawn = Assert.Single(list.Meshes.ToArray());
        Assert.Equal(ahead.Count, drawn.Renderer.BatchSources.Count);
        Assert.All(ahead, p => Assert.Contains(p, drawn.Renderer.BatchSources));
        // One cell lies behind the camera and one lies past 200 units. Raising the draw distance
        // brings back only the second, hence two meshes further down.
        Assert.Equal(2, list.CulledCount);
        // Farther, the far cell comes into the draw distance.
        list.DrawDistance = 600f;
        list.Gather(engine);
        Assert.Equal(2, list.MeshCount);
    }

    [Fact]
    public void A_hidden_switched_off_or_destroyed_piece_leaves_its_cell_s_mesh_and_comes_back_when_shown()
    {
        var (engine, place, props) = Scene();
        var parts = Shed(props, new Vector3(20f, 0f, 20f), 15f);
        var batching = StaticBatching.Merge(place, [props])!;
        View(engine);
        var list = new RenderList();
        list.Gather(engine);
        // Kept as text, so the later rebuilds of the merged mesh cannot change this list.
        var all = MergedTriangles(batching);

        var walls = parts.Single(p => p.Name == "Walls");
        // Each piece is taken out by a different switch: the object's shown state, the renderer's
        // Visible and the component's Enabled. All three must have the same effect on the next
        // Gather.
        walls.Object.SetShown(false);
        var barrel = parts.Single(p => p.Name == "Barrel");
        barrel.Visible = false;
        var lamp = parts.Single(p => p.Name == "Lamp");
        lamp.Enabled = false;
        list.Gather(engine);
        var gone = new[] { walls, barrel, lamp };
        AssertSameTriangles(parts.Except(gone).SelectMany(SeparateTriangles), MergedTriangles(batching));
        Assert.DoesNotContain(list.Meshes.ToArray(), d => gone.Contains(d.Renderer));

        walls.Object.SetShown(true);
        barrel.Visible = true;
        lamp.Enabled = true;
        list.Gather(engine);
        AssertSameTriangles(all, MergedTriangles(batching));

        var spire = parts.Single(p => p.Name == "Spire");
        spire.Object.Destroy();
        engine.Tick(1f / 60f);
        list.Gather(engine);
        AssertSameTriangles(parts.Where(p => p != spire).SelectMany(SeparateTriangles), MergedTriangles(batching));
        // A destroyed piece is no longer a source, so seven of the eight remain.
        Assert.Equal(parts.Count - 1, batching.SourceCount);

        // Every piece gone: the cell draws nothing.
        props.SetShown(false);
        list.Gather(engine);
        Assert.Empty(list.Meshes.ToArray());
    }

    [Fact]
    public void A_piece_that_moves_or_changes_its_surface_is_let_go_and_drawn_by_itself()
    {
        var (engine, place, props) = Scene();
        var parts = Shed(props, new Vector3(20f, 0f, 20f), 0f);
        var batching = StaticBatching.Merge(place, [props])!;
        View(engine);
        var list = new RenderList();
        list.Gather(engine);

        var beam = parts.Single(p => p.Name == "Beam");
        beam.Transform.LocalPosition += new Vector3(0f, 1f, 0f);
        var barrel = parts.Single(p => p.Name == "Barrel");
        barrel.Material = Timber;
        // Steel's colour flashes: everything of steel goes back to being drawn as it is.
        var steel = parts.Where(p => ReferenceEquals(p.Material, Steel)).ToList();
        // Despite its name this holds Steel's usual colour, to be put back afterwards. The barrel
        // was given Timber before the steel pieces were listed, so that list holds only the spire
        // and the sign.
        var flashing = Steel.Color;
        Steel.Color = new ColorRgba(1f, 0.2f, 0.2f);
        // Gather has to run while the colour is changed, as that is when the change is noticed.
        // The finally block restores the shared static material even if Gather throws, or later
        // tests would see the wrong steel.
        try
        {
            list.Gather(engine);
        }
        finally
        {
            Steel.Color = flashing;
        }

        var alone = new[] { beam, barrel }.Concat(steel).ToList();
        Assert.All(alone, p => Assert.Null(p.BatchedBy));
        var drawn = list.Meshes.ToArray().Select(d => d.Renderer).ToList();
        Assert.All(alone, p => Assert.Contains(p, drawn));
        // The walls, roof, lamp and mat are left, and the merged mesh must hold exactly their
        // triangles, with no leftovers from the four pieces let go.
        AssertSameTriangles(parts.Except(alone).SelectMany(SeparateTriangles), MergedTriangles(batching));
        // A piece that is set where it already stands stays merged.
        var walls = parts.Single(p => p.Name == "Walls");
        walls.Transform.LocalPosition = walls.Transform.LocalPosition;
        list.Gather(engine);
        Assert.Same(batching, walls.BatchedBy);
    }

    [Fact]
    public void Static_shadows_are_merged_into_a_see_through_mesh_the_shadow_switch_still_hides_and_moving_ones_are_not()
    {
        var (engine, place, props) = Scene();
        engine.Physics.Terrain = new HeightField(new Vector2(-50f), 5f, 21, 21);
        // The first piece is the walls, whose parent is the shed's root object.
        var shed = Shed(props, new Vector3(0f, 0f, 20f), 0f)[0].Object.Parent!;
        // Static is what lets this shadow be merged. The cart's shadow does not set it and so must
        // keep its own disc.
        shed.AddComponent(new BlobShadow { Static = true, Width = 3f, Length = 2.5f, FadeHeight = 0f });
        var cart = props.AddChild("Cart");
        cart.Transform.Position = new Vector3(4f, 0f, 16f);
        Part(cart, "Body", MeshShape.Box, Timber, Vector3.Zero, Vector3.One);
        var moving = cart.AddComponent(new BlobShadow { Width = 1f, Length = 1f });
        var batching = StaticBatching.Merge(place, [props])!;
        View(engine);
        var list = new RenderList();
        list.Gather(engine);

        var shadows = list.Meshes.ToArray().Where(d => d.Renderer.IsBlobShadow).Select(d => d.Renderer).ToList();
        Assert.Equal(2, shadows.Count);
        // Only a merged mesh has batch sources, which tells it apart from the cart's disc.
        var merged = Assert.Single(shadows, s => s.BatchSources.Count > 0);
        Assert.Same(BlobShadow.Shade, merged.Material);
        Assert.False(merged.Mesh!.IsOpaque);
        Assert.Contains(moving.DiscObject!.GetComponent<MeshRenderer>(), shadows);
        Assert.Null(moving.DiscObject!.GetComponent<MeshRenderer>()!.BatchedBy);
        list.ShowShadows = false;
        list.Gather(engine);
        Assert.DoesNotContain(list.Meshes.ToArray(), d => d.Renderer.IsBlobShadow);
        // The shadow switch hides the merged mesh as a whole, so neither Gather may have rebuilt
        // any batch.
        Assert.Equal(0, batching.Rebuilds);
    }
}
