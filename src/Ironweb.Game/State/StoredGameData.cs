using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ironweb.Game.State;

/// <summary>
/// The stored form of <see cref="GameData"/>: its fields in declaration order, then the record
/// object's "name" and "hideFlags". A key missing from a stored text leaves the zero value here.
/// </summary>
internal sealed class StoredGameData
{
    [JsonPropertyOrder(0)] public int LevelsCompleted { get; set; }
    [JsonPropertyOrder(1)] public int Coins { get; set; }
    [JsonPropertyOrder(2)] public bool FirstTime { get; set; }
    [JsonPropertyOrder(3)] public bool[]? isTrainPurchased { get; set; }
    [JsonPropertyOrder(4)] public bool[]? isGunPurchased { get; set; }
    [JsonPropertyOrder(5)] public bool isSound { get; set; }
    [JsonPropertyOrder(6)] public bool isMusic { get; set; }
    [JsonPropertyOrder(7)] public string? name { get; set; }
    [JsonPropertyOrder(8)] public int hideFlags { get; set; }

    /// <summary>Parses a stored text; returns what is wrong with it, or null when it reads (<paramref name="parsed"/> is then null only for the text "null").</summary>
    public static string? TryRead(string text, out StoredGameData? parsed)
    {
        try
        {
            parsed = JsonSerializer.Deserialize(text, GameDataJsonContext.Default.StoredGameData);
            return null;
        }
        catch (JsonException ex)
        {
            parsed = null;
            return ex.Message;
        }
    }

    public static StoredGameData From(GameData data) => new()
    {
        LevelsCompleted = data.LevelsCompleted,
        Coins = data.Coins,
        FirstTime = data.FirstTime,
        isTrainPurchased = data.isTrainPurchased,
        isGunPurchased = data.isGunPurchased,
        isSound = data.isSound,
        isMusic = data.isMusic,
        name = data.name,
        hideFlags = 0,
    };
}

[JsonSourceGenerationOptions(WriteIndented = false)]
[JsonSerializable(typeof(StoredGameData))]
internal sealed partial class GameDataJsonContext : JsonSerializerContext;
