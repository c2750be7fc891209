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

    protected override void OnFirstFrame() => currentTime = GamePlayHandler.instance!.CurrentLevel.time;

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
        var shown = Shown(timeToDisplay);
        if (shown == _lastShown && counterText.Content.Length > 0)
            return;
        _lastShown = shown;
        counterText.Content = Format(timeToDisplay);
    }

    private long _lastShown = -1;

    private static long Shown(float seconds)
    {
        if (seconds < 0f)
            seconds = 0f;
        else if (seconds > 0f)
            seconds += 1f;
        return ((long)MathF.Floor(seconds / 60f) << 8) | (long)MathF.Floor(seconds % 60f);
    }

    /// <summary>
    /// Minutes and seconds as the timer shows them: any time left above 0 shows one second more
    /// than its whole seconds, so only 0 reads 00:00.
    /// </summary>
    internal static string Format(float seconds)
    {
        if (seconds < 0f)
            seconds = 0f;
        else if (seconds > 0f)
            seconds += 1f;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", MathF.Floor(seconds / 60f), MathF.Floor(seconds % 60f));
    }
}
