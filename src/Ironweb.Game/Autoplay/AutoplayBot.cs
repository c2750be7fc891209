using System.Globalization;
using System.Numerics;
using Ironweb.Engine.Controllers;
using Ironweb.Engine.Hosting;
using Ironweb.Engine.Input;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Navigation;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Physics;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Actors;
using Ironweb.Game.Level;
using Ironweb.Game.Menus;
using Ironweb.Game.Scenes;

namespace Ironweb.Game.Autoplay;

/// <summary>
/// Plays the game from launch to the outcome of one level with a player's means only: it
/// presses on-screen buttons, holds keys, moves the mouse and holds its buttons. It looks at the
/// game state to decide where to go and what to aim at, as a player looks at the screen.
/// Call <see cref="BeforeFrame"/> before every engine frame; when <see cref="Finished"/> is set
/// it has asked the engine to quit and <see cref="ExitCode"/> says how the level went.
/// </summary>
public sealed class AutoplayBot
{
    public const int WonExitCode = 0;
    public const int LostExitCode = 1;

    /// <summary>Unscaled seconds between two presses of menu buttons, so each screen has time to open.</summary>
    private const double MenuPressGap = 0.3;

    /// <summary>How long the level selection may show the level locked before the bot gives up.</summary>
    private const double LockedPatience = 1.0;

    /// <summary>Within this (ground distance) the walker has reached a waypoint.</summary>
    private const float WaypointReached = 0.5f;

    /// <summary>Only aim this well before holding the fire key, degrees.</summary>
    private const float AimTolerance = 2.5f;

    /// <summary>Train-local ground points for walking round the train's rear to its stairs.</summary>
    private const float BehindTrainZ = -10.5f;
    private const float RoundTrainX = 3.8f;

    private readonly int _level;
    private readonly GameSession _session;
    private readonly double _giveUpAfter;
    private readonly string _levelButton;
    private readonly List<Vector3> _path = [];
    private readonly List<SceneObject> _found = [];
    private readonly List<ShootingHandler> _guns = [];
    private double _nextMenuPress;
    private double _lockedSince = -1;
    private int _pressE;
    private bool _holdW;
    private bool _holdFire;
    private bool _holdDrag;
    private readonly bool[] _holdLook = new bool[4];
    private static readonly InputAction[] LookActions = [InputAction.TurnRight, InputAction.TurnLeft, InputAction.LookDown, InputAction.LookUp];
    private int _boardingStage;
    private int _replanIn;
    private int _pathTarget;
    private bool _playing;
    private double _gunMarkedAt = -1;
    private double _chaseFrom = double.NaN;
    private double _chaseTo = double.NaN;
    private float _walkCredit;
    private Vector2 _aimOffset;
    private int _shotsAimed = -1;
    private SceneObject? _detourFor;
    private Vector3 _detour;
    private bool _detourDone;

    public AutoplayBot(int level, GameSession session, double giveUpAfterSeconds = 900)
    {
        ArgumentNullException.ThrowIfNull(session);
        _level = level;
        _session = session;
        _giveUpAfter = giveUpAfterSeconds;
        _levelButton = $"OnSelectingLevel {level.ToString(CultureInfo.InvariantCulture)}";
    }

    public int Level => _level;

    /// <summary>The bot plays on a record made for it alone, so it may open the level it was asked for.</summary>
    public bool OnRecordOfItsOwn { get; init; }

    /// <summary>The level's outcome in one line ("autoplay: level 0 complete; …"); null until it is known.</summary>
    public string? Outcome { get; private set; }

    public bool Finished { get; private set; }

    /// <summary>0 once the level is won, 1 when it is lost or cannot be played.</summary>
    public int ExitCode { get; private set; } = LostExitCode;

    /// <summary>Unscaled seconds from launch until the level's outcome panel showed.</summary>
    public double OutcomeTime { get; private set; }

    /// <summary>Unscaled seconds from launch until the level was first staged for play.</summary>
    public double LevelStartTime { get; private set; }

    /// <summary>Unscaled seconds from launch until the player's train first drove off (NaN while it has not).</summary>
    public double TrainStartTime { get; private set; } = double.NaN;

    /// <summary>The ground distance from the spider to what it hunts when the level ended (NaN without a spider).</summary>
    public float FinalSpiderDistance { get; private set; } = float.NaN;

    /// <summary>The fewest ground units the spider was from what it hunts while the level ran.</summary>
    public float ClosestSpiderDistance { get; private set; } = float.PositiveInfinity;

    /// <summary>Unscaled seconds from the first frame the spider was seen hunting to the last (0 when it never hunted).</summary>
    public double ChaseSeconds => double.IsNaN(_chaseTo) ? 0 : _chaseTo - _chaseFrom;

    /// <summary>Shots the mounted guns fired while the level ran.</summary>
    public int ShotsFired { get; private set; }

    /// <summary>Shots that landed on the spider.</summary>
    public int Hits { get; private set; }

    /// <summary>Seconds of play the bot stands still once the lever is pulled before it goes to the gun, as a first-time player might.</summary>
    public float HesitateAfterLever { get; init; }

    /// <summary>Whether the bot stops playing once the lever is pulled (to show what dawdling costs).</summary>
    public bool DawdleAfterLever { get; init; }

    /// <summary>An imperfect player's hand: each shot lands within this many degrees of where it aimed (0: dead on).</summary>
    public float AimErrorDegrees { get; init; }

    /// <summary>The share of shots an imperfect player fires at nothing (0 to 1).</summary>
    public float WastedShotShare { get; init; }

    /// <summary>How much of the time the player keeps walking while it walks (0 to 1; 1 is a steady walk).</summary>
    public float WalkPace { get; init; } = 1f;

    /// <summary>Whether the player wanders: on its way to each errand it goes by a detour about as long again.</summary>
    public bool Wanders { get; init; }

    /// <summary>Whether the player turns the view and aims the gun with the turn and look keys, never the mouse.</summary>
    public bool KeyboardOnly { get; init; }

    /// <summary>
    /// Whether the player holds a pad and nothing else in play: the left stick walks, the right
    /// stick turns, looks and aims, X interacts and the right trigger fires.
    /// </summary>
    public bool PadOnly { get; init; }

    /// <summary>The player's own random stream (its aim, its wasted shots), apart from the game's.</summary>
    public Random Hand { get; init; } = new(1);

    /// <summary>Whether the bot ends the program when the level is over (the program's autoplay); a soak plays on.</summary>
    public bool QuitWhenDone { get; init; } = true;

    public void BeforeFrame(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (Finished)
            return;
        if (engine.Clock.UnscaledTime > _giveUpAfter)
        {
            Finish(engine, false, "the level took too long");
            return;
        }
        ReleaseTaps(engine.Input);
        // An ad over the screen is closed before anything else; it covers what is behind.
        if (Ui.TryPress(engine, "CloseAd"))
            return;
        var scene = engine.Scenes.Active?.Name;
        if (scene == SceneNames.Gameplay && GamePlayHandler.instance.IsAlive() && UIManager.instance.IsAlive())
            Play(engine);
        else
            Menus(engine, scene);
    }

    // ---- Menus ----

    private void Menus(GameEngine engine, string? scene)
    {
        var now = engine.Clock.UnscaledTime;
        if (OnRecordOfItsOwn && scene == SceneNames.MainMenu && _session.Data.LevelsCompleted < _level)
        {
            // Its own record, made for this run: the level asked for is opened before the selection is built.
            _session.Data.LevelsCompleted = _level;
            engine.Log.Info($"autoplay: level {_level.ToString(CultureInfo.InvariantCulture)} unlocked in the bot's own record");
        }
        if (now < _nextMenuPress)
            return;
        if (scene == SceneNames.LevelSelection)
        {
            if (_session.Data.LevelsCompleted < _level)
            {
                Refuse(engine);
                return;
            }
            if (Ui.TryClick(engine, _levelButton, out _))
            {
                _nextMenuPress = now + MenuPressGap;
                return;
            }
            // A level on another page than the one open: turn the pages towards it, as a player would.
            if (engine.FindObject(_levelButton, includeHidden: true) is { ActiveInHierarchy: false }
                && engine.FindFirst<LevelSelectionHandler>() is { } selection
                && Ui.TryClick(engine, _level / LevelSelectionScene.PerPage < selection.Page ? "OnPreviousPage" : "OnNextPage", out _))
            {
                _nextMenuPress = now + MenuPressGap;
                return;
            }
            if (_lockedSince < 0)
                _lockedSince = now;
            else if (now - _lockedSince > LockedPatience)
                Refuse(engine);
            return;
        }
        if (Ui.TryClick(engine, "AcceptPrivacy", out _) || Ui.TryClick(engine, "Skip", out _)
            // A new record is asked its difficulty on the first PLAY: the bot answers with the one it plays at.
            || (scene == SceneNames.MainMenu && Ui.TryClick(engine, DifficultyPrompt.ButtonName(_session.Settings.Difficulty), out _))
            || (scene == SceneNames.MainMenu && Ui.TryClick(engine, "OnPressStartButton", out _))
            || ((scene == SceneNames.TrainSelection || scene == SceneNames.WeaponSelection) && Ui.TryClick(engine, "OnGameStart", out _)))
            _nextMenuPress = now + MenuPressGap;
    }

    private void Refuse(GameEngine engine)
    {
        var text = $"autoplay: level {_level.ToString(CultureInfo.InvariantCulture)} is not unlocked in the saved record (levels completed: {_session.Data.LevelsCompleted.ToString(CultureInfo.InvariantCulture)})";
        engine.Log.Error(text);
        Finished = true;
        ExitCode = LostExitCode;
        engine.Quit();
    }

    // ---- The level ----

    private void Play(GameEngine engine)
    {
        var ui = UIManager.instance!;
        var controller = GamePlayHandler.instance!;
        var input = engine.Input;
        TrackSpider(controller, engine.Clock.UnscaledTime);
        TrackShots(controller);
        if (double.IsNaN(TrainStartTime) && controller.playerTrain.GetComponent<PlayerTrainAI>() is { Enabled: true })
            TrainStartTime = engine.Clock.UnscaledTime;
        if (ui.Level_Complete_Panel.ActiveSelf)
        {
            Finish(engine, true, null);
            return;
        }
        if (ui.Level_Fail_Panel.ActiveSelf)
        {
            Finish(engine, false, null);
            return;
        }
        if (ui.IsContinueOfferOpen)
        {
            // The bot watches no ads: the offer of more time is declined.
            Ui.TryPress(engine, "NoThanksOnClick");
            return;
        }
        var player = controller.player;
        if (!player.ActiveSelf || engine.Clock.TimeScale == 0f)
        {
            Idle(input);
            return;
        }
        if (!_playing)
        {
            _playing = true;
            LevelStartTime = engine.Clock.UnscaledTime;
        }

        var walker = player.GetComponent<FirstPersonController>()!;
        var gun = MannedGun(controller);
        if (gun is not null)
        {
            Walk(input, false);
            Shoot(engine, gun);
            return;
        }
        var target = MarkedObject(engine);
        var gunNext = target is not null && target.GetComponent<GunMount>() is not null;
        if (gunNext && _gunMarkedAt < 0)
            _gunMarkedAt = engine.Clock.Time;
        if (target is null || (gunNext && (DawdleAfterLever || engine.Clock.Time - _gunMarkedAt < HesitateAfterLever)))
        {
            Idle(input);
            return;
        }
        var aboard = player.Tag == EnterTrainHandler.AboardTag;
        var onTrain = target.GetComponent<TrainLever>() is not null || target.GetComponent<GunMount>() is not null;
        if (onTrain && !aboard)
        {
            Board(engine, controller, walker);
            return;
        }
        _boardingStage = 0;
        Approach(engine, walker, target, usePath: !aboard);
    }

    private void TrackShots(GamePlayHandler controller)
    {
        _guns.Clear();
        controller.playerTrain.GetComponentsInChildren(_guns, includeHidden: true);
        var shots = 0;
        foreach (var gun in _guns)
            shots += gun.ShotsFired;
        ShotsFired = Math.Max(ShotsFired, shots);
        if (PlayerFeedback.instance.IsAlive())
            Hits = PlayerFeedback.instance!.Hits;
    }

    private void TrackSpider(GamePlayHandler controller, double now)
    {
        var spider = controller.spiderTrain;
        if (!spider.IsAlive() || !spider.ActiveSelf)
            return;
        var ai = spider.GetComponent<SpiderTrainAI>();
        if (ai is null || ai.objectToChase is null)
            return;
        var d = Flat(spider.Transform.Position - ai.objectToChase.Position).Length();
        FinalSpiderDistance = d;
        if (ai.state == SpiderTrainAI.State.Patrolling)
            return;
        if (d < ClosestSpiderDistance)
            ClosestSpiderDistance = d;
        if (double.IsNaN(_chaseFrom))
            _chaseFrom = now;
        // A catch ends the hunt: the spider stands over its prey from then on.
        if (ai.state == SpiderTrainAI.State.Chasing)
            _chaseTo = now;
    }

    private ShootingHandler? MannedGun(GamePlayHandler controller)
    {
        _guns.Clear();
        controller.playerTrain.GetComponentsInChildren(_guns, includeHidden: false);
        foreach (var gun in _guns)
        {
            if (gun.Enabled)
                return gun;
        }
        return null;
    }

    private SceneObject? MarkedObject(GameEngine engine)
    {
        var layer = Layers.NameToLayer(IronwebGame.ToInteractLayer);
        engine.FindWithTag(LevelScript.ObjectiveTag, _found);
        foreach (var o in _found)
        {
            if (o.Layer == layer && o.ActiveInHierarchy)
                return o;
        }
        return null;
    }

    /// <summary>Walks to the foot of the train's stairs, then up them onto the flatcar.</summary>
    private void Board(GameEngine engine, GamePlayHandler controller, FirstPersonController walker)
    {
        var train = controller.playerTrain;
        var stairs = train.FindChild("BoardingPoint")!;
        var zone = train.GetComponentInChildren<EnterTrainHandler>(includeHidden: true)!.Object;
        var deck = zone.GetComponent<BoxCollider>()!.WorldCenter;
        var player = controller.player.Transform.Position;
        if (_boardingStage == 0 && Wanders && Detour(engine, walker, stairs, stairs.Transform.Position) is { } detour)
        {
            WalkTowards(engine, walker, stairs.GetHashCode() + 31, detour, usePath: true);
            return;
        }
        if (_boardingStage == 0)
        {
            if (Flat(stairs.Transform.Position - player).Length() < 0.8f)
            {
                _boardingStage = 1;
            }
            else
            {
                // The stairs are on the train's right; from its left side, go round behind the flatcar.
                var local = train.Transform.InverseTransformPoint(player);
                var goal = stairs.Transform.Position;
                var key = 1;
                if (local.X < 2.5f)
                {
                    key = local.Z > BehindTrainZ + 1f ? 2 : 3;
                    var side = key == 2 ? (local.X < 0f ? -RoundTrainX : RoundTrainX) : RoundTrainX;
                    goal = train.Transform.TransformPoint(new Vector3(side, 0f, BehindTrainZ));
                }
                WalkTowards(engine, walker, key, goal, usePath: true);
                return;
            }
        }
        Steer(engine, walker, deck, walk: true, lookAtHeight: false);
    }

    /// <summary>Walks to the object, looks at it and presses E once the view rests on it.</summary>
    private void Approach(GameEngine engine, FirstPersonController walker, SceneObject target, bool usePath)
    {
        var centre = Centre(target);
        var eye = walker.Rig?.Position ?? walker.Transform.Position;
        var distance = Flat(centre - eye).Length();
        var sees = PlayerHandlerScript.instance.IsAlive() && PlayerHandlerScript.instance!.item == target;
        // The probe has it in reach (its ray meets the near face, closer than the centre): press.
        if (sees)
        {
            Walk(engine.Input, false);
            Steer(engine, walker, centre, walk: false, lookAtHeight: true);
            if (_pressE == 0)
            {
                Interact(engine.Input, true);
                _pressE = 1;
            }
            return;
        }
        if (distance < 3.5f || !usePath)
        {
            Steer(engine, walker, centre, walk: distance > 1.1f, lookAtHeight: distance < 3.5f);
            return;
        }
        if (Wanders && Detour(engine, walker, target, centre) is { } detour)
        {
            WalkTowards(engine, walker, target.GetHashCode() + 29, detour, usePath);
            return;
        }
        var (key, goal) = RoundTheParkedTrain(walker.Transform.Position, centre);
        WalkTowards(engine, walker, key == 0 ? target.GetHashCode() + 17 : key, goal, usePath);
    }

    /// <summary>
    /// A wanderer's way to an errand: first to a point off the straight line, so that going there
    /// and on doubles the walk; null once it has been there (or for an errand close by).
    /// </summary>
    private Vector3? Detour(GameEngine engine, FirstPersonController walker, SceneObject target, Vector3 centre)
    {
        var from = walker.Transform.Position;
        if (!ReferenceEquals(_detourFor, target))
        {
            _detourFor = target;
            var line = Flat(centre - from);
            var length = line.Length();
            _detourDone = length < 6f;
            if (!_detourDone)
            {
                var side = Vector3.Normalize(new Vector3(-line.Z, 0f, line.X));
                var candidate = from + (line * 0.5f) + (side * length * 0.866f);
                var surface = NavSurface.Find(engine, from);
                if (surface is null || !surface.SamplePosition(candidate, length, out _detour))
                    _detourDone = true;
            }
        }
        if (_detourDone)
            return null;
        if (Flat(_detour - from).Length() < 1.5f)
        {
            _detourDone = true;
            return null;
        }
        return _detour;
    }

    /// <summary>
    /// The parked train stands across the ground's paths (it does not mark the walkable ground):
    /// from one side of it to the other, walk round its rear. Gives a waypoint and its key, or key 0 and the goal itself.
    /// </summary>
    private static (int Key, Vector3 Goal) RoundTheParkedTrain(Vector3 from, Vector3 goal)
    {
        var controller = GamePlayHandler.instance!;
        var train = controller.playerTrain;
        if (!train.ActiveSelf || train.GetComponent<PlayerTrainAI>() is not { Enabled: false })
            return (0, goal);
        var a = train.Transform.InverseTransformPoint(from);
        var b = train.Transform.InverseTransformPoint(goal);
        const float side = 2f;
        if (MathF.Sign(a.X) == MathF.Sign(b.X) || MathF.Abs(a.X) < side || MathF.Abs(b.X) < side)
            return (0, goal);
        // Where the straight line crosses the track's line, train-local.
        var crossZ = a.Z + ((b.Z - a.Z) * (a.X / (a.X - b.X)));
        if (crossZ < BehindTrainZ + 1f || crossZ > -BehindTrainZ)
            return (0, goal);
        var near = a.Z > BehindTrainZ + 1f ? MathF.Sign(a.X) : MathF.Sign(b.X);
        return (near > 0f ? 4 : 5, train.Transform.TransformPoint(new Vector3(near * RoundTrainX, 0f, BehindTrainZ)));
    }

    /// <summary>Follows the navigation path to a point, planned afresh now and then.</summary>
    private void WalkTowards(GameEngine engine, FirstPersonController walker, int target, Vector3 goal, bool usePath)
    {
        var from = walker.Transform.Position;
        if (usePath && (_pathTarget != target || _replanIn <= 0))
        {
            _pathTarget = target;
            _replanIn = 15;
            _path.Clear();
            var surface = NavSurface.Find(engine, from);
            if (surface is null || !surface.FindPath(from, goal, _path))
                _path.Clear();
        }
        _replanIn--;
        while (_path.Count > 0 && Flat(_path[0] - from).Length() < WaypointReached)
            _path.RemoveAt(0);
        var next = _path.Count > 0 ? _path[0] : goal;
        Steer(engine, walker, next, walk: true, lookAtHeight: false);
    }

    /// <summary>Turns the view towards a point with the mouse and holds W when facing it.</summary>
    private void Steer(GameEngine engine, FirstPersonController walker, Vector3 point, bool walk, bool lookAtHeight)
    {
        var input = engine.Input;
        var rig = walker.Rig ?? walker.Transform;
        var forward = rig.Forward;
        var eye = rig.Position;
        var to = point - eye;
        var yawNow = MathF.Atan2(forward.X, forward.Z) * MathEx.Rad2Deg;
        var yawWanted = MathF.Atan2(to.X, to.Z) * MathEx.Rad2Deg;
        var yawError = MathEx.Wrap180(yawWanted - yawNow);
        var pitchNow = -MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * MathEx.Rad2Deg;
        var pitchWanted = lookAtHeight && to.Length() > 1e-3f ? -MathF.Asin(Math.Clamp(to.Y / to.Length(), -1f, 1f)) * MathEx.Rad2Deg : 8f;
        var pitchError = pitchWanted - pitchNow;
        // A person turns at a human speed: at most this many degrees a frame.
        var limit = Math.Max(4f, 360f * Math.Max(engine.Clock.UnscaledDeltaTime, 1f / 60f));
        yawError = Math.Clamp(yawError, -limit, limit);
        pitchError = Math.Clamp(pitchError, -limit, limit);
        var perPixel = walker.LookSensitivity * input.MouseAxisScale;
        if (PadOnly)
            TurnByStick(engine, yawError, pitchError, walker.LookSensitivity, walker.InvertY);
        else if (KeyboardOnly)
            TurnByKeys(engine, yawError, pitchError, walker.LookSensitivity, walker.InvertY);
        else if (perPixel > 1e-6f)
        {
            var dy = pitchError / perPixel;
            input.FeedMouseMove(new Vector2(yawError / perPixel, walker.InvertY ? -dy : dy));
        }
        Walk(input, walk && MathF.Abs(MathEx.Wrap180(yawWanted - yawNow)) < 35f && Paced());
    }

    /// <summary>Drags the gun's view onto the spider and holds the fire key while it is on it.</summary>
    private void Shoot(GameEngine engine, ShootingHandler gun)
    {
        var input = engine.Input;
        var aiming = gun.GetComponent<GunCameraMovement>();
        var camera = Camera.FindMain(engine);
        var spider = GamePlayHandler.instance!.spiderTrain;
        if (aiming is null || camera is null || !spider.ActiveSelf)
        {
            SetFire(input, false);
            return;
        }
        var aim = spider.GetComponent<Collider>()?.WorldCenter ?? spider.Transform.Position;
        var forward = camera.Transform.Forward;
        var to = aim - camera.Transform.Position;
        var offset = AimOffset(gun);
        var yawError = MathEx.Wrap180(((MathF.Atan2(to.X, to.Z) - MathF.Atan2(forward.X, forward.Z)) * MathEx.Rad2Deg) + offset.X);
        var pitchWanted = (-MathF.Asin(Math.Clamp(to.Y / Math.Max(to.Length(), 1e-3f), -1f, 1f)) * MathEx.Rad2Deg) + offset.Y;
        var pitchError = pitchWanted - (-MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * MathEx.Rad2Deg);
        var perPixel = aiming.mouseSensitivity * input.MouseAxisScale;
        // With the spider's body over the gun, whatever the view points at is the spider.
        var onTarget = (MathF.Abs(yawError) < AimTolerance && MathF.Abs(pitchError) < AimTolerance && to.Length() < gun.Bullet__Range)
            || gun.PointBlank(camera.Transform, out _);
        if (KeyboardOnly || PadOnly)
        {
            var settings = State.PcSettings.Of(engine);
            var degreesPerUnit = aiming.mouseSensitivity * settings.MouseSensitivity / State.PcSettings.DefaultSensitivity;
            if (PadOnly)
                TurnByStick(engine, yawError, pitchError, degreesPerUnit, settings.InvertY);
            else
                TurnByKeys(engine, yawError, pitchError, degreesPerUnit, settings.InvertY);
        }
        else if (MathF.Abs(yawError) > 0.3f || MathF.Abs(pitchError) > 0.3f)
        {
            // Dragging needs the left button; a gun that follows the mouse would fire on it.
            if (!State.PcSettings.Of(engine).Controls.AimGunWithMouse)
            {
                input.FeedMouseButton(MouseButton.Left, true);
                _holdDrag = true;
            }
            // Half the error a frame: the drag settles without overshooting.
            input.FeedMouseMove(new Vector2(yawError * 0.5f / perPixel, pitchError * 0.5f / perPixel));
        }
        SetFire(input, onTarget);
    }

    /// <summary>Whether to keep walking this frame: at a pace below 1 the walk stops and starts.</summary>
    private bool Paced()
    {
        if (WalkPace >= 1f)
            return true;
        _walkCredit += WalkPace;
        if (_walkCredit < 1f)
            return false;
        _walkCredit -= 1f;
        return true;
    }

    /// <summary>Where this shot goes off the spider's centre, degrees: a new draw after each shot.</summary>
    private Vector2 AimOffset(ShootingHandler gun)
    {
        if (gun.ShotsFired != _shotsAimed)
        {
            _shotsAimed = gun.ShotsFired;
            if (WastedShotShare > 0f && Hand.NextDouble() < WastedShotShare)
            {
                // A shot at nothing: well clear of the spider.
                var angle = (float)(Hand.NextDouble() * Math.PI * 2.0);
                _aimOffset = new Vector2(MathF.Cos(angle), MathF.Sin(angle) * 0.5f) * (14f + ((float)Hand.NextDouble() * 8f));
            }
            else
            {
                _aimOffset = new Vector2(Spread(), Spread()) * AimErrorDegrees;
            }
        }
        return _aimOffset;

        float Spread() => (float)((Hand.NextDouble() * 2.0) - 1.0);
    }

    private void SetFire(InputState input, bool on)
    {
        if (PadOnly)
            SetPad(input, PadButton.RightTrigger, ref _holdFire, on);
        else
            SetKey(input, Key.F, ref _holdFire, on);
    }

    /// <summary>Walks forward: W, or the left stick pushed up.</summary>
    private void Walk(InputState input, bool on)
    {
        if (!PadOnly)
        {
            SetKey(input, Key.W, ref _holdW, on);
            return;
        }
        if (on == _holdW && !on)
            return;
        input.FeedPadAxis(PadAxis.LeftY, on ? -1f : 0f);
        _holdW = on;
    }

    private void Interact(InputState input, bool down)
    {
        if (PadOnly)
            input.FeedPadButton(ActionMap.PadOf(InputAction.Interact), down);
        else
            input.FeedKey(Key.E, down);
    }

    /// <summary>
    /// Pushes the right stick towards the wanted view, as far as one frame of the error needs and
    /// no further than the stick goes, so the view settles on it.
    /// </summary>
    private static void TurnByStick(GameEngine engine, float yawError, float pitchError, float degreesPerUnit, bool invertY)
    {
        var step = degreesPerUnit * InputState.StickLookRate * Math.Max(engine.Clock.UnscaledDeltaTime, 1f / 120f);
        var down = invertY ? -pitchError : pitchError;
        engine.Input.FeedPadAxis(PadAxis.RightX, Stick(yawError / step));
        engine.Input.FeedPadAxis(PadAxis.RightY, Stick(down / step));

        // Less than half a frame's turn at full tilt is left alone (a push that small would sit in the dead zone).
        static float Stick(float push) => MathF.Abs(push) < 0.5f ? 0f : Math.Clamp(push, -1f, 1f);
    }

    /// <summary>
    /// Holds the turn and look keys towards the wanted view: a key while the error is more than half
    /// of what one frame of it turns (<paramref name="degreesPerUnit"/> per look unit), so it settles.
    /// </summary>
    private void TurnByKeys(GameEngine engine, float yawError, float pitchError, float degreesPerUnit, bool invertY)
    {
        var input = engine.Input;
        var step = degreesPerUnit * InputState.StickLookRate * Math.Max(engine.Clock.UnscaledDeltaTime, 1f / 120f);
        var down = invertY ? -pitchError : pitchError;
        HoldLook(input, 0, yawError > step * 0.5f);
        HoldLook(input, 1, yawError < -step * 0.5f);
        HoldLook(input, 2, down > step * 0.5f);
        HoldLook(input, 3, down < -step * 0.5f);
    }

    private void HoldLook(InputState input, int slot, bool on) => SetKey(input, input.Actions.KeyOf(LookActions[slot]), ref _holdLook[slot], on);

    private void Idle(InputState input)
    {
        if (PadOnly)
        {
            input.FeedPadAxis(PadAxis.RightX, 0f);
            input.FeedPadAxis(PadAxis.RightY, 0f);
        }
        for (var i = 0; i < _holdLook.Length; i++)
            HoldLook(input, i, false);
        Walk(input, false);
        SetFire(input, false);
        if (_holdDrag)
        {
            input.FeedMouseButton(MouseButton.Left, false);
            _holdDrag = false;
        }
    }

    private void ReleaseTaps(InputState input)
    {
        if (_pressE == 1)
        {
            Interact(input, false);
            _pressE = 2;
        }
        else if (_pressE == 2)
        {
            // A frame with the key up before the next press can count.
            _pressE = 0;
        }
    }

    private static void SetPad(InputState input, PadButton button, ref bool held, bool on)
    {
        if (on == held && !on)
            return;
        input.FeedPadButton(button, on);
        held = on;
    }

    /// <summary>Holds or lets go of a key; a held key is fed again each frame, so a window losing focus does not leave it let go for good.</summary>
    private static void SetKey(InputState input, Key key, ref bool held, bool on)
    {
        if (on == held && !on)
            return;
        input.FeedKey(key, on);
        held = on;
    }

    private void Finish(GameEngine engine, bool won, string? why)
    {
        Idle(engine.Input);
        Finished = true;
        ExitCode = won ? WonExitCode : LostExitCode;
        OutcomeTime = engine.Clock.UnscaledTime;
        var level = _level.ToString(CultureInfo.InvariantCulture);
        if (why is not null)
            engine.Log.Warning($"autoplay: {why}");
        var outcome = won ? $"autoplay: level {level} complete" : $"autoplay: level {level} failed";
        engine.Log.Info(outcome);
        var summary = $"autoplay: level {level} {Summary()}";
        engine.Log.Info(summary);
        Outcome = $"{outcome}; {Summary()}";
        if (QuitWhenDone)
            engine.Quit();
    }

    /// <summary>What happened, told only with what there was: a level with no train ride or no spider says so instead of a figure.</summary>
    private string Summary()
    {
        var c = CultureInfo.InvariantCulture;
        var played = LevelStartTime > 0 ? string.Create(c, $"played {OutcomeTime - LevelStartTime:0.0} s from staging") : "ended before it was staged";
        var train = double.IsNaN(TrainStartTime) ? "the train never set off" : string.Create(c, $"{OutcomeTime - TrainStartTime:0.0} s from the train's start");
        var spider = float.IsFinite(ClosestSpiderDistance)
            ? string.Create(c, $"spider closest {ClosestSpiderDistance:0.0}, last {FinalSpiderDistance:0.0} units; chased {ChaseSeconds:0.0} s")
            : float.IsFinite(FinalSpiderDistance) ? string.Create(c, $"the spider never gave chase (last {FinalSpiderDistance:0.0} units away)") : "no spider in play";
        return string.Create(c, $"{played}, {train}; {spider}; {ShotsFired} shots, {Hits} hits");
    }

    private static Vector3 Centre(SceneObject target)
    {
        var collider = target.GetComponentInChildren<Collider>(includeHidden: false);
        return collider?.WorldCenter ?? target.Transform.Position;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
