using System.Globalization;

namespace Ironweb.Game.Replays;

/// <summary>
/// How fast a watched replay goes: paused or at one of four speeds, and how many recorded frames a
/// frame of real time runs (as many as the real time times the speed allow, each recorded frame
/// taking the step it took when it was played).
/// </summary>
public sealed class ReplayPace
{
    /// <summary>The speeds there are; keys 1 to 4 choose them.</summary>
    public static IReadOnlyList<float> Speeds { get; } = [0.5f, 1f, 2f, 4f];

    /// <summary>The speed a watch opens at (1x).</summary>
    public const int NormalSpeed = 1;

    /// <summary>At four times the speed a slow machine would fall ever further behind; past this many recorded frames a real frame, the rest is let go.</summary>
    public const int MostStepsPerFrame = 16;

    private double _bank;

    /// <summary>The index of the speed in <see cref="Speeds"/>.</summary>
    public int Speed { get; private set; } = NormalSpeed;

    public bool Paused { get; set; }

    /// <summary>The speed as it is shown: "0.5x", "1x", "2x", "4x".</summary>
    public string SpeedText => Label(Speed);

    public static string Label(int speed) => Speeds[speed].ToString("0.#", CultureInfo.InvariantCulture) + "x";

    public void SetSpeed(int speed) => Speed = Math.Clamp(speed, 0, Speeds.Count - 1);

    /// <summary>Runs the recorded frames that <paramref name="realSeconds"/> at the speed make room for; returns how many ran.</summary>
    public int Advance(ReplayPlayback playback, float realSeconds)
    {
        ArgumentNullException.ThrowIfNull(playback);
        if (Paused || playback.Finished)
            return 0;
        _bank += realSeconds * Speeds[Speed];
        var steps = 0;
        while (_bank > 0 && steps < MostStepsPerFrame && playback.Step())
        {
            _bank -= playback.LastFrameSeconds;
            steps++;
        }
        if (steps == MostStepsPerFrame)
            _bank = Math.Min(_bank, 0.1);
        return steps;
    }
}
