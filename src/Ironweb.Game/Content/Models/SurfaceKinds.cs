using System.Numerics;
using Ironweb.Engine.Rendering;

namespace Ironweb.Game.Content.Models;

/// <summary>
/// The kinds of ground a level's look may name, each as a mix of the surface texture's layers
/// (grain, pebbles, streaks, blotches) and how many times it repeats a metre. The colour stays
/// the place's own; the kind gives it its grain.
/// </summary>
public static class SurfaceKinds
{
    /// <summary>Layer weights and repeats per metre.</summary>
    public readonly record struct Kind(Vector4 Detail, float Scale);

    private static readonly Dictionary<string, Kind> Known = new(StringComparer.Ordinal)
    {
        ["grass"] = new(new Vector4(0.22f, 0.05f, 0f, 0.4f), 0.3f),
        ["dirt"] = new(new Vector4(0.3f, 0.12f, 0f, 0.3f), 0.22f),
        ["sand"] = new(new Vector4(0.28f, 0f, 0.06f, 0.2f), 0.18f),
        ["rock"] = new(new Vector4(0.12f, 0.1f, 0.42f, 0.25f), 0.16f),
        ["ash"] = new(new Vector4(0.32f, 0.06f, 0f, 0.35f), 0.25f),
        ["gravel"] = new(new Vector4(0.16f, 0.2f, 0f, 0.22f), 0.7f),
        ["mud"] = new(new Vector4(0.16f, 0.05f, 0f, 0.5f), 0.15f),
        ["concrete"] = new(new Vector4(0.2f, 0f, 0f, 0.3f), 0.2f),
        ["stone"] = new(new Vector4(0.16f, 0.14f, 0.06f, 0.18f), 0.4f),
    };

    /// <summary>Every name a level may use.</summary>
    public static IReadOnlyCollection<string> Names => Known.Keys;

    public static bool Exists(string name) => Known.ContainsKey(name);

    /// <summary>The kind by name; an unknown name gets dirt (the level check refuses one first).</summary>
    public static Kind Of(string name) => Known.TryGetValue(name, out var kind) ? kind : Known["dirt"];

    /// <summary>A white surface for vertex-coloured ground: <paramref name="ground"/>'s grain on gentle faces, <paramref name="steep"/>'s on steep ones.</summary>
    public static Material Ground(string ground, string steep, string name)
    {
        var flat = Of(ground);
        return Material.Solid(ColorRgba.White, name).WithDetail(flat.Detail, flat.Scale, Of(steep).Detail);
    }

    /// <summary>A level's surface texture, made once per seed: a level played again finds it made.</summary>
    public static SurfaceTexture Texture(int seed)
    {
        lock (Made)
        {
            if (!Made.TryGetValue(seed, out var texture))
            {
                texture = SurfaceTexture.Generate(seed);
                // A handful of places: keep the last few.
                if (Made.Count >= 4)
                    Made.Clear();
                Made[seed] = texture;
            }
            return texture;
        }
    }

    private static readonly Dictionary<int, SurfaceTexture> Made = [];
}
