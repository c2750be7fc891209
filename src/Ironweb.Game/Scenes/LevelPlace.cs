using System.Numerics;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Navigation;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Content;
using Ironweb.Game.Content.Models;

namespace Ironweb.Game.Scenes;

/// <summary>The selected level's place: its light and fog, its ground with relief, far hills, track, scenery and walkable ground.</summary>
internal static class LevelPlace
{
    /// <summary>Metres between the height field's samples.</summary>
    public const float GroundCell = 3f;

    /// <summary>How far the relief reaches beyond everything the level puts down; past it lies the flat plain.</summary>
    private const float GroundMargin = 90f;

    /// <summary>The outer band of the relief that eases back to the plain, so it meets the flat ground round it without a step.</summary>
    private const float EdgeEase = 40f;

    /// <summary>Half the width of the ground along the main line that the trains may use.</summary>
    private const float LineCorridor = 16f;

    /// <param name="merge">Whether the track, the props and their shadows are merged into a few meshes per look and cell of the ground (see <see cref="StaticBatching"/>).</param>
    public static SceneObject Build(Scene scene, LevelData data, bool merge = true)
    {
        var place = scene.CreateObject($"Place {data.Level}: {data.Name}");
        var look = data.Look;
        var lighting = place.AddComponent<SceneLighting>();
        lighting.Settings = new LightingSettings
        {
            LightDirection = Vector(look.SunDirection),
            LightColor = ColorRgba.FromHex(look.Sun),
            AmbientColor = ColorRgba.FromHex(look.Ambient),
            FogColor = ColorRgba.FromHex(look.Fog),
            FogStart = look.FogStart,
            FogEnd = look.FogEnd,
            SkyColor = ColorRgba.FromHex(look.Sky),
            Sky = PlaceSky.Of(look),
            Surfaces = SurfaceKinds.Texture(look.Seed),
        };

        var ground = LevelGround.Of(data);
        var groundColor = ColorRgba.FromHex(look.Ground);
        var plain = Scenery.Ground(place, groundColor, 520f, SurfaceKinds.Of(look.Surfaces.Ground));
        plain.Transform.LocalPosition = new Vector3(0f, ground.PlainHeight - 0.05f, 0f);
        Scenery.Hills(place, groundColor.Scaled(0.75f), look.FogEnd * 0.9f, SurfaceKinds.Of(look.Surfaces.Steep)).Transform.LocalPosition = new Vector3(0f, ground.PlainHeight, 0f);

        var field = SampleGround(data, ground);
        place.AddComponent(new GroundRelief { Field = field });
        scene.Engine.Physics.Terrain = field;
        var colors = (data.Terrain ?? new LevelTerrain()).Colors;
        var surface = SurfaceKinds.Ground(look.Surfaces.Ground, look.Surfaces.Steep, "Terrain");
        var terrain = Terrain.Build(place, field, new Terrain.Paint(groundColor, ColorRgba.FromHex(colors.Steep), ColorRgba.FromHex(colors.High), ColorRgba.FromHex(colors.Low), ColorRgba.FromHex(colors.Patch), ground.PlainHeight), surface);

        var track = place.AddChild("Track");
        for (var i = 0; i < ground.Lines.Count; i++)
            Scenery.Line(track, ground.Lines[i], i == 0 && ground.MainLine is not null ? "MainLine" : $"Siding {i}");

        if (data.PassingSpider is { } passing)
            AddPassingSpider(place, passing, ground);

        var props = place.AddChild("Props");
        var keepouts = new List<GroundCover.Keepout>(data.Props.Count);
        foreach (var prop in data.Props)
        {
            var parts = Props.Build(props, prop);
            StandOnGround(parts, prop, ground);
            keepouts.Add(new GroundCover.Keepout(new Vector2(prop.Position[0], prop.Position[2]), parts.Reach + 0.5f));
        }
        if (data.Scatter.Count > 0)
        {
            var share = GroundCover.ShareFor(State.PcSettings.GraphicsOf(scene.Engine));
            GroundCover.Build(place, GroundCover.Place(data, ground, field, keepouts, share));
        }

        // Nothing of the ground, the track and the props moves or is hidden by the level's story;
        // should anything be, the batching lets it go or leaves it out of its cell's mesh.
        if (merge)
            StaticBatching.Merge(place, [terrain, track, props]);

        var walkable = place.AddChild("WalkableGround").AddComponent<NavSurface>();
        foreach (var area in data.Walkable)
            walkable.AddWalkableRect(new Vector2(area.Min[0], area.Min[1]), new Vector2(area.Max[0], area.Max[1]));
        if (ground.MainLine is { } line)
            AddCorridor(walkable, line);
        // The walking grid (megabytes on the big levels) is made during the load, not in the level's first frame.
        walkable.ReserveGrid();
        // Baked on the level's first frame, under the opening cinematic, and not when the spider
        // first looks for a path once play has begun (a frame of 10-25 ms headless).
        walkable.Object.AddComponent(new BakeAhead { Surface = walkable });
        return place;
    }

    /// <summary>The far spider: its own model (sharing the kit's meshes), walking its siding on a timetable.</summary>
    private static void AddPassingSpider(SceneObject place, PassingSpiderData passing, LevelGround ground)
    {
        // Sidings follow the main line, when there is one, in the ground's list of lines.
        var line = ground.Lines[passing.Siding + (ground.MainLine is null ? 0 : 1)];
        var walker = place.AddChild("PassingSpider");
        var body = walker.AddChild("Body");
        var parts = SpiderTrain.Build(body);
        parts.Collider.Enabled = false;
        body.AddComponent(new BlobShadow { Width = 4.2f, Length = 6.5f, FadeHeight = 8f });
        walker.AddComponent(new PassingSpider { Line = line, Controller = parts.Controller, Body = body, Speed = passing.Speed, After = passing.After, Every = passing.Every });
    }

    /// <summary>A prop's floor goes on the lowest ground under it, so no corner hangs in the air; its file y lifts it from there.</summary>
    private static void StandOnGround(PropParts parts, Prop prop, LevelGround ground)
    {
        var reach = 1f;
        foreach (var collider in parts.Colliders)
            reach = MathF.Max(reach, MathF.Max(collider.Size.X, collider.Size.Z) * 0.4f * prop.Scale);
        var at = parts.Root.Transform.LocalPosition;
        parts.Root.Transform.LocalPosition = at with { Y = at.Y + ground.LowestAround(at.X, at.Z, reach) };
        if (parts.Colliders.Count == 0)
            return;
        // Where it meets the ground, a soft darkening a little wider than its footprint: less light reaches there.
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        foreach (var collider in parts.Colliders)
        {
            var half = new Vector2(collider.Size.X, collider.Size.Z) * 0.5f;
            var centre = new Vector2(collider.Center.X, collider.Center.Z);
            min = Vector2.Min(min, centre - half);
            max = Vector2.Max(max, centre + half);
        }
        var size = (max - min) * 0.5f * prop.Scale;
        parts.Root.AddComponent(new BlobShadow
        {
            Static = true,
            Width = (size.X * 1.25f) + 0.3f,
            Length = (size.Y * 1.25f) + 0.3f,
            Offset = (min + max) * 0.5f * prop.Scale,
            FadeHeight = 0f,
        });
    }

    /// <summary>The ground sampled over everything the level puts down and a margin round it, easing back to the plain at its edge.</summary>
    internal static HeightField SampleGround(LevelData data, LevelGround ground)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        void Take(float x, float z)
        {
            min = Vector2.Min(min, new Vector2(x, z));
            max = Vector2.Max(max, new Vector2(x, z));
        }
        foreach (var area in data.Walkable)
        {
            Take(area.Min[0], area.Min[1]);
            Take(area.Max[0], area.Max[1]);
        }
        foreach (var line in ground.Lines)
        {
            Take(line.Min.X, line.Min.Y);
            Take(line.Max.X, line.Max.Y);
        }
        foreach (var prop in data.Props)
            Take(prop.Position[0], prop.Position[2]);
        Take(data.Player.Position[0], data.Player.Position[2]);
        min -= new Vector2(GroundMargin);
        max += new Vector2(GroundMargin);
        var columns = (int)MathF.Ceiling((max.X - min.X) / GroundCell) + 1;
        var rows = (int)MathF.Ceiling((max.Y - min.Y) / GroundCell) + 1;
        var field = new HeightField(min, GroundCell, columns, rows);
        var end = field.End;
        var plain = ground.PlainHeight;
        field.Fill((x, z) =>
        {
            var edge = MathF.Min(MathF.Min(x - min.X, end.X - x), MathF.Min(z - min.Y, end.Y - z));
            var keep = Math.Clamp(edge / EdgeEase, 0f, 1f);
            keep = keep * keep * (3f - (2f * keep));
            return plain + ((ground.HeightAt(x, z) - plain) * keep);
        });
        return field;
    }

    /// <summary>Ground along the main line for the trains: a strip either side of each stretch between control points.</summary>
    private static void AddCorridor(NavSurface surface, TrackLine line)
    {
        const int stride = 6;
        for (var i = 0; i + 1 < line.Count; i += stride)
        {
            var a = line.Point(i);
            var b = line.Point(Math.Min(line.Count - 1, i + stride));
            var d = b - a;
            if (d.LengthSquared() < 1e-6f)
                continue;
            d = Vector2.Normalize(d);
            var side = new Vector2(d.Y, -d.X) * LineCorridor;
            // A little past each end, so neighbouring strips overlap round the bends.
            a -= d * LineCorridor * 0.5f;
            b += d * LineCorridor * 0.5f;
            surface.AddWalkablePolygon([a - side, b - side, b + side, a + side]);
        }
    }

    public static Vector3 Vector(float[] v) => new(v[0], v[1], v[2]);
}

/// <summary>Holds the level's relief in the physics world while the level's place exists, and takes it away with it.</summary>
internal sealed class GroundRelief : Component
{
    public HeightField Field = null!;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Engine.Physics.Terrain, Field))
            Engine.Physics.Terrain = null;
    }
}

/// <summary>Bakes the level's walkable ground on its first frame, so that the first path asked for in play does not pay for it.</summary>
internal sealed class BakeAhead : Component
{
    public NavSurface Surface = null!;

    protected override void OnFirstFrame() => Surface.EnsureBaked();
}
