/*
 * Checks what RenderList.Gather takes from a scene: which mesh renderers are drawn or culled and
 * in what order, their world matrices and materials, the lighting, the clear colour and the
 * particle emitters. A test starts with GameEngine.Reset, because the Mesh and Custom helpers
 * create their objects in the shared GameEngine.Current and would otherwise add to the scene an
 * earlier test left behind. It then builds a small scene, gathers it and reads the list, often
 * gathering the same list twice to show that a second pass replaces the first. The null renderer
 * test goes through a headless host instead, and reads the counts the renderer keeps for each
 * frame.
 */
using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;

namespace Ironweb.Engine.Tests.Rendering;

public class RenderListTests
{
    /// <summary>
    /// Without a parent the object goes into GameEngine.Current, so GameEngine.Reset has to come
    /// first. The object's name is what the tests later look for in the output of Drawn.
    /// </summary>
    private static MeshRenderer Mesh(string name, SceneObject? parent = null, MeshShape shape = MeshShape.Box)
    {
        var o = parent is null ? GameEngine.Current.CreateObject(name) : parent.AddChild(name);
        return o.AddComponent(new MeshRenderer { Shape = shape, Material = Material.Solid(ColorRgba.White, name) });
    }

    /// <summary>
    /// Names come out in list order, so comparing the result with an array checks the draw order as
    /// well as the membership.
    /// </summary>
    private static List<string> Drawn(RenderList list)
    {
        var names = new List<string>();
        foreach (var draw in list.Meshes)
            names.Add(draw.Renderer.Name);
        return names;
    }

    [Fact]
    public void Only_renderers_that_are_shown_switched_on_visible_and_alive_are_gathered()
    {
        var engine = GameEngine.Reset();
        Mesh("Shown");
        var hiddenParent = engine.CreateObject("HiddenParent");
        Mesh("UnderHiddenParent", hiddenParent);
        hiddenParent.SetShown(false);
        Mesh("SwitchedOff").Enabled = false;
        Mesh("Invisible").Visible = false;
        var doomed = Mesh("Destroyed");
        doomed.Object.Destroy();
        var kept = Mesh("Kept");
        kept.Object.KeepAcrossScenes();
        // The inner call makes a renderer of its own, so both Parent and its child are expected in
        // the list.
        Mesh("ChildOfShown", Mesh("Parent").Object);
        // One frame runs between the set-up and the gather, so hiding, destroying and keeping have
        // had a tick to take effect.
        engine.Tick(1f / 60f);

        var list = new RenderList();
        list.Gather(engine);

        // Kept was created before Parent and ChildOfShown yet is expected last: objects kept
        // across scenes follow the scene's own.
        Assert.Equal(["Shown", "Parent", "ChildOfShown", "Kept"], Drawn(list));

        hiddenParent.SetShown(true);
        list.Gather(engine);
        Assert.Contains("UnderHiddenParent", Drawn(list));
        // Four from before plus the one now shown. A gather that appended to the old entries would
        // give nine.
        Assert.Equal(5, list.MeshCount);
    }

    [Fact]
    public void World_matrices_carry_the_parents_pose_and_every_scale()
    {
        var engine = GameEngine.Reset();
        var parent = engine.CreateObject("Parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        parent.Transform.Rotation = MathEx.Euler(0f, 90f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        var child = Mesh("Child", parent);
        child.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        child.Transform.LocalScale = new Vector3(1f, 3f, 1f);

        var list = new RenderList();
        list.Gather(engine);
        var world = list.Meshes[0].World;

        // Yaw 90 turns forward (+Z) to +X; the parent's scale doubles the offset.
        AssertNear(new Vector3(12f, 0f, 0f), Vector3.Transform(Vector3.Zero, world));
        // The point half a unit up is scaled by the child's 3 and the parent's 2, so 0.5 * 3 * 2 =
        // 3, and yaw leaves height alone. Losing the child's scale would give 1, losing the
        // parent's 1.5.
        AssertNear(new Vector3(12f, 3f, 0f), Vector3.Transform(new Vector3(0f, 0.5f, 0f), world));
        Assert.Same(child, list.Meshes[0].Renderer);
    }

    [Fact]
    public void Renderers_without_a_material_use_the_default_one()
    {
        var engine = GameEngine.Reset();
        // Built by hand because the Mesh helper sets a material on what it makes.
        engine.CreateObject("Bare").AddComponent(new MeshRenderer { Shape = MeshShape.Sphere });

        var list = new RenderList();
        list.Gather(engine);

        Assert.Same(Material.Default, list.Meshes[0].Material);
        Assert.Equal(MeshShape.Sphere, list.Meshes[0].Shape);
    }

    [Fact]
    public void Lighting_comes_from_the_first_shown_scene_lighting_or_the_defaults()
    {
        var engine = GameEngine.Reset();
        var list = new RenderList();
        // Nothing is in the scene yet, so the fog comes from the default settings and, with no
        // camera, the clear colour is their sky colour.
        list.Gather(engine);
        Assert.Equal(LightingSettings.Default.FogEnd, list.Lighting.FogEnd);
        Assert.Equal(LightingSettings.Default.SkyColor, list.ClearColor);

        // The hidden lighting is created first, so a gather that took the first one without
        // checking whether it is shown would report 11 instead of 77.
        var hidden = engine.CreateObject("HiddenLight").AddComponent<SceneLighting>();
        hidden.Settings.FogEnd = 11f;
        hidden.Object.SetShown(false);
        var lighting = engine.CreateObject("Light").AddComponent<SceneLighting>();
        lighting.Settings.FogEnd = 77f;
        lighting.Settings.SkyColor = new ColorRgba(0.1f, 0.2f, 0.3f);
        list.Gather(engine);

        Assert.Equal(77f, list.Lighting.FogEnd);
        Assert.Equal(new ColorRgba(0.1f, 0.2f, 0.3f), list.ClearColor);

        // A camera's own clear colour wins over the sky colour of the scene lighting.
        engine.CreateObject("Camera").AddComponent(new Camera { ClearColor = ColorRgba.Black });
        list.Gather(engine);
        Assert.Equal(ColorRgba.Black, list.ClearColor);
    }

    [Fact]
    public void Emitters_with_live_particles_are_gathered_with_their_particle_count()
    {
        var engine = GameEngine.Reset();
        var busy = engine.CreateObject("Busy").AddComponent(new ParticleEmitter { Settings = ParticlePresets.ImpactSparks });
        engine.CreateObject("Idle").AddComponent(new ParticleEmitter { Settings = ParticlePresets.MuzzleFlash });
        // Only this emitter is played. No frame runs before the gather, so the particle count is
        // still the whole burst, with none expired.
        busy.Play();

        var list = new RenderList();
        list.Gather(engine);

        Assert.Equal(1, list.EmitterCount);
        Assert.Same(busy, list.Emitters[0]);
        Assert.Equal(ParticlePresets.ImpactSparks.BurstCount, list.ParticleCount);
    }

    [Fact]
    public void The_null_renderer_counts_what_each_frame_would_draw()
    {
        var engine = GameEngine.Reset();
        var renderer = new NullRenderer();
        // Attached before the first frame, which the frame count comparison at the end depends on.
        renderer.Attach(engine);
        Mesh("A");
        var b = Mesh("B");
        var camera = engine.CreateObject("Camera").AddComponent<Camera>();
        var host = new HeadlessHost(engine);

        host.Step();
        Assert.Equal(2, renderer.LastMeshCount);
        Assert.Same(camera, renderer.LastCamera);

        b.Object.Destroy();
        engine.CreateObject("Sparkle").AddComponent(new ParticleEmitter { Settings = ParticlePresets.Sparkle });
        // The emitter is never played by hand, so it has to start by itself while the host runs.
        // The particle count is only bounded, between one and the preset's maximum.
        host.RunSeconds(0.5);
        Assert.Equal(1, renderer.LastMeshCount);
        Assert.InRange(renderer.LastParticleCount, 1, ParticlePresets.Sparkle.MaxParticles);
        // One rendered frame for each engine frame, the single step before the half second
        // included.
        Assert.Equal(engine.Clock.FrameCount, renderer.FrameCount);
    }

    // Camera at the origin looking along +Z, 60 degrees high, 16:9: at 10 ahead the view is 5.77
    // high and 10.26 wide either side of the centre.
    [Theory]
    [InlineData("ahead", 0f, 0f, 10f, 1f, 0f, true)]
    [InlineData("behind", 0f, 0f, -10f, 1f, 0f, false)]
    [InlineData("just behind, close enough to poke into view", 0f, 0f, -0.5f, 1f, 0f, true)]
    [InlineData("far off to the left", -30f, 0f, 10f, 1f, 0f, false)]
    [InlineData("centre past the right edge, a corner inside", 10.6f, 0f, 10f, 1f, 0f, true)]
    [InlineData("wholly past the right edge", 11.6f, 0f, 10f, 1f, 0f, false)]
    [InlineData("centre above the top edge, a corner inside", 0f, 6.3f, 10f, 1f, 0f, true)]
    [InlineData("wholly above the top edge", 0f, 7f, 10f, 1f, 0f, false)]
    [InlineData("beyond the camera's far distance", 0f, 0f, 120f, 1f, 0f, false)]
    [InlineData("a wide ground centred behind reaches ahead", 0f, -1f, -30f, 100f, 0f, true)]
    [InlineData("beyond the draw distance", 0f, 0f, 60f, 1f, 50f, false)]
    [InlineData("within the draw distance", 0f, 0f, 40f, 1f, 50f, true)]
    [InlineData("a small thing past its own reach", 0f, 0f, 30f, 1f, -25f, false)]
    [InlineData("a small thing within its own reach", 0f, 0f, 20f, 1f, -25f, true)]
    public void Meshes_outside_the_cameras_view_are_not_drawn(string what, float x, float y, float z, float scale, float drawDistance, bool drawn)
    {
        var engine = GameEngine.Reset();
        engine.CreateObject("Camera").AddComponent(new Camera { FieldOfView = 60f, Near = 0.1f, Far = 100f });
        var mesh = Mesh("Thing");
        // With a box one unit wide, a centre at x = 10.6 puts the left side at 10.1, inside the
        // 10.26 edge. At 11.6 the side is at 11.1, outside even at the box's far face, where the
        // edge is 10.5 * 0.577 * 16 / 9 = 10.8.
        mesh.Transform.Position = new Vector3(x, y, z);
        // Height stays 1, so the wide ground is a flat slab 100 by 100. Centred at z = -30 it runs
        // from -80 to 20 and so reaches in front of the camera.
        mesh.Transform.LocalScale = new Vector3(scale, 1f, scale);
        var list = new RenderList { Aspect = 16f / 9f };
        // Zero leaves the list's own draw distance, so those cases rest on the camera's view and
        // its far distance of 100.
        if (drawDistance > 0f)
            list.DrawDistance = drawDistance;
        // A negative figure is the renderer's own reach instead (the draw distance left as it is).
        if (drawDistance < 0f)
            mesh.MaxDistance = -drawDistance;

        list.Gather(engine);

        Assert.True(drawn == (list.MeshCount == 1), $"{what}: drawn {list.MeshCount}, culled {list.CulledCount}");
        // The one mesh must be counted once, as drawn or as culled, never as both or neither.
        Assert.Equal(1, list.MeshCount + list.CulledCount);
    }

    [Theory]
    [InlineData("all of its reach", 1f, "Crate Grass")]
    [InlineData("a share of its reach that still takes it in", 0.9f, "Crate Grass")]
    [InlineData("a share of its reach it lies beyond", 0.6f, "Crate")]
    [InlineData("no sense in the share: all of its reach", float.NaN, "Crate Grass")]
    public void Small_things_are_drawn_to_the_share_of_their_own_reach_asked_for_and_the_rest_as_before(string what, float share, string expected)
    {
        var engine = GameEngine.Reset();
        engine.CreateObject("Camera").AddComponent(new Camera { FieldOfView = 60f, Near = 0.1f, Far = 100f });
        Mesh("Crate").Transform.Position = new Vector3(0f, 0f, 15f);
        var grass = Mesh("Grass");
        grass.Transform.Position = new Vector3(0f, 0f, 15f);
        // A share of 0.9 gives a reach of 14.4, short of the centre at 15, yet the grass is still
        // expected, so its size has to count as well. A share of 0.6 gives 9.6, well short of it.
        // Crate stands at the same place without a reach of its own, so the share must not affect
        // it.
        grass.MaxDistance = 16f;
        var list = new RenderList { Aspect = 16f / 9f, DetailReachShare = share };
        list.Gather(engine);
        Assert.True(expected == string.Join(" ", Drawn(list)), what);
    }

    [Theory]
    [InlineData(true, "Crate Shadow")]
    [InlineData(false, "Crate")]
    public void Blob_shadows_are_drawn_only_while_shadows_are_on(bool shadows, string expected)
    {
        var engine = GameEngine.Reset();
        Mesh("Crate");
        // Nothing but this flag sets the two meshes apart, and there is no camera to cull either
        // of them.
        Mesh("Shadow").IsBlobShadow = true;
        var list = new RenderList { ShowShadows = shadows };
        list.Gather(engine);
        Assert.Equal(expected, string.Join(" ", Drawn(list)));
    }

    [Fact]
    public void Culling_follows_the_camera_as_it_turns_and_keeps_the_draw_order()
    {
        var engine = GameEngine.Reset();
        var camera = engine.CreateObject("Camera").AddComponent<Camera>();
        Mesh("North").Transform.Position = new Vector3(0f, 0f, 20f);
        // Created between the two northern meshes, so culling it must leave those two in their
        // creation order.
        Mesh("South").Transform.Position = new Vector3(0f, 0f, -20f);
        Mesh("NorthEast").Transform.Position = new Vector3(3f, 0f, 20f);
        var list = new RenderList();

        list.Gather(engine);
        Assert.Equal(["North", "NorthEast"], Drawn(list));

        camera.Transform.Rotation = MathEx.Euler(0f, 180f, 0f);
        list.Gather(engine);
        Assert.Equal(["South"], Drawn(list));
        // The first gather culled one and this one two. A count that was not restarted would read
        // three.
        Assert.Equal(2, list.CulledCount);
    }

    [Fact]
    public void The_games_own_meshes_out_of_view_are_listed_so_a_window_keeps_them_ready_and_the_list_forgets_them_once_seen()
    {
        var engine = GameEngine.Reset();
        var camera = engine.CreateObject("Camera").AddComponent<Camera>();
        var shed = Triangle("Shed");
        var tower = Triangle("Tower");
        Custom("ShedAhead", shed, new Vector3(0f, 0f, 20f));
        Custom("TowerBehind", tower, new Vector3(0f, 0f, -20f));
        Custom("TowerBehindToo", tower, new Vector3(2f, 0f, -20f));
        // A built-in shape behind the camera is culled too, but must not appear among the culled
        // custom meshes.
        Mesh("BoxBehind").Transform.Position = new Vector3(0f, 0f, -25f);
        var list = new RenderList();

        list.Gather(engine);
        Assert.Equal(["ShedAhead"], Drawn(list));
        // Tower is listed twice because there is one entry for each culled renderer, not for each
        // distinct mesh.
        Assert.Equal([tower, tower], list.CulledCustomMeshes.ToArray());

        camera.Transform.Rotation = MathEx.Euler(0f, 180f, 0f);
        list.Gather(engine);
        Assert.Equal([shed], list.CulledCustomMeshes.ToArray());
    }

    [Fact]
    public void Renderers_of_destroyed_objects_are_not_kept_alive_by_the_list_once_culled_or_gone()
    {
        var engine = GameEngine.Reset();
        engine.CreateObject("Camera").AddComponent<Camera>();
        var list = new RenderList();
        Mesh("Ahead").Transform.Position = new Vector3(0f, 0f, 20f);
        // Leaves the list having held 40 culled and four drawn renderers, of which only Ahead
        // survives. The next gather is far shorter, so any leftover entry past its new end would
        // keep a destroyed renderer alive.
        var gone = MakeDoomed(list, engine);

        engine.Tick(1f / 60f);
        list.Gather(engine);
        GC.Collect();
        // Objects with finalizers outlive the first collection, so the finalizers are waited for
        // and a second collection takes what they released.
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // Reading the list here also keeps it reachable during the collections. Otherwise it could
        // be collected itself and the check below would prove nothing about it.
        Assert.Equal(["Ahead"], Drawn(list));
        Assert.All(gone, weak => Assert.False(weak.IsAlive, "a destroyed renderer is still referenced"));
    }

    // Behind the camera (culled) and ahead of it (drawn), gathered once and then destroyed; made in
    // a method of its own so no local of the test holds them.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static List<WeakReference> MakeDoomed(RenderList list, GameEngine engine)
    {
        var doomed = new List<MeshRenderer>();
        for (var i = 0; i < 40; i++)
            doomed.Add(Custom($"Behind{i}", Triangle($"Behind{i}"), new Vector3(i, 0f, -20f)));
        for (var i = 0; i < 3; i++)
        {
            var ahead = Mesh($"AlsoAhead{i}");
            ahead.Transform.Position = new Vector3(i, 0f, 20f);
            doomed.Add(ahead);
        }
        // Has to run before the objects are destroyed, so that the list really takes references to
        // them.
        list.Gather(engine);
        var weak = doomed.ConvertAll(renderer => new WeakReference(renderer));
        foreach (var renderer in doomed)
            renderer.Object.Destroy();
        // Only weak references leave the method. The strong ones in the local list end with its
        // frame.
        return weak;
    }

    /// <summary>
    /// Builds a new mesh on each call, so two renderers share one only when a test passes them the
    /// same instance.
    /// </summary>
    private static MeshData Triangle(string name) =>
        new([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [ColorRgba.White, ColorRgba.White, ColorRgba.White], [0, 1, 2], name);

    private static MeshRenderer Custom(string name, MeshData mesh, Vector3 position)
    {
        // The shape must be Custom for the supplied mesh to count as one of the game's own.
        var renderer = GameEngine.Current.CreateObject(name).AddComponent(new MeshRenderer { Shape = MeshShape.Custom, Mesh = mesh, Material = Material.Solid(ColorRgba.White, name) });
        renderer.Transform.Position = position;
        return renderer;
    }

    /// <summary>
    /// Rotating by 90 degrees in floats leaves small rounding errors, so exact equality would be
    /// too strict. A NaN in the result fails, as its distance is not below the tolerance.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
