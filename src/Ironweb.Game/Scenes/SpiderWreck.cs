/*
 * Builds a toppled spider train under a given holder, with one child each for the model, the smoke
 * and the sparks.
 */
using System.Numerics;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Content.Models;

namespace Ironweb.Game.Scenes;

/// <summary>The spider train brought down: keeled over on its side, smoking and throwing sparks.</summary>
internal static class SpiderWreck
{
    public static void Build(SceneObject holder)
    {
        var body = holder.AddChild("Body");
        SpiderTrain.Build(body);
        body.Transform.LocalPosition = new Vector3(0f, -0.6f, 0f);
        // Only the body is tilted and sunk; smoke and sparks are its siblings, so their offsets
        // stay in the holder's upright frame.
        body.Transform.LocalRotation = MathEx.Euler(8f, 0f, 28f);

        var smoke = holder.AddChild("Smoke");
        smoke.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        // Reuses the sparkle preset but overrides it into smoke: blending is not additive, since
        // dark grey added to the picture would barely show, and the upward gravity makes the puffs
        // rise while they grow and fade.
        smoke.AddComponent(new ParticleEmitter
        {
            Settings = ParticlePresets.Sparkle with
            {
                Rate = 40f,
                Lifetime = 2.5f,
                Speed = 2.2f,
                SpreadDegrees = 25f,
                StartSize = 0.8f,
                EndSize = 2.4f,
                StartColor = new ColorRgba(0.2f, 0.2f, 0.22f, 0.7f),
                EndColor = new ColorRgba(0.1f, 0.1f, 0.1f, 0f),
                Additive = false,
                Gravity = new Vector3(0f, 0.6f, 0f),
                PlayOnShow = true,
            },
        });
        var sparks = holder.AddChild("Sparks");
        sparks.Transform.LocalPosition = new Vector3(0.5f, 1.2f, 2f);
        sparks.AddComponent(new ParticleEmitter { Settings = ParticlePresets.ImpactSparks with { Rate = 25f, PlayOnShow = true } });
    }
}
