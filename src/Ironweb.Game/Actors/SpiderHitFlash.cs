using System.Numerics;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;

namespace Ironweb.Game.Actors;

/// <summary>
/// A hit on the spider shows on the spider: its whole body flashes hot for a moment and a shower
/// of sparks flies off where the shot struck. The renderers and their own materials are taken
/// once; a flash swaps materials and a pooled emitter, so hits allocate nothing.
/// </summary>
public sealed class SpiderHitFlash : Component
{
    /// <summary>Seconds the body stays lit after a hit.</summary>
    public const float FlashSeconds = 0.12f;

    /// <summary>What the body is drawn with while it flashes.</summary>
    public static readonly Material FlashMaterial = Material.Glowing(new ColorRgba(0.8f, 0.42f, 0.3f), new ColorRgba(1f, 0.45f, 0.2f), 0.45f, "SpiderHitFlash");

    /// <summary>The sparks a hit knocks off: more, brighter and further flung than a plain impact.</summary>
    public static readonly ParticleSettings Sparks = ParticlePresets.ImpactSparks with
    {
        BurstCount = 40,
        Speed = 8f,
        StartSize = 0.16f,
        Lifetime = 0.7f,
        SpreadDegrees = 80f,
        StartColor = new ColorRgba(1f, 0.95f, 0.6f),
        MaxParticles = 160,
    };

    private readonly List<MeshRenderer> _renderers = [];
    private Material?[] _own = [];
    private ParticleEmitter _sparks = null!;
    private float _left;

    /// <summary>True while the body is drawn lit.</summary>
    public bool IsFlashing => _left > 0f;

    /// <summary>The emitter the sparks come from.</summary>
    public ParticleEmitter SparkEmitter => _sparks;

    /// <summary>Gives a spider its hit flash and the holder its sparks fly from, while the level is built (not when play shows it).</summary>
    public static SpiderHitFlash AddTo(SceneObject spider)
    {
        ArgumentNullException.ThrowIfNull(spider);
        var flash = spider.AddComponent<SpiderHitFlash>();
        flash.AddSparks();
        flash.TakeRenderers();
        return flash;
    }

    protected override void OnCreate()
    {
        if (_sparks is null)
            AddSparks();
    }

    private void AddSparks()
    {
        var holder = Object.AddChild("HitSparks");
        _sparks = holder.AddComponent(new ParticleEmitter { Settings = Sparks });
    }

    // The body's own looks (its shadow's too) are taken while the level is built and looked over again
    // when play stages it (a part added since is taken then), so that neither that frame nor the first hit makes anything.
    protected override void OnFirstFrame() => TakeRenderers();

    /// <summary>One hit at <paramref name="point"/> on a surface facing <paramref name="normal"/>.</summary>
    public void Flash(Vector3 point, Vector3 normal)
    {
        if (_own.Length == 0)
            TakeRenderers();
        if (!Object.ActiveInHierarchy)
            return;
        if (_left <= 0f)
        {
            foreach (var renderer in _renderers)
                renderer.Material = FlashMaterial;
        }
        _left = FlashSeconds;
        var holder = _sparks.Transform;
        holder.Position = point;
        var up = MathF.Abs(Vector3.Dot(normal, Vector3.UnitY)) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        holder.Rotation = MathEx.LookRotation(normal.LengthSquared() > 1e-6f ? normal : Vector3.UnitY, up);
        _sparks.Emit(Sparks.BurstCount);
    }

    protected override void OnFrame()
    {
        if (_left <= 0f)
            return;
        _left -= Clock.DeltaTime;
        if (_left <= 0f)
            Restore();
    }

    protected override void OnHidden()
    {
        if (_left > 0f)
        {
            _left = 0f;
            Restore();
        }
    }

    private void TakeRenderers()
    {
        _renderers.Clear();
        Object.GetComponentsInChildren(_renderers, includeHidden: true);
        if (_own.Length != _renderers.Count)
            _own = new Material?[_renderers.Count];
        for (var i = 0; i < _renderers.Count; i++)
            _own[i] = _renderers[i].Material;
    }

    private void Restore()
    {
        for (var i = 0; i < _renderers.Count; i++)
            _renderers[i].Material = _own[i];
    }
}
