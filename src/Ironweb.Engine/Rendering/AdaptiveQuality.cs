namespace Ironweb.Engine.Rendering;

/// <summary>
/// Keeps frames within their budget by lowering what costs the frame most. It is fed every frame's
/// work split into submission (handing the meshes to the driver) and pixels (the rasteriser
/// finishing the picture), and once per window of frames (a second's worth at the target rate) it
/// judges the window by its 90th-percentile frame. Over budget, it makes one cut: where submission
/// is the larger part, a shorter draw distance, then fewer particles; where pixels are, fewer
/// particles and no blob shadows, then a lower resolution; when what helps is used up, the other
/// side's. It gives the cuts back one at a time, the last one first, after calm windows whose frames
/// would still fit with it given back (reckoned by what the cut saved). A cut given back and needed
/// again within a few windows waits twice as long before it is given back next time, so it does not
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

    /// <summary>What a cut lowers.</summary>
    public enum Cut : byte
    {
        DrawDistance,
        Particles,
        Shadows,
        Resolution,
    }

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
    private readonly int[] _waitOf = new int[4];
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
        if (p90 > _budget * OverShare)
        {
            _calmWindows = 0;
            return CutOne(pixelBound, pixelShare);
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
        _cutCount--;
        Undo(last);
        _lastRisen = last;
        _windowsSinceRise = 0;
        return true;
    }

    private bool CutOne(bool pixelBound, float pixelShare)
    {
        if (_cutCount == _cuts.Length)
            return false;
        // A cut given back only a few windows ago was needed after all: it waits longer next time.
        if (_windowsSinceRise <= 3)
            _waitOf[(int)_lastRisen] = Math.Min(MostCalmWindows, _waitOf[(int)_lastRisen] * 2);
        _windowsSinceRise = int.MaxValue;
        Span<Cut> order = stackalloc Cut[4];
        if (pixelBound)
        {
            order[0] = Cut.Particles;
            order[1] = Cut.Shadows;
            order[2] = Cut.Resolution;
            order[3] = Cut.DrawDistance;
        }
        else
        {
            order[0] = Cut.DrawDistance;
            order[1] = Cut.Particles;
            order[2] = Cut.Shadows;
            order[3] = Cut.Resolution;
        }
        foreach (var cut in order)
        {
            if (!CanCut(cut))
                continue;
            Push(cut, Saving(cut, pixelShare));
            return true;
        }
        return false;
    }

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

    /// <summary>What fewer particles or no blob shadows are reckoned to save of a frame.</summary>
    private const float OtherCutSaving = 0.15f;

    private bool CanCut(Cut cut) => cut switch
    {
        Cut.DrawDistance => _distance < DistanceSteps.Length - 1,
        Cut.Particles => _particles < ParticleSteps.Length - 1,
        Cut.Shadows => !_shadowsOff,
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
