using Ironweb.Game.Ads;
using Ironweb.Game.State;

namespace Ironweb.Game.Scenes;

/// <summary>The data records that belong to the whole run: the saved record and the ad switches.</summary>
public sealed class GameSession
{
    private MonetizationData? _ads;
    private MediationContent? _mediation;

    public GameData Data { get; } = new();

    /// <summary>The ad switches as authored in content/ads, read on first use; the remote configuration rewrites them.</summary>
    public MonetizationData Ads => _ads ??= MonetizationData.LoadShipped();

    /// <summary>The mediation manager's ad units and the simulated networks' behaviour, from content/ads.</summary>
    public MediationContent Mediation => _mediation ??= MediationContent.LoadShipped();

    /// <summary>The address of the remote ad configuration given on the command line, in place of the content's.</summary>
    public string? AdsConfigUrl { get; set; }

    /// <summary>
    /// Whether a screen whose building fails sends the player back to the main menu with a notice
    /// (a window) or stops the game with <see cref="StoppedBySceneFailure"/> set (a headless run).
    /// </summary>
    public bool ReturnsToMenuOnSceneFailure { get; set; }

    /// <summary>The notice the main menu shows once, after a screen could not be built.</summary>
    public string? SceneFailureNotice { get; set; }

    /// <summary>Set when a screen could not be built and the game quit because of it.</summary>
    public bool StoppedBySceneFailure { get; set; }

    /// <summary>Whether ads are drawn on the screen (a window) rather than played by a stand-in viewer (a headless run).</summary>
    public bool AdsOnScreen { get; set; }
}
