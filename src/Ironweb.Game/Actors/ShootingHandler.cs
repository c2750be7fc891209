using Ironweb.Engine.Audio;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;
using Ironweb.Game.Audio;

namespace Ironweb.Game.Actors;

/// <summary>
/// A mounted gun's firing: while the shoot button is held it fires at once and then every
/// <see cref="delayAfterFire"/> seconds, along the player's view. A gun whose sound is a loop (the
/// flame thrower) does not play it per shot: it roars for as long as the trigger is held, catching
/// with a start and dying away with a tail when let go.
/// </summary>
public sealed class ShootingHandler : Component
{
    public float animationSpeed = 0.04f;
    public float agentSpeed = 0.3f;
    public float enemyHealth = 10f;
    public float Bullet__Range = 120f;
    public int layerMask = Layers.AllRaycastable;
    public ParticleEmitter Bullet_Effect = null!;

    /// <summary>Builds the impact effect at a hit; null for none.</summary>
    public Func<SceneObject>? impact_Affect;

    public AudioClip? GunSound;
    public float delayAfterFire = 2f;
    public bool canShoot;
    public bool canFire = true;

    /// <summary>Shots fired since the gun was built.</summary>
    public int ShotsFired { get; private set; }

    /// <summary>Seconds an impact effect stays.</summary>
    public const float ImpactLife = 2f;

    /// <summary>Seconds the held roar takes to come up to full.</summary>
    public const float RoarRiseSeconds = 0.08f;

    private AudioPlayer? _roar;
    private bool _roaring;

    /// <summary>True while the held roar sounds.</summary>
    public bool IsRoaring => _roaring;

    private bool HoldsItsSound => GunSound is { SeamlessLoop: true };

    // Impact effects are made once and shown again at each hit, so firing makes no garbage.
    private readonly List<SceneObject> _impacts = [];
    private readonly List<double> _impactEnds = [];

    protected override void OnFirstFrame()
    {
        var clips = AudioClipsSource.Instance;
        if (clips is not null)
            clips.Gun_Fire = GunSound;
        // Made ahead on a worker thread, so the first pull of the trigger is heard at once.
        GunSound?.Request();
        if (HoldsItsSound)
        {
            SoundLibrary.Get(SoundLibrary.FlameStart).Request();
            SoundLibrary.Get(SoundLibrary.FlameStop).Request();
        }
        MakeAhead();
    }

    /// <summary>
    /// Makes as many impact effects as can be showing at once, and the roar's player for a gun that
    /// holds its sound. The level's build calls it (the gun stands hidden and switched off until it is
    /// manned, and made then they would be made in play); the first frame makes what is still missing.
    /// </summary>
    public void MakeAhead()
    {
        var atOnce = (int)MathF.Ceiling(ImpactLife / Math.Max(0.05f, delayAfterFire)) + 1;
        while (impact_Affect is not null && _impacts.Count < atOnce)
            AddImpact();
        if (HoldsItsSound)
            _roar ??= Object.AddChild("Roar").AddComponent(new AudioPlayer { Clip = GunSound, Loop = true });
    }

    protected override void OnFrame()
    {
        for (var i = 0; i < _impacts.Count; i++)
        {
            if (_impacts[i].ActiveSelf && Clock.Time >= _impactEnds[i])
                _impacts[i].SetShown(false);
        }
        if (HoldsItsSound)
            FollowRoar(canShoot);
        if (!canShoot || !canFire)
            return;
        Log.Info("ShootCalled....");
        canFire = false;
        Fire();
        InvokeLater(nameof(ResetCanFire), delayAfterFire);
    }

    /// <summary>Bound to the shoot button: true while it is held.</summary>
    public void OnShootState(bool status) => canShoot = status;

    public void ResetCanFire() => canFire = true;

    /// <summary>The held roar: started with its catch when the trigger goes down, brought up quickly, let go with its tail.</summary>
    private void FollowRoar(bool held)
    {
        if (held && !_roaring && SoundManager.Instance is { EffectsEnabled: true })
        {
            _roar ??= Object.AddChild("Roar").AddComponent(new AudioPlayer { Clip = GunSound, Loop = true });
            _roar.Clip = GunSound;
            _roar.Volume = 0f;
            _roar.Play();
            _roar.PlayOneShot(SoundLibrary.Get(SoundLibrary.FlameStart));
            _roaring = true;
        }
        else if (!held && _roaring)
        {
            StopRoar(withTail: true);
        }
        if (_roaring && _roar is not null)
            _roar.Volume = Math.Min(1f, _roar.Volume + (Clock.UnscaledDeltaTime / RoarRiseSeconds));
    }

    private void StopRoar(bool withTail)
    {
        _roaring = false;
        if (_roar is null)
            return;
        _roar.Stop();
        if (withTail)
            _roar.PlayOneShot(SoundLibrary.Get(SoundLibrary.FlameStop));
    }

    protected override void OnHidden()
    {
        if (_roaring)
            StopRoar(withTail: false);
    }

    private void Fire()
    {
        ShotsFired++;
        if (!HoldsItsSound)
            SoundManager.Instance?.PlayEffect(AudioClipsSource.Instance?.Gun_Fire);
        Bullet_Effect.Play();
        var camera = Camera.FindMain(Engine);
        if (camera is null)
            return;
        if (!PointBlank(camera.Transform, out var hit) && !Engine.Physics.Raycast(camera.Transform.Position, camera.Transform.Forward, Bullet__Range, layerMask, out hit))
            return;
        // Only a hit on the spider's own object counts; a part of it elsewhere in its hierarchy does not.
        var spider = hit.Object.GetComponent<SpiderTrainAI>();
        if (spider is not null)
        {
            Log.Info("bullets released...");
            spider.ReduceSpiderSpeed(animationSpeed, agentSpeed, enemyHealth);
            PlayerFeedback.instance?.ReportHit(spider, hit.Point, hit.Normal);
        }
        if (impact_Affect is not null)
        {
            var index = FreeImpact();
            var impact = _impacts[index];
            impact.Transform.Position = hit.Point;
            impact.Transform.Rotation = Ironweb.Engine.Objects.MathEx.LookRotation(hit.Normal, System.Numerics.Vector3.UnitY);
            _impactEnds[index] = Clock.Time + ImpactLife;
            // Shown again, its effect plays from the start.
            impact.SetShown(true);
        }
    }

    private readonly List<Ironweb.Engine.Physics.Collider> _around = [];

    /// <summary>
    /// True when the spider's body is pressed over the gun: a ray from inside a box meets nothing, yet the
    /// muzzle is in the spider, so the shot lands where the view is.
    /// </summary>
    public bool PointBlank(Ironweb.Engine.Objects.Transform view, out Ironweb.Engine.Physics.RaycastHit hit)
    {
        hit = default;
        _around.Clear();
        Engine.Physics.OverlapSphere(view.Position, 0.01f, layerMask, _around);
        foreach (var collider in _around)
        {
            if (collider.Object.GetComponent<SpiderTrainAI>() is null)
                continue;
            hit.Collider = collider;
            hit.Object = collider.Object;
            hit.Point = view.Position;
            hit.Normal = -view.Forward;
            break;
        }
        _around.Clear();
        return hit.Object is not null;
    }

    /// <summary>An impact effect not in use (hidden), made the first time none is; returned hidden.</summary>
    private int FreeImpact()
    {
        for (var i = 0; i < _impacts.Count; i++)
        {
            if (_impacts[i].IsDestroyed)
            {
                _impacts.RemoveAt(i);
                _impactEnds.RemoveAt(i);
                i--;
                continue;
            }
            if (!_impacts[i].ActiveSelf)
                return i;
        }
        AddImpact();
        return _impacts.Count - 1;
    }

    private void AddImpact()
    {
        var made = impact_Affect!();
        made.SetShown(false);
        _impacts.Add(made);
        _impactEnds.Add(0);
    }
}
