/*
 * Assembles the guidance marker as one object: a glowing sphere, a sparkle trail, a fade that is
 * given both, a navigation agent to move it and the DestinationFinder. Create returns it hidden,
 * so the caller decides when it appears.
 */
using System.Numerics;
using Ironweb.Engine.Navigation;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Actors;

namespace Ironweb.Game.Scenes;

/// <summary>The guidance marker: a small glowing wisp that walks to the destination.</summary>
internal static class GuidanceMarker
{
    /// <summary>
    /// Shared by all markers, so changing it at run time would alter each of them.
    /// </summary>
    private static readonly Material Glow = Material.Glowing(new ColorRgba(0.55f, 0.9f, 1f), new ColorRgba(0.4f, 0.85f, 1f), 1.4f, "GuidanceGlow");

    public static SceneObject Create(Scene scene)
    {
        var marker = scene.CreateObject("DestinationFinder");
        // Hidden before the emitter is added, as the sparkles play on being shown.
        marker.SetShown(false);
        var wisp = MeshRenderer.AddPart(marker, "Wisp", MeshShape.Sphere, Glow, new Vector3(0f, 0.9f, 0f), new Vector3(0.35f, 0.35f, 0.35f));
        var trail = marker.AddChild("Trail");
        // Same height as the wisp, so the sparkles come from its centre.
        trail.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        var sparkles = trail.AddComponent(new ParticleEmitter
        {
            Settings = ParticlePresets.Sparkle with
            {
                Rate = 30f,
                StartColor = new ColorRgba(0.5f, 0.9f, 1f),
                EndColor = new ColorRgba(0.3f, 0.6f, 1f, 0f),
                PlayOnShow = true,
            },
        });
        marker.AddComponent(new GuidanceWispFade { Wisp = wisp.Object, Trail = sparkles });
        marker.AddComponent(new NavAgent { Speed = 4.5f, Acceleration = 12f, AngularSpeed = 360f, StoppingDistance = 0.2f });
        marker.AddComponent<DestinationFinder>();
        return marker;
    }
}
