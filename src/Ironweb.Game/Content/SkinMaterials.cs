/*
 * Turns each catalog skin into a render material, keeping train and gun skins in separate lists.
 * From maps both lists through ToMaterial, and Shipped keeps the result for the shipped catalog,
 * so its users share the same material objects.
 */
using Ironweb.Engine.Rendering;

namespace Ironweb.Game.Content;

/// <summary>The shop's skins as materials, in skin order: what the previews and the level's train and gun wear.</summary>
public sealed class SkinMaterials
{
    private SkinMaterials(List<Material> trains, List<Material> guns)
    {
        Trains = trains;
        Guns = guns;
    }

    public List<Material> Trains { get; }

    public List<Material> Guns { get; }

    private static SkinMaterials? _shipped;

    /// <summary>Materials of the shipped skins, made once.</summary>
    public static SkinMaterials Shipped => _shipped ??= From(SkinCatalog.Shipped);

    public static SkinMaterials From(SkinCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        // Order is kept, so a skin's index in the catalog also finds its material. Trains and guns
        // differ only in pattern scale, 1.4 against 3.
        return new SkinMaterials(catalog.TrainSkins.Select(s => ToMaterial(s, 1.4f)).ToList(), catalog.GunSkins.Select(s => ToMaterial(s, 3f)).ToList());
    }

    public static Material ToMaterial(SkinData skin, float patternScale)
    {
        ArgumentNullException.ThrowIfNull(skin);
        var color = ColorRgba.FromHex(skin.Color);
        // These names must stay in step with SkinCatalog.Patterns; one added only there would be
        // drawn plain.
        var pattern = skin.Pattern switch
        {
            "stripes" => SurfacePattern.Stripes,
            "checks" => SurfacePattern.Checks,
            "panels" => SurfacePattern.Panels,
            _ => SurfacePattern.None,
        };
        return pattern == SurfacePattern.None
            ? Material.Solid(color, skin.Name)
            : Material.Patterned(color, pattern, ColorRgba.FromHex(skin.PatternColor), patternScale, skin.Name);
    }
}
