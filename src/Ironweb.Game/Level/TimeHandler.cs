using System.Globalization;
using Ironweb.Engine.Interface;
using Ironweb.Engine.Objects;
using Ironweb.Game.State;

namespace Ironweb.Game.Level;

/// <summary>The level's countdown, with one continue offered when it first runs out.</summary>
public sealed class TimeHandler : Component
{
    public static TimeHandler? instance;
    public bool canRun = true;
    public float currentTime;
    public Text counterText = null!;
    public int lives = 1;

    protected override void OnCreate()
    {
        if (!instance.IsAlive())
            instance = this;
    }

    // A handler of an unloaded scene must not keep that scene's objects alive until the next one.
    protected override void OnDestroyed()
    {
        if (instance == this)
            instance = null;
    }

    protected override void OnFirstFrame()
    {
        currentTime = GamePlayHandler.instance!.CurrentLevel.time;
        _texts = TextsUpTo(TextCount(currentTime));
    }

    /// <summary>Makes the texts a countdown from <paramref name="seconds"/> will show, while its level is built.</summary>
    public static void PrepareTexts(float seconds) => TextsUpTo(TextCount(seconds));

    private static int TextCount(float seconds) => (int)MathF.Ceiling(Math.Max(0f, seconds)) + 2;

    private string[] _texts = [];

    // Every text a countdown shows, made before it is needed and kept for the process: a level's
    // start makes none once a level as long has been played, and play itself never does.
    private static string[] s_texts = [];

    private static string[] TextsUpTo(int count)
    {
        var texts = Volatile.Read(ref s_texts);
        if (texts.Length >= count)
            return texts;
        var grown = new string[count];
        texts.CopyTo(grown, 0);
        for (var i = texts.Length; i < grown.Length; i++)
            grown[i] = Format(MathF.Floor(i / 60f), i % 60);
        Volatile.Write(ref s_texts, grown);
        return grown;
    }

    protected override void OnFrame()
    {
        if (!canRun)
            return;
        if (currentTime > 0f)
        {
            currentTime -= Clock.DeltaTime;
        }
        else
        {
            currentTime = 0f;
            if (lives == 1)
            {
                canRun = false;
                lives = 0;
                UIManager.instance!.OpenWatchVideoPanel();
            }
            else if (lives == 0)
            {
                canRun = false;
                // No continue is left: the countdown running out again is a lost level.
                UIManager.instance!.DeactivateItems();
                UIManager.instance.OnLevelFail();
            }
        }
        DisplayTime(currentTime);
    }

    public void DisplayTime(float timeToDisplay)
    {
        // The text changes once a second; making it every frame would only make garbage.
        var (minutes, seconds) = Shown(timeToDisplay);
        var key = ((long)minutes << 8) | (long)seconds;
        if (key == _lastShown && counterText.Content.Length > 0)
            return;
        _lastShown = key;
        var index = (int)((minutes * 60f) + seconds);
        counterText.Content = index >= 0 && index < _texts.Length ? _texts[index] : Format(minutes, seconds);
    }

    private long _lastShown = -1;

    /// <summary>
    /// Minutes and seconds as the timer shows them: any time left above 0 shows one second more
    /// than its whole seconds, so only 0 reads 00:00.
    /// </summary>
    private static (float Minutes, float Seconds) Shown(float seconds)
    {
        // Negative zero is no time left too: left as it is, it would print as "-00:-00".
        seconds = seconds > 0f ? seconds + 1f : 0f;
        return (MathF.Floor(seconds / 60f), MathF.Floor(seconds % 60f));
    }

    private static string Format(float minutes, float seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);

    /// <summary>The timer's text for a number of seconds left.</summary>
    internal static string Format(float seconds)
    {
        var (m, s) = Shown(seconds);
        return Format(m, s);
    }
}
