using System.Text.Json;
using System.Text.Json.Serialization;
using Ironweb.Engine.Audio;
using Ironweb.Engine.Controllers;
using Ironweb.Engine.Hosting;
using Ironweb.Game.Scenes;

namespace Ironweb.Game.State;

/// <summary>The computer-only options of the settings panel; kept apart from the saved game record.</summary>
public sealed class PcSettingsData
{
    public float MouseSensitivity { get; set; } = PcSettings.DefaultSensitivity;
    public bool InvertY { get; set; }
    public bool Fullscreen { get; set; }
    public float MasterVolume { get; set; } = 1f;

    /// <summary>The music's volume 0..1, under the master (beside the record's music switch, which still silences it).</summary>
    public float MusicVolume { get; set; } = 1f;

    /// <summary>The sounds of play and the ambience, 0..1, under the master.</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>The menus' focus and press sounds, 0..1, under the master.</summary>
    public float InterfaceVolume { get; set; } = 1f;

    /// <summary>Short texts for the sounds that matter in play, with where they come from; off unless the player turns them on.</summary>
    public bool Captions { get; set; }

    /// <summary>The picture's quality; null until the game has chosen it on the first start with a window.</summary>
    public GraphicsSettings? Graphics { get; set; }

    /// <summary>
    /// The difficulty the player chose, kept as "difficulty"; none until they have chosen one (on the
    /// first PLAY, or in the settings), and then Normal is played.
    /// </summary>
    [JsonPropertyName("difficulty")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public Content.Difficulty? ChosenDifficulty { get; set; }

    /// <summary>How hard the chase is: Easy, Normal or Hard; it changes the levels' tuning, never their rules. Setting it is a choice.</summary>
    [JsonIgnore]
    public Content.Difficulty Difficulty
    {
        get => ChosenDifficulty ?? Content.Difficulty.Normal;
        set => ChosenDifficulty = value;
    }

    /// <summary>Whether the player has chosen a difficulty yet (the first PLAY asks until they have).</summary>
    [JsonIgnore]
    public bool DifficultyChosen => ChosenDifficulty is not null;

    /// <summary>The language of the texts ("en", "de"); null until the first start has taken it from the system's locale.</summary>
    public string? Language { get; set; }

    /// <summary>Keys, field of view and interface size.</summary>
    public ControlSettings Controls { get; set; } = new();

    public PcSettingsData Copy()
    {
        var copy = (PcSettingsData)MemberwiseClone();
        copy.Graphics = Graphics?.Copy();
        copy.Controls = Controls?.Copy() ?? new ControlSettings();
        return copy;
    }
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
[JsonSerializable(typeof(PcSettingsData))]
internal sealed partial class PcSettingsJsonContext : JsonSerializerContext;

/// <summary>
/// Mouse look, window mode, the volumes and captions, stored as one small JSON text under their own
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

    /// <summary>The settings in force in an engine's run.</summary>
    public static PcSettingsData Of(GameEngine engine) => GameSession.Of(engine).Settings;

    /// <summary>True once the stored settings have been read in an engine's run (changes before then would overwrite them).</summary>
    public static bool IsLoaded(GameEngine engine) => GameSession.Of(engine).SettingsLoaded;

    /// <summary>Reads the stored settings (defaults when there are none, or with a warning when they cannot be read) and applies them.</summary>
    public static void Load(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var session = GameSession.Of(engine);
        session.Settings = Read(engine);
        session.SettingsLoaded = true;
        if (session.Settings.Language is null)
        {
            var language = Strings.Languages.FromLocale(session.SystemLocale);
            session.Settings.Language = Strings.Languages.Code(language);
            engine.Log.Info($"language: {language}, from the system's locale \"{session.SystemLocale ?? "(none)"}\"; it can be changed in the settings");
        }
        Apply(engine);
    }

    /// <summary>The stored settings without applying them or warning about them (the window reads them before it opens).</summary>
    public static PcSettingsData Peek(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Read(engine, warn: false);
    }

    private static PcSettingsData Read(GameEngine engine, bool warn = true)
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
            if (warn)
                engine.Log.Warning($"The stored \"{PreferenceKey}\" could not be read ({ex.Message}); the default settings are used.");
            return new PcSettingsData();
        }
    }

    private static void Clamp(PcSettingsData data)
    {
        data.MouseSensitivity = float.IsFinite(data.MouseSensitivity)
            ? Math.Clamp(data.MouseSensitivity, MinSensitivity, MaxSensitivity)
            : DefaultSensitivity;
        // A language the game has no texts in is chosen again from the locale.
        data.Language = Strings.Languages.FromCode(data.Language) is { } language ? Strings.Languages.Code(language) : null;
        if (data.ChosenDifficulty is { } difficulty && !Enum.IsDefined(difficulty))
            data.ChosenDifficulty = Content.Difficulty.Normal;
        data.MasterVolume = Volume(data.MasterVolume);
        data.MusicVolume = Volume(data.MusicVolume);
        data.EffectsVolume = Volume(data.EffectsVolume);
        data.InterfaceVolume = Volume(data.InterfaceVolume);
        data.Graphics?.Clamp();
        data.Controls ??= new ControlSettings();
        data.Controls.Clamp();
    }

    private static float Volume(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;

    /// <summary>Replaces the settings, applies them and stores them (unless <paramref name="storeNow"/> is false: then <see cref="Store"/> does).</summary>
    public static void Change(GameEngine engine, Action<PcSettingsData> change, bool storeNow = true)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(change);
        var session = GameSession.Of(engine);
        var data = session.Settings.Copy();
        change(data);
        Clamp(data);
        session.Settings = data;
        Apply(engine);
        if (storeNow)
            Store(engine);
    }

    /// <summary>Writes the settings in force to the store, on disk at once.</summary>
    public static void Store(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Prefs.SetString(PreferenceKey, JsonSerializer.Serialize(GameSession.Of(engine).Settings, PcSettingsJsonContext.Default.PcSettingsData));
        engine.Prefs.Flush();
    }

    private static void Apply(GameEngine engine)
    {
        var settings = Of(engine);
        GameSession.Of(engine).SetLanguage(LanguageOf(settings));
        engine.Audio.MasterVolume = settings.MasterVolume;
        engine.Audio.SetBusVolume(AudioBus.Music, settings.MusicVolume);
        engine.Audio.SetBusVolume(AudioBus.Effects, settings.EffectsVolume);
        engine.Audio.SetBusVolume(AudioBus.Ambience, settings.EffectsVolume);
        engine.Audio.SetBusVolume(AudioBus.Interface, settings.InterfaceVolume);
        settings.Controls.ApplyTo(engine);
    }

    /// <summary>
    /// On the first start with a window (no quality stored yet), picks the quality level from the
    /// renderer's name and the measured work of the first frames, keeps it and logs why. A stored
    /// choice, the player's own included, is left as it is. True when a choice was made; with
    /// <paramref name="storeNow"/> false it is in force at once and written by <see cref="Store"/>.
    /// </summary>
    public static bool ChooseGraphicsIfUnset(GameEngine engine, string renderer, double? frameWorkMs, double budgetMs, bool storeNow = true)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (Of(engine).Graphics is not null)
            return false;
        var (quality, reason) = GraphicsPresetPicker.Pick(renderer, frameWorkMs, budgetMs);
        Change(engine, data => data.Graphics = GraphicsSettings.Preset(quality), storeNow);
        engine.Log.Info($"graphics: {quality} quality chosen, as {reason}; it can be changed in the settings");
        return true;
    }

    /// <summary>The graphics in force in an engine's run: the stored ones, or Medium's until a choice is made.</summary>
    public static GraphicsSettings GraphicsOf(GameEngine engine) => Of(engine).Graphics ?? MediumGraphics;

    private static readonly GraphicsSettings MediumGraphics = GraphicsSettings.Preset(GraphicsQuality.Medium);

    /// <summary>The language the settings choose (English until one is chosen).</summary>
    public static Strings.Language LanguageOf(PcSettingsData settings) => Strings.Languages.FromCode(settings?.Language) ?? Strings.Language.English;

    /// <summary>
    /// Gives an action another key, kept at once; refused (false, with the reason for the player)
    /// when the key is reserved or another action has it.
    /// </summary>
    public static bool Rebind(GameEngine engine, Engine.Input.InputAction action, Engine.Input.Key key, out string refusal)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var map = engine.Input.Actions;
        if (!map.TryRebind(action, key, out refusal))
            return false;
        var keys = map.Changes();
        Change(engine, data => data.Controls.Keys = keys);
        return true;
    }

    /// <summary>Gives several actions new keys together, kept at once; all or none, refused as <see cref="Rebind"/> is.</summary>
    public static bool RebindAll(GameEngine engine, IReadOnlyList<(Engine.Input.InputAction Action, Engine.Input.Key Key)> changes, out string refusal)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var map = engine.Input.Actions;
        if (!map.TryRebindAll(changes, out refusal))
            return false;
        var keys = map.Changes();
        Change(engine, data => data.Controls.Keys = keys);
        return true;
    }

    /// <summary>Every action back on its first key.</summary>
    public static void ResetKeys(GameEngine engine) => Change(engine, static data => data.Controls.Keys = new Dictionary<string, string>(StringComparer.Ordinal));

    /// <summary>Gives a first-person controller the player's look options.</summary>
    public static void ApplyTo(FirstPersonController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        var settings = Of(controller.Object.Engine);
        controller.LookSensitivity = settings.MouseSensitivity;
        controller.InvertY = settings.InvertY;
    }
}
