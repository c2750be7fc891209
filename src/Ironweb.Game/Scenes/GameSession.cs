using Ironweb.Engine.Hosting;
using Ironweb.Game.Ads;
using Ironweb.Game.State;

namespace Ironweb.Game.Scenes;

/// <summary>
/// Everything the game keeps for one run of one engine: the saved record, the ad switches and
/// mediation content, the PC settings in force, the live mediation layer and the open continue
/// offer. The engine owns it (<see cref="GameEngine.GameState"/>), so two engines never share any
/// of it and a new engine starts with a fresh one.
/// </summary>
public sealed class GameSession
{
    private MonetizationData? _ads;
    private MediationContent? _mediation;
    private IAdMediation? _liveMediation;
    private Func<bool>? _mediationAlive;

    private Content.LevelData[]? _levels;

    private GameData? _data;

    /// <summary>Records every level played and keeps the replays (made by the game's install).</summary>
    public Replays.ReplayRecorder? Recorder { get; set; }

    /// <summary>The replay being watched from the level selection, while one is (the window then shows its picture under this game's interface).</summary>
    public Replays.ReplayWatch? Watch { get; set; }

    /// <summary>The personal records and achievements (made by the game's install).</summary>
    public Records.ProgressKeeper? Progress { get; set; }

    /// <summary>The saved record, made on first use: its purchase flags follow the shop's content file, which is checked before the first scene, not at install.</summary>
    public GameData Data => _data ??= new();

    /// <summary>The levels of this run: the shipped level files unless a test or tool gives others.</summary>
    public Content.LevelData[] Levels
    {
        get => _levels ??= Content.LevelCatalog.Shipped;
        set => _levels = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The ad switches as authored in content/ads, read on first use; the remote configuration rewrites them.</summary>
    public MonetizationData Ads => _ads ??= MonetizationData.LoadShipped();

    /// <summary>The mediation manager's ad units and the simulated networks' behaviour, from content/ads.</summary>
    public MediationContent Mediation => _mediation ??= MediationContent.LoadShipped();

    /// <summary>
    /// Whether a level's standing scenery (props, track, their shadows) is merged into a few meshes
    /// per look and cell as the level loads (the default), or drawn piece by piece, to compare.
    /// </summary>
    public bool MergesStandingScenery { get; set; } = true;

    /// <summary>The address of the remote ad configuration given on the command line, in place of the content's.</summary>
    public string? AdsConfigUrl { get; set; }

    /// <summary>
    /// Whether a screen whose building fails sends the player back to the main menu with a notice
    /// (a window) or stops the game with <see cref="StoppedBySceneFailure"/> set (a headless run).
    /// </summary>
    public bool ReturnsToMenuOnSceneFailure { get; set; }

    /// <summary>Set while the main menu is built again after a change of language, to open with its settings shown.</summary>
    public bool ReopenSettings { get; set; }

    /// <summary>The notice the main menu shows once, after a screen could not be built.</summary>
    public string? SceneFailureNotice { get; set; }

    /// <summary>Set when a screen could not be built and the game quit because of it.</summary>
    public bool StoppedBySceneFailure { get; set; }

    /// <summary>Whether ads are drawn on the screen (a window) rather than played by a stand-in viewer (a headless run).</summary>
    public bool AdsOnScreen { get; set; }

    /// <summary>The PC settings in force (defaults until they are loaded).</summary>
    public PcSettingsData Settings { get; internal set; } = new();

    /// <summary>Every text a player reads, in the language of the settings in force.</summary>
    public Strings.StringTable Strings { get; internal set; } = new(Game.Strings.Language.English);

    /// <summary>Raised when the settings change the language of the texts.</summary>
    public event Action? LanguageChanged;

    internal void SetLanguage(Strings.Language language)
    {
        if (Strings.Language == language)
            return;
        Strings.Language = language;
        LanguageChanged?.Invoke();
    }

    /// <summary>The system's locale, which picks the language at the first start (a test gives its own).</summary>
    public string? SystemLocale { get; set; } = Game.Strings.Languages.SystemLocale();

    /// <summary>True once the stored PC settings have been read (changes before then would overwrite them).</summary>
    public bool SettingsLoaded { get; internal set; }

    /// <summary>Where the level stood when its lever was last pulled in this attempt (null before).</summary>
    public Level.LeverState? LeverPulled { get; set; }

    /// <summary>Set while the next load of the level is to start aboard at the lever.</summary>
    public bool RetryFromTrain { get; set; }

    /// <summary>The live mediation layer, or null (the placement hooks then do nothing).</summary>
    public IAdMediation? LiveMediation => _liveMediation is not null && (_mediationAlive?.Invoke() ?? true) ? _liveMediation : null;

    /// <summary>The grant of the open continue offer, or null while no offer is open.</summary>
    public Action? ContinueGrant { get; set; }

    /// <summary>Registers the mediation layer; <paramref name="isAlive"/> tells when it has gone.</summary>
    public void RegisterMediation(IAdMediation mediation, Func<bool>? isAlive = null)
    {
        ArgumentNullException.ThrowIfNull(mediation);
        _liveMediation = mediation;
        _mediationAlive = isAlive;
    }

    /// <summary>The session of an engine the game is installed in.</summary>
    public static GameSession Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GameState as GameSession
            ?? throw new InvalidOperationException("The game is not installed in this engine; call IronwebGame.Install first.");
    }
}
