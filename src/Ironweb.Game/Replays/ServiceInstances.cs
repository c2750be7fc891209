using Ironweb.Game.Actors;
using Ironweb.Game.Ads;
using Ironweb.Game.Audio;
using Ironweb.Game.Level;
using Ironweb.Game.Menus;
using Ironweb.Game.State;

namespace Ironweb.Game.Replays;

/// <summary>
/// The game's long-lived services and handlers are found through fields of the process
/// (<c>GameManager.instance</c> …), which suits one game a process. A replay watched while the
/// player's game waits is a second game in the same process: each engine keeps its own set here,
/// and the set of the engine about to run is put in place before it runs and taken back after, so
/// neither game ever reaches the other's services. Every such field is listed here, once.
/// </summary>
public sealed class ServiceInstances
{
    private GameManager? _gameManager;
    private PersistentDataManager? _persistentData;
    private MonetizationManager? _monetization;
    private MainMenuHandler? _mainMenu;
    private GamePlayHandler? _gamePlay;
    private TimeHandler? _time;
    private UIManager? _ui;
    private PlayerHandlerScript? _player;
    private SpiderTrainAI? _spider;
    private DestinationFinderManager? _destinations;
    private PlayerFeedback? _feedback;
    private PlayerTrainAI? _playerTrain;
    private AudioManager? _audioManager;
    private AudioClipsSource? _clips;
    private (SoundManager? Instance, Ironweb.Engine.Hosting.GameEngine? QuitIn) _sound;
    private bool _soundOn = true;
    private bool _musicOn = true;

    /// <summary>A set with nothing in it, as a process starts: what a second game is made under, so that it makes services of its own.</summary>
    public static ServiceInstances Fresh() => new();

    /// <summary>The fields as they stand now.</summary>
    public static ServiceInstances Take()
    {
        var kept = new ServiceInstances();
        kept.TakeNow();
        return kept;
    }

    /// <summary>Fills this set from the fields as they stand now.</summary>
    public void TakeNow()
    {
        _gameManager = GameManager.instance;
        _persistentData = PersistentDataManager.instance;
        _monetization = MonetizationManager.instance;
        _mainMenu = MainMenuHandler.instance;
        _gamePlay = GamePlayHandler.instance;
        _time = TimeHandler.instance;
        _ui = UIManager.instance;
        _player = PlayerHandlerScript.instance;
        _spider = SpiderTrainAI.instance;
        _destinations = DestinationFinderManager.instance;
        _feedback = PlayerFeedback.instance;
        _playerTrain = PlayerTrainAI.instance;
        _audioManager = AudioManager.Instance;
        _clips = AudioClipsSource.Instance;
        _sound = Singleton<SoundManager>.Kept;
        _soundOn = AudioManager.IsSoundOn;
        _musicOn = AudioManager.IsMusicOn;
    }

    /// <summary>Puts this set in the fields.</summary>
    public void PutBack()
    {
        GameManager.instance = _gameManager;
        PersistentDataManager.instance = _persistentData;
        MonetizationManager.instance = _monetization;
        MainMenuHandler.instance = _mainMenu;
        GamePlayHandler.instance = _gamePlay;
        TimeHandler.instance = _time;
        UIManager.instance = _ui;
        PlayerHandlerScript.instance = _player;
        SpiderTrainAI.instance = _spider;
        DestinationFinderManager.instance = _destinations;
        PlayerFeedback.instance = _feedback;
        PlayerTrainAI.instance = _playerTrain;
        AudioManager.Instance = _audioManager;
        AudioClipsSource.Instance = _clips;
        Singleton<SoundManager>.Kept = _sound;
        AudioManager.IsSoundOn = _soundOn;
        AudioManager.IsMusicOn = _musicOn;
    }
}
