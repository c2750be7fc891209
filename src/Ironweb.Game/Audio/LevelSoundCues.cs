using Ironweb.Engine.Audio;
using Ironweb.Engine.Objects;
using Ironweb.Game.Actors;
using Ironweb.Game.Level;
using Ironweb.Game.Scenes;

namespace Ironweb.Game.Audio;

/// <summary>
/// The sound of a level's story, played once per event as the level shows it: the spider let
/// loose by the level's script (a sting, and the music's chase layer and a heartbeat that rise as
/// it closes in), its run at its prey (which starts the chase music too where nothing let it loose), hits on it, the catch and its death; the clock's last ten seconds and time up;
/// the train's departure; the food bag lifted and set down; the continue offer. It follows the
/// level's own state each frame, so no script has to remember to call it, and the pause panel
/// and the continue offer pause the level's sound with it. The music moves between three states: the errand (the
/// loading screen's music alone), the chase (its layer over it) and the outcome (the layer gone
/// within half a second, the outcome's sting over the stepped-back music).
/// </summary>
public sealed class LevelSoundCues : Component
{
    /// <summary>Fades of the chase layer and the heartbeat take at most this long.</summary>
    public const float FadeSeconds = 0.4f;

    /// <summary>Within this distance of its prey the spider's closing is heard (the chase layer at full, the heartbeat loudest near the catch).</summary>
    public const float TensionRange = SpiderTrainAI.ChaseRange * 2f;

    /// <summary>The chase layer's level the moment the spider is let loose, before it closes.</summary>
    public const float LayerFloor = 0.3f;

    /// <summary>The countdown's last stretch, in seconds: a warning at its start and a tick every second of it.</summary>
    public const float LowTimeSeconds = 10f;

    public SceneObject Spider = null!;
    public SceneObject PlayerTrain = null!;
    public SoundCaptions? Captions;

    /// <summary>The music states a level moves through.</summary>
    public enum MusicState
    {
        Errand,
        Chase,
        Outcome,
    }

    private AudioPlayer _layer = null!;
    private AudioPlayer _heart = null!;
    private AudioPlayer _spiderVoice = null!;
    private AudioPlayer _trainVoice = null!;
    private SpiderTrainAI? _ai;
    private bool _released;
    private SpiderTrainAI.State _state;
    private bool _dead;
    private float _time = float.NaN;
    private bool _trainRunning;
    private bool _offerOpen;
    private bool _paused;
    private bool _carrying;
    private int _outcomes;
    private PlayerFeedback? _feedback;
    private FoodItemHandler? _bag;

    public MusicState State { get; private set; } = MusicState.Errand;

    /// <summary>The chase layer's player (for checks).</summary>
    public AudioPlayer ChaseLayer => _layer;

    /// <summary>The heartbeat's player.</summary>
    public AudioPlayer Heartbeat => _heart;

    protected override void OnCreate()
    {
        _layer = Object.AddChild("ChaseLayer").AddComponent(new AudioPlayer { Clip = SoundLibrary.Get(SoundLibrary.MusicChase), Loop = true, Volume = 0f });
        _heart = Object.AddChild("Heartbeat").AddComponent(new AudioPlayer { Clip = SoundLibrary.Get(SoundLibrary.Heartbeat), Loop = true, Volume = 0f });
        _spiderVoice = Spider.AddChild("SpiderCues").AddComponent(new AudioPlayer
        {
            Spatial = true, MinDistance = GameplayScene.SpiderHeardFullWithin, MaxDistance = GameplayScene.SpiderHeardTo, Rolloff = GameplayScene.SpiderRolloff,
        });
        _trainVoice = PlayerTrain.AddChild("TrainCues").AddComponent(new AudioPlayer { Spatial = true, MinDistance = 8f, MaxDistance = 250f, Rolloff = 0.6f });
        foreach (var name in (string[])[SoundLibrary.ReleaseSting, SoundLibrary.ChaseWarning, SoundLibrary.Hit, SoundLibrary.Catch, SoundLibrary.SpiderDeath,
            SoundLibrary.CountdownLow, SoundLibrary.CountdownTick, SoundLibrary.TimeUp, SoundLibrary.TrainHorn, SoundLibrary.Carry, SoundLibrary.SetDown])
            SoundLibrary.Get(name).Request();
        _outcomes = Outcomes();
    }

    protected override void OnFirstFrame()
    {
        _ai = Spider.GetComponent<SpiderTrainAI>();
        _state = _ai?.state ?? SpiderTrainAI.State.Patrolling;
        _trainRunning = PlayerTrain.GetComponent<AudioPlayer>() is { Enabled: true };
        _bag = Engine.FindFirst<FoodItemHandler>(includeHidden: true);
        _feedback = PlayerFeedback.instance;
        if (_feedback is not null)
            _feedback.SpiderHit += OnHit;
    }

    protected override void OnDestroyed()
    {
        if (_feedback is not null)
            _feedback.SpiderHit -= OnHit;
        // A level left from its pause panel must not leave the music held.
        Engine.Audio.ResumeLevel();
    }

    private void OnHit(SpiderHit hit)
    {
        _spiderVoice.PlayOneShot(SoundLibrary.Get(SoundLibrary.Hit));
        Say("caption.hit", hit.Point);
    }

    protected override void OnFrame()
    {
        FollowPause();
        var staged = GamePlayHandler.instance is { } controller && controller.player.IsAlive() && controller.player.ActiveSelf;
        FollowSpider(staged);
        FollowCountdown(staged);
        FollowTrain();
        FollowFoodBag();
        FollowOffer();
        if (State != MusicState.Outcome && Outcomes() != _outcomes)
            EnterOutcome();
        FollowTension();
    }

    private void FollowPause()
    {
        // The pause panel and the continue offer both stop the level's clock; its sound holds with it.
        var paused = UIManager.instance is { } ui &&
            ((ui.Level_Pause_Panel.IsAlive() && ui.Level_Pause_Panel.ActiveSelf) || (ui.continue_Panel.IsAlive() && ui.IsContinueOfferOpen));
        if (paused == _paused)
            return;
        _paused = paused;
        if (paused)
            Engine.Audio.PauseLevel();
        else
            Engine.Audio.ResumeLevel();
    }

    private void FollowSpider(bool staged)
    {
        if (_ai is null)
            return;
        var state = _ai.state;
        if (state != _state)
        {
            if (state == SpiderTrainAI.State.Chasing && _state == SpiderTrainAI.State.Patrolling && Spider.ActiveInHierarchy && staged)
            {
                _spiderVoice.PlayOneShot(SoundLibrary.Get(SoundLibrary.ChaseWarning));
                Say("caption.spiderScreech", Spider.Transform.Position);
                EnterChase();
            }
            else if (state == SpiderTrainAI.State.Attacking)
            {
                Engine.Audio.PlayGlobal(SoundLibrary.Get(SoundLibrary.Catch));
                Say("caption.caught");
                EnterOutcome();
            }
            _state = state;
        }
        if (!_dead && State == MusicState.Chase && _ai.health <= 0f)
        {
            _dead = true;
            _spiderVoice.PlayOneShot(SoundLibrary.Get(SoundLibrary.SpiderDeath));
            Say("caption.spiderDestroyed", Spider.Transform.Position);
            EnterOutcome();
        }
    }

    /// <summary>The level's script has let the spider loose at its chase point: the sting, and the chase music.</summary>
    public void SpiderReleased()
    {
        if (_released || State == MusicState.Outcome)
            return;
        _released = true;
        Engine.Audio.PlayGlobal(SoundLibrary.Get(SoundLibrary.ReleaseSting));
        Say("caption.spiderReleased", Spider.Transform.Position);
        EnterChase();
    }

    /// <summary>The chase layer joins on the music's beat (where the music is, within the layer's length), with the heartbeat.</summary>
    private void EnterChase()
    {
        if (State != MusicState.Errand)
            return;
        State = MusicState.Chase;
        var music = SoundManager.Instance?.MusicPlayer;
        var at = music is { IsPlaying: true } ? music.Time % _layer.Clip!.Length : 0f;
        _layer.Volume = 0f;
        _layer.PlayFrom(at);
        _heart.Volume = 0f;
        _heart.Play();
    }

    private void FollowCountdown(bool staged)
    {
        var countdown = TimeHandler.instance;
        if (!staged || countdown is null || !countdown.IsAlive() || !countdown.canRun || !countdown.Object.ActiveInHierarchy)
        {
            _time = float.NaN;
            return;
        }
        var now = countdown.currentTime;
        var before = _time;
        _time = now;
        if (float.IsNaN(before) || now >= before)
            return;
        if (before > 0f && now <= 0f)
        {
            Engine.Audio.PlayGlobal(SoundLibrary.Get(SoundLibrary.TimeUp));
            Say("caption.timeUp");
        }
        else if (before > LowTimeSeconds && now <= LowTimeSeconds)
        {
            Engine.Audio.PlayGlobal(SoundLibrary.Get(SoundLibrary.CountdownLow));
            Say("caption.tenSecondsLeft");
        }
        else if (now > 0f && now < LowTimeSeconds && MathF.Ceiling(now) < MathF.Ceiling(before))
        {
            Engine.Audio.PlayGlobal(SoundLibrary.Get(SoundLibrary.CountdownTick));
        }
    }

    private void FollowTrain()
    {
        var running = PlayerTrain.GetComponent<AudioPlayer>() is { Enabled: true };
        if (running && !_trainRunning)
        {
            _trainVoice.PlayOneShot(SoundLibrary.Get(SoundLibrary.TrainHorn));
            Say("caption.trainHorn", PlayerTrain.Transform.Position);
        }
        _trainRunning = running;
    }

    private void FollowFoodBag()
    {
        var bag = _bag;
        if (bag is null || !bag.FoodBag.IsAlive())
            return;
        var carrying = bag.itemPos.IsAlive() && ReferenceEquals(bag.FoodBag.Transform.Parent, bag.itemPos.Transform);
        if (carrying != _carrying)
        {
            Engine.Audio.PlayGlobal(SoundLibrary.Get(carrying ? SoundLibrary.Carry : SoundLibrary.SetDown));
            Say(carrying ? "caption.bagLifted" : "caption.bagSetDown");
        }
        _carrying = carrying;
    }

    private void FollowOffer()
    {
        var open = UIManager.instance is { } ui && ui.continue_Panel.IsAlive() && ui.IsContinueOfferOpen;
        if (open && !_offerOpen)
        {
            Engine.Audio.PlayGlobal(SoundLibrary.Get(SoundLibrary.ContinueOffer));
            Say("caption.continue");
        }
        _offerOpen = open;
    }

    /// <summary>The chase layer and the heartbeat follow how close the spider is to its prey.</summary>
    private void FollowTension()
    {
        var layerTarget = 0f;
        var heartTarget = 0f;
        if (State == MusicState.Chase && _ai is not null && Spider.ActiveInHierarchy)
        {
            var d = _ai.DistanceFromObjectToChase;
            var closeness = Math.Clamp(1f - ((d - SpiderTrainAI.CatchRange) / (TensionRange - SpiderTrainAI.CatchRange)), 0f, 1f);
            layerTarget = LayerFloor + ((1f - LayerFloor) * closeness);
            heartTarget = closeness * closeness;
        }
        var step = Clock.UnscaledDeltaTime / FadeSeconds;
        _layer.Volume = Toward(_layer.Volume, layerTarget, step);
        _heart.Volume = Toward(_heart.Volume, heartTarget, step);
        if (State == MusicState.Outcome && _layer.Volume <= 0f && _layer.IsPlaying)
        {
            _layer.Stop();
            _heart.Stop();
        }
    }

    private void EnterOutcome()
    {
        State = MusicState.Outcome;
        _outcomes = Outcomes();
    }

    private int Outcomes() => Engine.Audio.PlayCount(SoundLibrary.Win) + Engine.Audio.PlayCount(SoundLibrary.Fail);

    private static float Toward(float value, float target, float step) =>
        value < target ? Math.Min(target, value + step) : Math.Max(target, value - step);

    /// <summary>Captions a sound by its key in the string table ("caption.hit"), with where it comes from.</summary>
    private void Say(string key, System.Numerics.Vector3? source = null) =>
        Captions?.Say(Strings.StringTable.Of(Engine)[key], source is { } at ? SoundCaptions.From(Engine.Audio.Ears, at) : SoundCaptions.Direction.None);
}
