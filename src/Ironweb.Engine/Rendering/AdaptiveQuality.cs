namespace Ironweb.Engine.Rendering;

/// <summary>
/// Keeps frames within their budget by lowering what costs the frame most. It is fed every frame's
/// work split into submission (handing the meshes to the driver) and pixels (the rasteriser
/// finishing the picture), and once per window of frames (a second's worth at the target rate) it
/// judges the window by its 90th-percentile frame. Over budget, it makes one cut: where submission
/// is the larger part, a shorter draw distance, then less ground cover (its tiles drawn to a shorter
/// reach), then fewer particles; where pixels are, fewer particles, less ground cover and no blob
/// shadows, then a lower resolution; when what helps is used up, the other side's. It gives the cuts
/// back one at a time, the last one first, after calm windows whose frames would still fit with it
/// given back, reckoned by what the cut saved: guessed when it is made, then measured (the window
/// after a cut against the window before it, and the window after a cut came back against the one
/// before). A cut whose measured saving says it would not fit stays; one given back and needed again
/// within a few windows also waits twice as long before it is given back next time. So it does not
/// see-saw.
/// </summary>
public sealed class AdaptiveQuality
{
    public const float DefaultFloor = 0.5f;
    public const float ScaleStep = 0.1f;

    /// <summary>A window whose 90th-percentile frame works longer than this share of the budget makes a cut.</summary>
    public const float OverShare = 0.9f;

    /// <summary>Giving a cut back must leave the 90th-percentile frame within this share of the budget.</summary>
    public const float RoomShare = 0.8f;

    /// <summary>Calm windows in a row before a cut is given back, at first.</summary>
    public const int CalmWindowsToRise = 2;

    /// <summary>The longest a cut that came straight back waits: this many calm windows.</summary>
    public const int MostCalmWindows = 32;

    /// <summary>Shares of the draw distance, one a cut.</summary>
    private static readonly float[] DistanceSteps = [1f, 0.8f, 0.65f, 0.5f];

    /// <summary>Shares of the particles drawn, one a cut.</summary>
    private static readonly float[] ParticleSteps = [1f, 0.6f, 0.35f];

    /// <summary>Shares of the ground cover's own reach it is drawn to, one a cut: fewer of its tiles, the farthest first.</summary>
    private static readonly float[] GroundCoverSteps = [1f, 0.6f, 0.35f];

    /// <summary>What a cut lowers.</summary>
    public enum Cut : byte
    {
        DrawDistance,
        Particles,
        Shadows,
        Resolution,
        GroundCover,
    }

    private const int CutKinds = 5;

    private readonly float[] _total;
    private readonly float[] _sorted;
    private double _submission;
    private double _pixels;
    private readonly float _budget;
    private int _count;
    private int _calmWindows;
    private readonly Cut[] _cuts = new Cut[32];
    private readonly float[] _saved = new float[32];
    private int _cutCount;
    private readonly int[] _waitOf = new int[CutKinds];
    private int _cover;

    // The cut just made (or given back) and the window's frame before it, to measure what it did.
    private int _measureAt = -1;
    private float _p90Before;
    private bool _measureRise;
    private int _windowsSinceRise = int.MaxValue;
    private Cut _lastRisen;
    private int _distance;
    private int _particles;
    private bool _shadowsOff;
    private int _scaleSteps;
    private float _ceiling;
    private bool _enabled = true;

    /// <param name="budgetSeconds">The longest a frame may work (1/60 s for sixty frames a second).</param>
    /// <param name="floor">The lowest resolution scale.</param>
    /// <param name="ceiling">The highest, the player's own choice.</param>
    public AdaptiveQuality(float budgetSeconds, float floor = DefaultFloor, float ceiling = 1f)
    {
        if (!(budgetSeconds > 0f))
            throw new ArgumentOutOfRangeException(nameof(budgetSeconds), budgetSeconds, "The budget must be positive.");
        if (!(floor > 0f) || floor > 1f)
            throw new ArgumentOutOfRangeException(nameof(floor), floor, "The floor is a share between 0 and 1.");
        _budget = budgetSeconds;
        Floor = floor;
        var frames = Math.Max(1, (int)MathF.Round(1f / budgetSeconds));
        _total = new float[frames];
        _sorted = new float[frames];
        _ceiling = Math.Clamp(ceiling, floor, 1f);
        Array.Fill(_waitOf, CalmWindowsToRise);
    }

    public float Floor { get; }

    /// <summary>Frames judged together.</summary>
    public int WindowFrames => _total.Length;

    /// <summary>The scale to draw the 3D view at now: whole steps below the ceiling, down to the floor.</summary>
    public float Scale => Math.Max(Floor, _ceiling - (_scaleSteps * ScaleStep));

    /// <summary>The share of the player's draw distance to draw to now.</summary>
    public float DrawDistanceShare => DistanceSteps[_distance];

    /// <summary>The share of the player's particle density to draw now.</summary>
    public float ParticleShare => ParticleSteps[_particles];

    /// <summary>The share of the ground cover's own reach to draw it to now.</summary>
    public float GroundCoverShare => GroundCoverSteps[_cover];

    /// <summary>Whether blob shadows may be drawn now (when the player has them on).</summary>
    public bool ShadowsAllowed => !_shadowsOff;

    /// <summary>The cuts in force, the first made first (for the log and the tests).</summary>
    public ReadOnlySpan<Cut> Cuts => new(_cuts, 0, _cutCount);

    /// <summary>The highest scale, the player's own choice; the scale never goes above it.</summary>
    public float Ceiling
    {
        get => _ceiling;
        set
        {
            var clamped = Math.Clamp(value, Floor, 1f);
            if (clamped == _ceiling)
                return;
            var scale = Scale;
            _ceiling = clamped;
            // Keep the scale reached (or the nearest step under it) when the ceiling moves.
            var steps = Math.Max(0, (int)MathF.Ceiling(((_ceiling - scale) / ScaleStep) - 0.001f));
            while (_scaleSteps > steps)
                RemoveOne(Cut.Resolution);
            while (_scaleSteps < steps && _cutCount < _cuts.Length)
                Push(Cut.Resolution, Saving(Cut.Resolution, 0.5f));
        }
    }

    /// <summary>Switched off, nothing is cut.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (value == _enabled)
                return;
            _enabled = value;
            if (!value)
            {
                while (_cutCount > 0)
                    Undo(_cuts[--_cutCount]);
            }
            _count = 0;
            _calmWindows = 0;
            _measureAt = -1;
        }
    }

    /// <summary>Counts one frame's work in seconds, its submission and its pixels parts; true when the quality changed with it.</summary>
    public bool AddFrame(float workSeconds, float submissionSeconds, float pixelSeconds)
    {
        if (!_enabled || !float.IsFinite(workSeconds))
            return false;
        _total[_count++] = workSeconds;
        if (float.IsFinite(submissionSeconds) && submissionSeconds > 0f)
            _submission += submissionSeconds;
        if (float.IsFinite(pixelSeconds) && pixelSeconds > 0f)
            _pixels += pixelSeconds;
        if (_count < _total.Length)
            return false;
        _count = 0;
        Array.Copy(_total, _sorted, _total.Length);
        Array.Sort(_sorted);
        var p90 = _sorted[Math.Min(_sorted.Length - 1, (int)MathF.Ceiling(_sorted.Length * 0.9f) - 1)];
        var pixelBound = _pixels >= _submission;
        var pixelShare = _submission + _pixels > 0 ? (float)(_pixels / (_submission + _pixels)) : 0.5f;
        _submission = 0;
        _pixels = 0;
        if (_windowsSinceRise < int.MaxValue)
            _windowsSinceRise++;
        var over = p90 > _budget * OverShare;
        Measure(p90, over);
        if (over)
        {
            _calmWindows = 0;
            return CutOne(pixelBound, pixelShare, p90);
        }
        if (_cutCount == 0)
            return false;
        var last = _cuts[_cutCount - 1];
        // What giving the last cut back would cost: the frame grows by what the cut saved.
        var grown = p90 * (1f + _saved[_cutCount - 1]);
        _calmWindows = grown <= _budget * RoomShare ? _calmWindows + 1 : 0;
        if (_calmWindows < _waitOf[(int)last])
            return false;
        _calmWindows = 0;
        _lastRisenSaved = _saved[_cutCount - 1];
        _cutCount--;
        Undo(last);
        _lastRisen = last;
        _windowsSinceRise = 0;
        (_measureAt, _p90Before, _measureRise) = (_cutCount, p90, true);
        return true;
    }

    /// <summary>
    /// The most a measured saving counts for (the frame twice as long with the cut given back). A
    /// window can be slow for reasons of its own, other work on the machine among them; a saving
    /// taken from one such window must not hold a cut for good once the machine is quiet again.
    /// </summary>
    public const float MostMeasuredSaving = 1f;

    private float _lastRisenSaved;
    private float _lastRiseGrowth;

    /// <summary>
    /// What the change of the window before did, from this window's frame against the one before it:
    /// a cut's saving is kept when it saved more than was guessed; a cut given back, by how much the
    /// frame grew with it.
    /// </summary>
    private void Measure(float p90, bool over)
    {
        var at = _measureAt;
        _measureAt = -1;
        if (at < 0 || !(p90 > 0f) || !(_p90Before > 0f))
            return;
        if (_measureRise)
        {
            _lastRiseGrowth = over ? Math.Min(MostMeasuredSaving, (p90 / _p90Before) - 1f) : 0f;
            return;
        }
        if (at < _cutCount)
        {
            var saved = Math.Min(MostMeasuredSaving, (_p90Before / p90) - 1f);
            if (float.IsFinite(saved) && saved > _saved[at])
                _saved[at] = saved;
        }
    }

    private bool CutOne(bool pixelBound, float pixelShare, float p90)
    {
        if (_cutCount == _cuts.Length)
            return false;
        // A cut given back only a few windows ago was needed after all: it waits longer next time.
        if (_windowsSinceRise <= 3)
            _waitOf[(int)_lastRisen] = Math.Min(MostCalmWindows, _waitOf[(int)_lastRisen] * 2);
        // A cut needed again straight after it came back saved at least what giving it back cost.
        var cameBack = _windowsSinceRise <= 3;
        _windowsSinceRise = int.MaxValue;
        ReadOnlySpan<Cut> order = pixelBound ? PixelOrder : SubmissionOrder;
        foreach (var cut in order)
        {
            if (!CanCut(cut))
                continue;
            var saving = Saving(cut, pixelShare);
            if (cameBack && cut == _lastRisen)
                saving = MathF.Max(saving, MathF.Max(_lastRisenSaved, _lastRiseGrowth));
            (_measureAt, _p90Before, _measureRise) = (_cutCount, p90, false);
            Push(cut, saving);
            return true;
        }
        return false;
    }

    /// <summary>What is cut first where submission is the larger part: less to draw, then less to fill.</summary>
    private static readonly Cut[] SubmissionOrder = [Cut.DrawDistance, Cut.GroundCover, Cut.Particles, Cut.Shadows, Cut.Resolution];

    /// <summary>What is cut first where pixels are: the effects, then the resolution; the draw distance last.</summary>
    private static readonly Cut[] PixelOrder = [Cut.Particles, Cut.GroundCover, Cut.Shadows, Cut.Resolution, Cut.DrawDistance];

    /// <summary>
    /// About what share of the frame the next cut of a kind saves (before it is made), to judge later
    /// whether giving it back fits: the frame grows by that share again.
    /// </summary>
    private float Saving(Cut cut, float pixelShare)
    {
        switch (cut)
        {
            case Cut.Resolution:
                var from = Scale;
                var to = Math.Max(Floor, Scale - ScaleStep);
                // Pixel work follows the pixel count.
                return pixelShare * ((from * from / (to * to)) - 1f);
            case Cut.DrawDistance:
                var before = DistanceSteps[_distance];
                var after = DistanceSteps[_distance + 1];
                // What is drawn grows about with the ground area in reach.
                return (1f - pixelShare) * ((before * before / (after * after)) - 1f);
            default:
                return OtherCutSaving;
        }
    }

    /// <summary>What fewer particles, less ground cover or no blob shadows are reckoned to save of a frame (until measured).</summary>
    private const float OtherCutSaving = 0.15f;

    private bool CanCut(Cut cut) => cut switch
    {
        Cut.DrawDistance => _distance < DistanceSteps.Length - 1,
        Cut.Particles => _particles < ParticleSteps.Length - 1,
        Cut.Shadows => !_shadowsOff,
        Cut.GroundCover => _cover < GroundCoverSteps.Length - 1,
        _ => Scale > Floor + 1e-4f,
    };

    private void Push(Cut cut, float saving)
    {
        switch (cut)
        {
            case Cut.DrawDistance:
                _distance++;
                break;
            case Cut.Particles:
                _particles++;
                break;
            case Cut.Shadows:
                _shadowsOff = true;
                break;
            case Cut.GroundCover:
                _cover++;
                break;
            default:
                _scaleSteps++;
                break;
        }
        _cuts[_cutCount] = cut;
        _saved[_cutCount] = float.IsFinite(saving) && saving >= 0f ? saving : OtherCutSaving;
        _cutCount++;
    }

    private void Undo(Cut cut)
    {
        switch (cut)
        {
            case Cut.DrawDistance:
                _distance = Math.Max(0, _distance - 1);
                break;
            case Cut.Particles:
                _particles = Math.Max(0, _particles - 1);
                break;
            case Cut.Shadows:
                _shadowsOff = false;
                break;
            case Cut.GroundCover:
                _cover = Math.Max(0, _cover - 1);
                break;
            default:
                _scaleSteps = Math.Max(0, _scaleSteps - 1);
                break;
        }
    }

    /// <summary>Takes the most recent cut of one kind out of the list (the ceiling came down to meet the scale).</summary>
    private void RemoveOne(Cut cut)
    {
        for (var i = _cutCount - 1; i >= 0; i--)
        {
            if (_cuts[i] != cut)
                continue;
            Array.Copy(_cuts, i + 1, _cuts, i, _cutCount - i - 1);
            Array.Copy(_saved, i + 1, _saved, i, _cutCount - i - 1);
            _cutCount--;
            Undo(cut);
            return;
        }
    }
}
