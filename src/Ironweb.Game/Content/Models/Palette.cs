/*
 * Holds one shared Material per named surface, so models built from the same field draw with the
 * same object. The field initializers create the materials first, then the static constructor lays
 * grain over some of them, and both are done before other code can read a field. For colours not
 * fixed here, Parse turns text into a colour, with a fallback, and Tint turns a colour into a
 * material that it caches under a lock. Because the materials are shared, changing one while the
 * game runs shows on everything that uses it.
 */
using System.Numerics;
using Ironweb.Engine.Rendering;

namespace Ironweb.Game.Content.Models;

/// <summary>
/// The kit's shared surfaces. Every model draws from these, so a scene full of props holds a
/// handful of materials, and the look stays one look from level to level.
/// </summary>
public static class Palette
{
    /// <summary>
    /// readonly fixes which Material the field points to, not the Material's own state, which the
    /// static constructor still changes below. A model that needs a variation should have a
    /// material of its own rather than alter one of these.
    /// </summary>
    public static readonly Material Steel = Material.Solid(new ColorRgba(0.2f, 0.21f, 0.23f), "Steel");
    public static readonly Material DarkSteel = Material.Solid(new ColorRgba(0.11f, 0.115f, 0.125f), "DarkSteel");
    public static readonly Material Gunmetal = Material.Solid(new ColorRgba(0.3f, 0.31f, 0.33f), "Gunmetal");
    public static readonly Material Rust = Material.Patterned(new ColorRgba(0.45f, 0.24f, 0.13f), SurfacePattern.Panels, new ColorRgba(0.3f, 0.15f, 0.08f), 1.4f, "Rust");
    public static readonly Material Rail = Material.Solid(new ColorRgba(0.55f, 0.53f, 0.5f), "Rail");
    public static readonly Material Sleeper = Material.Solid(new ColorRgba(0.36f, 0.25f, 0.16f), "Sleeper");
    public static readonly Material Boiler = Material.Patterned(new ColorRgba(0.12f, 0.36f, 0.22f), SurfacePattern.Stripes, new ColorRgba(0.8f, 0.65f, 0.25f), 1.6f, "Boiler");
    public static readonly Material Cab = Material.Patterned(new ColorRgba(0.62f, 0.14f, 0.1f), SurfacePattern.Panels, new ColorRgba(0.3f, 0.06f, 0.05f), 1.5f, "Cab");
    public static readonly Material Wheel = Material.Solid(new ColorRgba(0.55f, 0.1f, 0.08f), "Wheel");
    public static readonly Material Brass = Material.Solid(new ColorRgba(0.85f, 0.66f, 0.28f), "Brass");
    public static readonly Material Lamp = Material.Glowing(new ColorRgba(1f, 0.95f, 0.7f), new ColorRgba(1f, 0.9f, 0.55f), 1.2f, "Lamp");
    public static readonly Material Flame = Material.Glowing(new ColorRgba(1f, 0.55f, 0.15f), new ColorRgba(1f, 0.45f, 0.1f), 1.4f, "Flame");
    public static readonly Material Timber = Material.Patterned(new ColorRgba(0.5f, 0.36f, 0.22f), SurfacePattern.Panels, new ColorRgba(0.28f, 0.19f, 0.11f), 1.2f, "Timber");
    public static readonly Material Planks = Material.Patterned(new ColorRgba(0.44f, 0.32f, 0.2f), SurfacePattern.Stripes, new ColorRgba(0.3f, 0.21f, 0.13f), 3f, "Planks");
    public static readonly Material Wood = Material.Solid(new ColorRgba(0.42f, 0.29f, 0.17f), "Wood");
    public static readonly Material Roof = Material.Solid(new ColorRgba(0.3f, 0.32f, 0.36f), "Roof");
    public static readonly Material RedRoof = Material.Solid(new ColorRgba(0.48f, 0.18f, 0.13f), "RedRoof");
    public static readonly Material Plaster = Material.Patterned(new ColorRgba(0.78f, 0.74f, 0.64f), SurfacePattern.Panels, new ColorRgba(0.66f, 0.62f, 0.53f), 1f, "Plaster");
    public static readonly Material Brick = Material.Patterned(new ColorRgba(0.55f, 0.28f, 0.2f), SurfacePattern.Checks, new ColorRgba(0.47f, 0.23f, 0.17f), 4f, "Brick");
    public static readonly Material Concrete = Material.Patterned(new ColorRgba(0.58f, 0.57f, 0.54f), SurfacePattern.Panels, new ColorRgba(0.5f, 0.49f, 0.46f), 1f, "Concrete");
    public static readonly Material Window = Material.Glowing(new ColorRgba(0.95f, 0.8f, 0.45f), new ColorRgba(1f, 0.75f, 0.35f), 0.5f, "Window");
    public static readonly Material DarkWindow = Material.Solid(new ColorRgba(0.08f, 0.09f, 0.1f), "DarkWindow");
    public static readonly Material Rock = Material.Solid(new ColorRgba(0.47f, 0.45f, 0.43f), "Rock");
    public static readonly Material Leaves = Material.Solid(new ColorRgba(0.16f, 0.38f, 0.18f), "Leaves");
    public static readonly Material Bark = Material.Solid(new ColorRgba(0.32f, 0.22f, 0.14f), "Bark");
    public static readonly Material DeadBark = Material.Solid(new ColorRgba(0.26f, 0.22f, 0.19f), "DeadBark");
    public static readonly Material Hill = Material.Solid(new ColorRgba(0.36f, 0.42f, 0.36f), "Hill");
    public static readonly Material Canvas = Material.Solid(new ColorRgba(0.55f, 0.5f, 0.36f), "Canvas");
    public static readonly Material Olive = Material.Patterned(new ColorRgba(0.3f, 0.34f, 0.2f), SurfacePattern.Panels, new ColorRgba(0.22f, 0.25f, 0.14f), 2f, "Olive");
    public static readonly Material Red = Material.Solid(new ColorRgba(0.62f, 0.12f, 0.1f), "Red");
    public static readonly Material Yellow = Material.Patterned(new ColorRgba(0.85f, 0.66f, 0.12f), SurfacePattern.Stripes, new ColorRgba(0.15f, 0.13f, 0.1f), 2f, "Yellow");
    public static readonly Material Oxygen = Material.Solid(new ColorRgba(0.2f, 0.45f, 0.75f), "Oxygen");
    public static readonly Material White = Material.Solid(new ColorRgba(0.88f, 0.87f, 0.83f), "White");
    public static readonly Material Bandage = Material.Solid(new ColorRgba(0.93f, 0.92f, 0.88f), "Bandage");
    public static readonly Material Blood = Material.Solid(new ColorRgba(0.5f, 0.06f, 0.05f), "Blood");
    public static readonly Material Skin = Material.Solid(new ColorRgba(0.83f, 0.64f, 0.5f), "Skin");
    public static readonly Material Hair = Material.Solid(new ColorRgba(0.22f, 0.15f, 0.1f), "Hair");
    public static readonly Material Trousers = Material.Solid(new ColorRgba(0.22f, 0.24f, 0.3f), "Trousers");
    public static readonly Material Boots = Material.Solid(new ColorRgba(0.14f, 0.1f, 0.08f), "Boots");
    public static readonly Material Sack = Material.Patterned(new ColorRgba(0.68f, 0.58f, 0.4f), SurfacePattern.Checks, new ColorRgba(0.6f, 0.5f, 0.34f), 6f, "Sack");
    public static readonly Material Bone = Material.Solid(new ColorRgba(0.86f, 0.83f, 0.74f), "Bone");
    public static readonly Material Web = Material.Glowing(new ColorRgba(0.88f, 0.9f, 0.92f), new ColorRgba(0.7f, 0.72f, 0.8f), 0.35f, "Web");
    public static readonly Material SpiderHull = Material.Patterned(new ColorRgba(0.06f, 0.06f, 0.07f), SurfacePattern.Panels, new ColorRgba(0.13f, 0.12f, 0.13f), 1.2f, "SpiderHull");
    public static readonly Material SpiderLeg = Material.Solid(new ColorRgba(0.09f, 0.085f, 0.09f), "SpiderLeg");
    public static readonly Material SpiderLamp = Material.Glowing(new ColorRgba(1f, 0.92f, 0.7f), new ColorRgba(1f, 0.85f, 0.55f), 1.6f, "SpiderLamp");
    /// <summary>
    /// The only entry here that passes a fourth colour component: an alpha of 0.07, which leaves
    /// the beam's own colour almost wholly transparent. The others give three components and take
    /// the constructor's default alpha.
    /// </summary>
    public static readonly Material SpiderBeam = Material.Glowing(new ColorRgba(1f, 0.9f, 0.6f, 0.07f), new ColorRgba(0.25f, 0.21f, 0.12f), 1f, "SpiderBeam");
    public static readonly Material SpiderEye = Material.Glowing(new ColorRgba(1f, 0.1f, 0.05f), new ColorRgba(1f, 0.05f, 0.02f), 2f, "SpiderEye");
    public static readonly Material Hazard = Material.Patterned(new ColorRgba(0.85f, 0.7f, 0.1f), SurfacePattern.Stripes, new ColorRgba(0.08f, 0.08f, 0.08f), 3f, "Hazard");

    public static readonly Material Coal = Material.Patterned(new ColorRgba(0.07f, 0.07f, 0.075f), SurfacePattern.Checks, new ColorRgba(0.12f, 0.12f, 0.13f), 3f, "Coal");
    public static readonly Material Straw = Material.Patterned(new ColorRgba(0.78f, 0.64f, 0.3f), SurfacePattern.Stripes, new ColorRgba(0.66f, 0.52f, 0.22f), 5f, "Straw");
    public static readonly Material Grass = Material.Solid(new ColorRgba(0.3f, 0.42f, 0.18f), "Grass");
    public static readonly Material DryGrass = Material.Solid(new ColorRgba(0.55f, 0.48f, 0.26f), "DryGrass");
    public static readonly Material LairGlow = Material.Glowing(new ColorRgba(0.5f, 0.05f, 0.03f), new ColorRgba(1f, 0.12f, 0.05f), 1.6f, "LairGlow");

    /// <summary>Each surface's grain from the place's surface texture: timber streaks, rusted blotches, concrete speckle, stone.</summary>
    static Palette()
    {
        // A surface gets grain only by being named in one of the groups below, and no surface is
        // named twice, so the order of the groups doesn't matter. A material added above without
        // an entry here stays without detail, as Brass, Wheel and Boiler do.
        var wood = new Vector4(0.1f, 0f, 0.4f, 0.15f);
        // The result of WithDetail is dropped in these loops, so they rely on the call changing
        // the shared material itself. The fields are already filled at this point, because static
        // field initializers run before the constructor's body.
        foreach (var m in new[] { Timber, Planks, Wood, Sleeper, Bark, DeadBark })
            m.WithDetail(wood, 0.7f);
        var metal = new Vector4(0.08f, 0f, 0.12f, 0.3f);
        foreach (var m in new[] { Steel, DarkSteel, Gunmetal, Rail })
            m.WithDetail(metal, 0.4f);
        // Kept out of the metal group so that it can have its own mix and strength: 0.5 against
        // the 0.4 of plain steel.
        Rust.WithDetail(new Vector4(0.1f, 0.12f, 0.25f, 0.4f), 0.5f);
        var masonry = new Vector4(0.22f, 0f, 0.06f, 0.32f);
        foreach (var m in new[] { Concrete, Plaster, Brick })
            m.WithDetail(masonry, 0.35f);
        foreach (var m in new[] { Roof, RedRoof })
            m.WithDetail(new Vector4(0.08f, 0f, 0.3f, 0.28f), 0.45f);
        // Rock is the one surface here that passes a third argument, a second vector beside the
        // usual one.
        Rock.WithDetail(new Vector4(0.12f, 0.2f, 0.1f, 0.3f), 0.35f, new Vector4(0.1f, 0.1f, 0.42f, 0.25f));
        // The strength of 1.2 is the highest in this constructor; the other groups lie between
        // 0.35 and 0.7.
        Coal.WithDetail(new Vector4(0.05f, 0.5f, 0f, 0f), 1.2f);
        foreach (var m in new[] { Canvas, Sack, Straw, Olive })
            m.WithDetail(new Vector4(0.25f, 0f, 0.05f, 0.2f), 0.6f);
        foreach (var m in new[] { Hill, Grass, DryGrass, Leaves })
            m.WithDetail(new Vector4(0.2f, 0.05f, 0f, 0.35f), 0.4f);
    }

    /// <summary>
    /// Filled by Tint alone and never emptied, so it grows by one material for each different
    /// colour and keeps them until the program ends. The key is the exact colour: 0.50 and 0.51 red
    /// give two materials. Standing below the constructor does no harm, since this initializer also
    /// runs before the constructor's body.
    /// </summary>
    private static readonly Dictionary<ColorRgba, Material> Tinted = [];

    /// <summary>A plain surface of a level-given colour, one material per colour however often it is asked for.</summary>
    public static Material Tint(ColorRgba color)
    {
        // Looking up and adding must be one step, or two threads asking for the same new colour
        // could each build a material and break the one-per-colour rule. The lookup needs the lock
        // too, because a Dictionary may not be read while another thread writes to it.
        lock (Tinted)
        {
            if (!Tinted.TryGetValue(color, out var material))
            {
                // The panel pattern's second colour is worked out from the first, so a caller
                // supplies just one. Grain is added here because the static constructor can't
                // reach materials made later. They all carry the name "Tint", so the name can't
                // tell two of them apart.
                material = Material.Patterned(color, SurfacePattern.Panels, color.Shade(-0.12f), 1.5f, "Tint").WithDetail(new Vector4(0.15f, 0f, 0.08f, 0.3f), 0.4f);
                // Stored only once it is fully built, so an exception on the line above leaves no
                // half-made entry and the next request tries again.
                Tinted[color] = material;
            }
            // Callers asking for an equal colour share this object: two figures in the same
            // clothes colour also share any later change to it.
            return material;
        }
    }

    /// <summary>A level file's colour text, or <paramref name="fallback"/> when there is none.</summary>
    public static ColorRgba Parse(string? text, ColorRgba fallback) =>
        ColorText.TryParse(text, out var c) ? new ColorRgba(c.X, c.Y, c.Z, c.W) : fallback;
}
