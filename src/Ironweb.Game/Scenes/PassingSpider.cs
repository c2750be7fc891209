using System.Numerics;
using Ironweb.Engine.Animation;
using Ironweb.Engine.Objects;
using Ironweb.Game.Content;

namespace Ironweb.Game.Scenes;

/// <summary>
/// The spider train seen, not fought: it walks the far line from one end to the other on a
/// timetable, then is gone until its next pass. It is scenery: nothing hunts, nothing collides.
/// </summary>
internal sealed class PassingSpider : Component
{
    private float _clock;

    /// <summary>The line walked, on its bed.</summary>
    public TrackLine Line = null!;

    public AnimationController Controller = null!;

    /// <summary>Metres per second along the line.</summary>
    public float Speed = 8f;

    /// <summary>Seconds from the level's start to the first pass.</summary>
    public float After = 4f;

    /// <summary>Seconds from the start of one pass to the start of the next.</summary>
    public float Every = 45f;

    /// <summary>The spider's body, shown only while it passes.</summary>
    public SceneObject Body = null!;

    /// <summary>Where along the line it is now, metres; below 0 while it waits.</summary>
    public float Along { get; private set; } = -1f;

    protected override void OnFirstFrame()
    {
        Controller.SetBool("isWalking", true);
        Place();
    }

    protected override void OnFrame()
    {
        _clock += Clock.DeltaTime;
        Place();
    }

    private void Place()
    {
        var since = _clock - After;
        var period = MathF.Max(Every, (Line.Length / MathF.Max(0.1f, Speed)) + 1f);
        Along = since < 0f ? -1f : (since % period) * Speed;
        var walking = Along >= 0f && Along <= Line.Length;
        Body.SetShown(walking);
        if (!walking)
            return;
        Controller.SetFloat("WalkSpeed", Speed * 0.12f);
        var i = 0;
        while (i + 2 < Line.Count && Line.Along(i + 1) < Along)
            i++;
        var a = Line.WorldPoint(i);
        var b = Line.WorldPoint(i + 1);
        var t = Math.Clamp((Along - Line.Along(i)) / MathF.Max(1e-3f, Line.Along(i + 1) - Line.Along(i)), 0f, 1f);
        var at = Vector3.Lerp(a, b, t);
        Body.Transform.Position = at;
        var d = b - a;
        Body.Transform.Rotation = MathEx.Euler(0f, MathF.Atan2(d.X, d.Z) * MathEx.Rad2Deg, 0f);
    }
}
