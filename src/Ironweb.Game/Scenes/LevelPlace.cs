using System.Numerics;
using Ironweb.Engine.Navigation;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Content;
using Ironweb.Game.Content.Models;

namespace Ironweb.Game.Scenes;

/// <summary>The selected level's place: its light and fog, ground, far hills, track, scenery and walkable ground.</summary>
internal static class LevelPlace
{
    public static SceneObject Build(Scene scene, LevelData data)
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
        };

        var ground = ColorRgba.FromHex(look.Ground);
        Scenery.Ground(place, ground, 520f);
        Scenery.Hills(place, ground.Scaled(0.75f), look.FogEnd * 0.9f);

        if (data.PlayerTrain is not null)
        {
            // The rails run from behind the parked train to the end of the route.
            var rails = new List<Vector3> { data.PlayerTrain.Vector - new Vector3(0f, 0f, 40f), data.PlayerTrain.Vector };
            foreach (var point in data.TrainRoute)
                rails.Add(Vector(point));
            rails.Add(Vector(data.TrainRoute[^1]) + new Vector3(0f, 0f, 30f));
            Scenery.Track(place.AddChild("Track"), rails);
        }

        var props = place.AddChild("Props");
        foreach (var prop in data.Props)
            Props.Build(props, prop);

        var surface = place.AddChild("WalkableGround").AddComponent<NavSurface>();
        foreach (var area in data.Walkable)
            surface.AddWalkableRect(new Vector2(area.Min[0], area.Min[1]), new Vector2(area.Max[0], area.Max[1]));
        return place;
    }

    public static Vector3 Vector(float[] v) => new(v[0], v[1], v[2]);
}
