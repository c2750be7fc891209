/*
 * Reads the shop's train and gun skins from JSON and refuses the file at the first bad value.
 * Shipped loads the default file on first use and keeps the result; Load reads a path and hands
 * the text to Parse, which deserialises it and runs Check on both lists. Failures found here
 * surface as ContentException naming the file and the field. A skin's index in its list is its
 * number, so reordering a list renumbers the skins.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Ironweb.Game.State;

namespace Ironweb.Game.Content;

/// <summary>One skin of the shop: its name, its look and its price in coins.</summary>
public sealed class SkinData
{
    public string Name { get; set; } = "";
    public string Color { get; set; } = "#808080";

    /// <summary>"none", "stripes", "checks" or "panels".</summary>
    public string Pattern { get; set; } = "none";

    public string PatternColor { get; set; } = "#808080";
    /// <summary>
    /// Left out of the JSON, the price stays 0 and passes the check, so the skin costs nothing.
    /// </summary>
    public int Price { get; set; }
}

/// <summary>The train and gun skins, in skin order, from content/shop/skins.json.</summary>
public sealed class SkinCatalog
{
    public static readonly string[] Patterns = ["none", "stripes", "checks", "panels"];

    public List<SkinData> TrainSkins { get; set; } = [];
    public List<SkinData> GunSkins { get; set; } = [];

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", "shop", "skins.json");

    private static SkinCatalog? _shipped;

    /// <summary>
    /// A load that throws leaves the field null, so the next access tries again.
    /// </summary>
    public static SkinCatalog Shipped => _shipped ??= Load(DefaultPath);

    public static SkinCatalog Load(string path)
    {
        if (!File.Exists(path))
            throw new ContentException(path, "(file)", "the skin list is missing");
        return Parse(ContentFile.ReadText(path), path);
    }

    public static SkinCatalog Parse(string json, string file)
    {
        // Comes first because Check dereferences the lists and their entries without testing for
        // null.
        ContentFile.RefuseNulls(file, json);
        SkinCatalog? catalog;
        try
        {
            // The context disallows unmapped members, so a misspelt key throws JsonException here
            // instead of silently leaving a default.
            catalog = JsonSerializer.Deserialize(json, SkinJsonContext.Default.SkinCatalog);
        }
        catch (JsonException ex)
        {
            throw ContentException.FromJson(file, ex);
        }
        if (catalog is null)
            throw new ContentException(file, "(file)", "the file holds no skins");
        // A list missing from the JSON stays empty and is refused here.
        Check(file, "trainSkins", catalog.TrainSkins);
        Check(file, "gunSkins", catalog.GunSkins);
        return catalog;
    }

    private static void Check(string file, string field, List<SkinData> skins)
    {
        // The number of skins on offer is the number listed; skin 0 is owned from the start, so there must be one.
        if (skins.Count == 0)
            throw new ContentException(file, field, "lists no skins; skin 0 is every player's from the start");
        // Indexes in messages count from 0: a price of -5 on the second train skin is reported as
        // trainSkins[1].price.
        for (var i = 0; i < skins.Count; i++)
        {
            var skin = skins[i];
            if (string.IsNullOrWhiteSpace(skin.Name))
                throw new ContentException(file, $"{field}[{i}].name", "is empty");
            if (!ColorText.TryParse(skin.Color, out _))
                throw new ContentException(file, $"{field}[{i}].color", $"\"{skin.Color}\" is not a colour");
            if (!ColorText.TryParse(skin.PatternColor, out _))
                throw new ContentException(file, $"{field}[{i}].patternColor", $"\"{skin.PatternColor}\" is not a colour");
            // The match is case-sensitive, so "Stripes" is refused.
            if (Array.IndexOf(Patterns, skin.Pattern) < 0)
                throw new ContentException(file, $"{field}[{i}].pattern", $"must be one of {string.Join(", ", Patterns)}");
            if (skin.Price < 0)
                throw new ContentException(file, $"{field}[{i}].price", "must not be negative");
        }
    }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(SkinCatalog))]
internal sealed partial class SkinJsonContext : JsonSerializerContext;
