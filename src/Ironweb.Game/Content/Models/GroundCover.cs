using System.Numerics;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;
using Ironweb.Engine.Rendering;

namespace Ironweb.Game.Content.Models;

/// <summary>
/// A level's ground cover: grass tufts, stones, scrub, dead trees, rubble, bones, puddles and
/// debris, spread by its file's scatter rules from its seed (the same file, the same ground),
/// kept off the track's bed, the errand's objects and the props' footprints. The small kinds are
/// drawn only near the camera and the large ones farther out, so the cover thins with distance;
/// the graphics quality takes a share of every rule's items (the lower quality's items are among
/// the higher's). Items are put together by the tile into a few meshes, one draw each, with no
/// colliders: nothing here is in anyone's way.
/// </summary>
public static class GroundCover
{
    /// <summary>The thickest a rule may ask for: more would cost the frame more than it shows.</summary>
    public const float MostPerHundredSquareMetres = 40f;

    /// <summary>Nothing stands nearer the middle of any line of track than this: the bed and its shoulders.</summary>
    public const float TrackClearance = LevelGround.BedHalfWidth + 2.5f;

    /// <summary>Nothing stands nearer an errand's object (or the player's start) than this.</summary>
    public const float ObjectClearance = 3f;

    /// <summary>Metres from the nearest edge of its tile past which the small kinds are not drawn, and the large ones.</summary>
    public const float NearReach = 20f;
    public const float FarReach = 70f;

    /// <summary>Metres along each side of a tile of small kinds, and of large ones: small, so that a software rasteriser, which shades every vertex of a drawn mesh on one thread, is given few that lie out of view.</summary>
    private const float NearTile = 32f;
    private const float FarTile = 64f;

    public static IReadOnlyList<string> Kinds { get; } = ["grass", "stones", "scrub", "dead-tree", "rubble", "bones", "puddle", "debris"];

    /// <summary>Kinds seen only near the camera.</summary>
    private static readonly HashSet<string> Small = ["grass", "stones", "bones", "puddle"];

    /// <summary>One placed item: its kind, where it stands on the ground, how it is turned and sized, its colour.</summary>
    public readonly record struct Item(string Kind, Vector3 Position, float Yaw, float Size, ColorRgba Color);

    /// <summary>A round patch nothing of the cover may enter, on the ground plane.</summary>
    public readonly record struct Keepout(Vector2 Centre, float Radius);

    /// <summary>The share of each rule's items the quality keeps.</summary>
    public static float ShareFor(State.GraphicsSettings graphics)
    {
        ArgumentNullException.ThrowIfNull(graphics);
        return graphics.Quality switch
        {
            State.GraphicsQuality.Low => 0.15f,
            State.GraphicsQuality.Medium => 0.5f,
            State.GraphicsQuality.High => 1f,
            // A hand-set quality thins the cover as it thins the particles.
            _ => Math.Clamp(graphics.ParticleDensity, 0.25f, 1f),
        };
    }

    /// <summary>
    /// Where every item of the level's rules stands, over the ground <paramref name="field"/>
    /// covers: a given seed and share always give the same list.
    /// </summary>
    public static List<Item> Place(LevelData data, LevelGround ground, HeightField field, IReadOnlyList<Keepout> keepouts, float share)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(ground);
        ArgumentNullException.ThrowIfNull(field);
        ArgumentNullException.ThrowIfNull(keepouts);
        var items = new List<Item>();
        var min = field.Origin;
        var max = field.End;
        var objects = ObjectPoints(data);
        for (var r = 0; r < data.Scatter.Count; r++)
        {
            var rule = data.Scatter[r];
            var random = new Random(unchecked((data.Look.Seed * 7919) + (r * 104729) + 17));
            var patch = rule.At is { Length: 2 } at ? new Vector2(at[0], at[1]) : (Vector2?)null;
            var from = patch is { } c ? Vector2.Max(min, c - new Vector2(rule.Radius)) : min;
            var to = patch is { } c2 ? Vector2.Min(max, c2 + new Vector2(rule.Radius)) : max;
            if (to.X <= from.X || to.Y <= from.Y)
                continue;
            var area = patch is null ? (to.X - from.X) * (to.Y - from.Y) : MathF.PI * rule.Radius * rule.Radius;
            var count = (int)MathF.Round(area * rule.Density / 100f);
            var baseColor = Palette.Parse(rule.Color, DefaultColor(rule.Kind));
            for (var i = 0; i < count; i++)
            {
                // Every candidate draws the same numbers whether it is kept or not, so a rule's
                // items stay where they are when another quality keeps more or fewer of them.
                var p = new Vector2(from.X + ((to.X - from.X) * (float)random.NextDouble()), from.Y + ((to.Y - from.Y) * (float)random.NextDouble()));
                var keep = (float)random.NextDouble();
                var yaw = (float)random.NextDouble() * 360f;
                var size = rule.Scale * (0.7f + (0.6f * (float)random.NextDouble()));
                var tone = 0.85f + (0.3f * (float)random.NextDouble());
                if (keep >= share)
                    continue;
                if (patch is { } centre && Vector2.DistanceSquared(p, centre) > rule.Radius * rule.Radius)
                    continue;
                var normal = field.NormalAt(p.X, p.Y);
                var slope = MathF.Sqrt(MathF.Max(0f, 1f - (normal.Y * normal.Y))) / MathF.Max(0.05f, normal.Y);
                if (slope > rule.MaxSlope)
                    continue;
                var height = field.HeightAt(p.X, p.Y);
                var over = height - ground.PlainHeight;
                if (over < rule.MinHeight || over > rule.MaxHeight)
                    continue;
                if (!IsClear(p, ground, objects, keepouts))
                    continue;
                items.Add(new Item(rule.Kind, new Vector3(p.X, height, p.Y), yaw, size, baseColor.Scaled(tone) with { A = 1f }));
            }
        }
        return items;
    }

    /// <summary>Whether a point is clear of the track, the errand's objects, the player's start and the keep-outs.</summary>
    public static bool IsClear(Vector2 p, LevelGround ground, IReadOnlyList<Vector2> objects, IReadOnlyList<Keepout> keepouts)
    {
        ArgumentNullException.ThrowIfNull(ground);
        foreach (var o in objects)
        {
            if (Vector2.DistanceSquared(o, p) < ObjectClearance * ObjectClearance)
                return false;
        }
        foreach (var k in keepouts)
        {
            if (Vector2.DistanceSquared(k.Centre, p) < k.Radius * k.Radius)
                return false;
        }
        foreach (var line in ground.Lines)
        {
            if (p.X < line.Min.X - TrackClearance || p.X > line.Max.X + TrackClearance || p.Y < line.Min.Y - TrackClearance || p.Y > line.Max.Y + TrackClearance)
                continue;
            if (line.Nearest(p).Distance < TrackClearance)
                return false;
        }
        return true;
    }

    /// <summary>The errand's objects on the ground (those aboard the train ride in the track's corridor) and the player's start.</summary>
    public static List<Vector2> ObjectPoints(LevelData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var points = new List<Vector2> { new(data.Player.Position[0], data.Player.Position[2]) };
        foreach (var o in data.Objects.Values)
        {
            if (!o.Aboard && o.Position.Length == 3)
                points.Add(new Vector2(o.Position[0], o.Position[2]));
        }
        return points;
    }

    private static ColorRgba DefaultColor(string kind) => kind switch
    {
        "grass" => new ColorRgba(0.42f, 0.44f, 0.22f),
        "stones" => new ColorRgba(0.5f, 0.48f, 0.45f),
        "scrub" => new ColorRgba(0.34f, 0.36f, 0.2f),
        "dead-tree" => new ColorRgba(0.3f, 0.26f, 0.22f),
        "rubble" => new ColorRgba(0.52f, 0.5f, 0.47f),
        "bones" => new ColorRgba(0.86f, 0.83f, 0.74f),
        "puddle" => new ColorRgba(0.2f, 0.22f, 0.26f),
        _ => new ColorRgba(0.4f, 0.3f, 0.22f),
    };

    /// <summary>White, so the items' own colours show, with a little grain.</summary>
    private static readonly Material Surface = Material.Solid(ColorRgba.White, "GroundCover").WithDetail(new Vector4(0.15f, 0.1f, 0.1f, 0.2f), 0.8f);

    /// <summary>The items as meshes under <paramref name="parent"/>: small kinds in near tiles, large kinds in far tiles.</summary>
    public static SceneObject Build(SceneObject parent, IReadOnlyList<Item> items)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(items);
        var root = parent.AddChild("GroundCover");
        var tiles = new Dictionary<(bool Small, int X, int Z), List<Item>>();
        foreach (var item in items)
        {
            var small = Small.Contains(item.Kind);
            var size = small ? NearTile : FarTile;
            var key = (small, (int)MathF.Floor(item.Position.X / size), (int)MathF.Floor(item.Position.Z / size));
            if (!tiles.TryGetValue(key, out var list))
                tiles[key] = list = [];
            list.Add(item);
        }
        foreach (var ((small, x, z), list) in tiles.OrderBy(t => t.Key.Small).ThenBy(t => t.Key.X).ThenBy(t => t.Key.Z))
        {
            var size = small ? NearTile : FarTile;
            var centre = new Vector3((x + 0.5f) * size, 0f, (z + 0.5f) * size);
            var heights = list.Average(i => i.Position.Y);
            centre.Y = (float)heights;
            var b = new MeshBuilder();
            foreach (var item in list)
            {
                // A mesh holds at most 65,536 vertices; a tile stops short of that.
                if (b.VertexCount > MeshData.MaxVertices - 200)
                    break;
                GroundCoverShapes.Add(b, item, item.Position - centre);
            }
            var tile = root.AddChild($"{(small ? "Near" : "Far")} {x},{z}");
            tile.Transform.LocalPosition = centre;
            tile.AddComponent(new MeshRenderer { Mesh = b.Build("Ground cover"), Material = Surface, MaxDistance = small ? NearReach : FarReach });
        }
        return root;
    }
}
