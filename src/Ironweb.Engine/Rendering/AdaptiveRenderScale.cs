namespace Ironweb.Engine.Rendering;

/// <summary>
/// Keeps frames within their budget by changing the 3D view's resolution: it is fed the work time
/// of every frame (drawing included, waiting for the next frame not), and once per window of
/// frames (a second's worth at the target rate) it judges the window by its 90th-percentile frame.
/// Over budget, the scale steps down, never below the floor. It steps back up, never above the
/// ceiling (the player's chosen scale), only after two windows in a row whose frames would still
/// fit the budget at the larger scale, reckoning cost by pixels; so it does not see-saw.
/// </summary>
public sealed class AdaptiveRenderScale
{
    public const float DefaultFloor = 0.5f;
    public const float DefaultStep = 0.1f;

    /// <summary>A window whose 90th-percentile frame works longer than this share of the budget steps down.</summary>
    public const float OverShare = 0.9f;

    /// <summary>Stepping up must leave the 90th-percentile frame within this share of the budget.</summary>
    public const float RoomShare = 0.8f;

    private const int CalmWindowsToRise = 2;

    private readonly float[] _window;
    private readonly float[] _sorted;
    private readonly float _budget;
    private int _count;
    private int _calmWindows;
    private int _stepsDown;
    private float _ceiling;
    private bool _enabled = true;

    /// <param name="budgetSeconds">The longest a frame may work (1/60 s for sixty frames a second).</param>
    public AdaptiveRenderScale(float budgetSeconds, float floor = DefaultFloor, float ceiling = 1f, float step = DefaultStep)
    {
        if (!(budgetSeconds > 0f))
            throw new ArgumentOutOfRangeException(nameof(budgetSeconds), budgetSeconds, "The budget must be positive.");
        if (!(floor > 0f) || floor > 1f)
            throw new ArgumentOutOfRangeException(nameof(floor), floor, "The floor is a share between 0 and 1.");
        if (!(step > 0f))
            throw new ArgumentOutOfRangeException(nameof(step), step, "The step must be positive.");
        _budget = budgetSeconds;
        Floor = floor;
        Step = step;
        var frames = Math.Max(1, (int)MathF.Round(1f / budgetSeconds));
        _window = new float[frames];
        _sorted = new float[frames];
        _ceiling = Math.Clamp(ceiling, floor, 1f);
    }

    public float Floor { get; }

    public float Step { get; }

    /// <summary>Frames judged together.</summary>
    public int WindowFrames => _window.Length;

    /// <summary>The scale to draw the 3D view at now: whole steps below the ceiling, down to the floor.</summary>
    public float Scale => ScaleAt(_stepsDown);

    private float ScaleAt(int stepsDown) => Math.Max(Floor, _ceiling - (stepsDown * Step));

    /// <summary>The highest scale, the player's own choice; the scale never goes above it.</summary>
    public float Ceiling
    {
        get => _ceiling;
        set
        {
            if (value == _ceiling)
                return;
            var scale = Scale;
            _ceiling = Math.Clamp(value, Floor, 1f);
            // Keep the scale reached (or the nearest step under it) when the ceiling moves.
            _stepsDown = !_enabled ? 0 : Math.Max(0, (int)MathF.Ceiling(((_ceiling - scale) / Step) - 0.001f));
        }
    }

    /// <summary>Switched off, the scale stays at the ceiling.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (value == _enabled)
                return;
            _enabled = value;
            if (!value)
                _stepsDown = 0;
            _count = 0;
            _calmWindows = 0;
        }
    }

    /// <summary>Counts one frame's work; true when the scale changed with it.</summary>
    public bool AddFrame(float workSeconds)
    {
        if (!_enabled || !float.IsFinite(workSeconds))
            return false;
        _window[_count++] = workSeconds;
        if (_count < _window.Length)
            return false;
        _count = 0;
        Array.Copy(_window, _sorted, _window.Length);
        Array.Sort(_sorted);
        var p90 = _sorted[Math.Min(_sorted.Length - 1, (int)MathF.Ceiling(_sorted.Length * 0.9f) - 1)];
        var before = Scale;
        if (p90 > _budget * OverShare)
        {
            _calmWindows = 0;
            if (Scale > Floor)
                _stepsDown++;
        }
        else if (_stepsDown > 0)
        {
            var growth = ScaleAt(_stepsDown - 1) / Scale;
            _calmWindows = p90 * growth * growth <= _budget * RoomShare ? _calmWindows + 1 : 0;
            if (_calmWindows >= CalmWindowsToRise)
            {
                _calmWindows = 0;
                _stepsDown--;
            }
        }
        return Scale != before;
    }
}
