/*
 * Launches the Showcase scene with a NullRenderer attached, steps it for 180 frames and checks
 * what the renderer was handed. Particle counts are gathered while the frames run; camera, meshes,
 * lighting and shapes are judged from the last frame.
 */
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Scenes;

namespace Ironweb.Desktop.Tests.Rendering;

/// <summary>The Showcase run headless: what the window would draw of it, frame after frame.</summary>
public class ShowcaseSceneTests
{
    [Fact]
    public void The_showcase_has_a_camera_its_own_light_many_meshes_and_particles_that_keep_coming()
    {
        var engine = GameEngine.Reset();
        IronwebGame.Install(engine);
        IronwebGame.LaunchInto(engine, ShowcaseScene.Name);
        var renderer = new NullRenderer();
        renderer.Attach(engine);
        var host = new HeadlessHost(engine);

        var leastParticles = int.MaxValue;
        var mostParticles = 0;
        for (var frame = 0; frame < 180; frame++)
        {
            host.Step();
            // The first 60 frames are left out, so that a low count while the effects are still
            // starting does not become the minimum.
            if (frame >= 60)
            {
                leastParticles = Math.Min(leastParticles, renderer.LastParticleCount);
                mostParticles = Math.Max(mostParticles, renderer.LastParticleCount);
            }
        }

        Assert.Equal(0, engine.ErrorCount);
        Assert.NotNull(renderer.LastCamera);
        Assert.Equal("ShowcaseCamera", renderer.LastCamera.Name);
        Assert.InRange(renderer.LastMeshCount, 100, 400);
        Assert.NotEqual(LightingSettings.Default.FogEnd, renderer.List.Lighting.FogEnd);
        // The sparkle never stops; the gun adds bursts on top of it.
        Assert.True(leastParticles > 0, "the sparkle ran dry");
        Assert.True(mostParticles > leastParticles + 10, $"no bursts: {leastParticles}..{mostParticles}");

        var kinds = new HashSet<MeshShape>();
        foreach (var draw in renderer.List.Meshes)
            kinds.Add(draw.Shape);
        // A set keeps each shape once, so equal counts mean that the scene draws every MeshShape;
        // a newly added shape fails here until the Showcase uses it.
        Assert.Equal(Enum.GetValues<MeshShape>().Length, kinds.Count);
    }
}
