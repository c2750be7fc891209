using System.Text.Json;
using System.Text.Json.Serialization;
using Ironweb.Engine.Audio;
using Ironweb.Engine.Controllers;
using Ironweb.Engine.Hosting;

namespace Ironweb.Game.State;

/// <summary>The computer-only options of the settings panel; kept apart from the saved game record.</summary>
public sealed class PcSettingsData
{
    public float MouseSensitivity { get; set; } = PcSettings.DefaultSensitivity;
    public bool InvertY { get; set; }
    public bool Fullscreen { get; set; }
    public float MasterVolume { get; set; } = 1f;

    public PcSettingsData Copy() => (PcSettingsData)MemberwiseClone();
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(PcSettingsData))]
internal sealed partial class PcSettingsJsonContext : JsonSerializerContext;

/// <summary>
/// Mouse look, window mode and master volume, stored as one small JSON text under their own
/// preference key. Every change is applied and written at once: the volume to the audio system,
/// the window mode through a flag the desktop window reads each frame, and the look options to
/// whatever first-person controller play sets up.
/// </summary>
public static class PcSettings
{
    public const string PreferenceKey = "pc_settings";
    public const float DefaultSensitivity = 2f;
    public const float MinSensitivity = 0.5f;
    public const float MaxSensitivity = 5f;
    public const float SensitivityStep = 0.25f;
    public const float VolumeStep = 0.1f;

    /// <summary>The settings in force.</summary>
    public static PcSettingsData Current { get; private set; } = new();

    /// <summary>Reads the stored settings (defaults when there are none, or with a warning when they cannot be read) and applies them.</summary>
    public static void Load(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Current = Read(engine);
        Apply(engine);
    }

    private static PcSettingsData Read(GameEngine engine)
    {
        if (!engine.Prefs.HasKey(PreferenceKey))
            return new PcSettingsData();
        var text = engine.Prefs.GetString(PreferenceKey);
        try
        {
            var data = JsonSerializer.Deserialize(text, PcSettingsJsonContext.Default.PcSettingsData)
                ?? throw new JsonException("the text holds no settings");
            Clamp(data);
            return data;
        }
        catch (JsonException ex)
        {
            engine.Log.Warning($"The stored \"{PreferenceKey}\" could not be read ({ex.Message}); the default settings are used.");
            return new PcSettingsData();
        }
    }

    private static void Clamp(PcSettingsData data)
    {
        data.MouseSensitivity = float.IsFinite(data.MouseSensitivity)
            ? Math.Clamp(data.MouseSensitivity, MinSensitivity, MaxSensitivity)
            : DefaultSensitivity;
        data.MasterVolume = float.IsFinite(data.MasterVolume) ? Math.Clamp(data.MasterVolume, 0f, 1f) : 1f;
    }

    /// <summary>Replaces the settings, applies them and stores them.</summary>
    public static void Change(GameEngine engine, Action<PcSettingsData> change)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(change);
        var data = Current.Copy();
        change(data);
        Clamp(data);
        Current = data;
        Apply(engine);
        engine.Prefs.SetString(PreferenceKey, JsonSerializer.Serialize(data, PcSettingsJsonContext.Default.PcSettingsData));
        engine.Prefs.Flush();
    }

    private static void Apply(GameEngine engine) => AudioSystem.For(engine).MasterVolume = Current.MasterVolume;

    /// <summary>Gives a first-person controller the player's look options.</summary>
    public static void ApplyTo(FirstPersonController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        controller.LookSensitivity = Current.MouseSensitivity;
        controller.InvertY = Current.InvertY;
    }

    /// <summary>Back to defaults for a fresh engine; the next <see cref="Load"/> reads the store again.</summary>
    public static void ResetForNewRun() => Current = new PcSettingsData();
}
