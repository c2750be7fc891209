using System.Numerics;
using Ironweb.Engine.Objects;

namespace Ironweb.Engine.Animation;

/// <summary>A keyed value at a moment of a clip.</summary>
public readonly record struct Keyframe<T>(float Time, T Value);

/// <summary>Keyed local position and/or rotation of one transform under the player, named by a path of child names ("" for the player's own object).</summary>
public sealed class AnimationTrack(string path)
{
    public string Path { get; } = path;

    public List<Keyframe<Vector3>> Positions { get; } = [];

    public List<Keyframe<Quaternion>> Rotations { get; } = [];

    public AnimationTrack Position(float time, Vector3 value)
    {
        Insert(Positions, new Keyframe<Vector3>(time, value));
        return this;
    }

    public AnimationTrack Rotation(float time, Quaternion value)
    {
        Insert(Rotations, new Keyframe<Quaternion>(time, value));
        return this;
    }

    /// <summary>A rotation key from Euler degrees.</summary>
    public AnimationTrack Rotation(float time, Vector3 eulerDegrees) => Rotation(time, MathEx.Euler(eulerDegrees));

    private static void Insert<T>(List<Keyframe<T>> keys, Keyframe<T> key)
    {
        var i = keys.Count;
        while (i > 0 && keys[i - 1].Time > key.Time)
            i--;
        keys.Insert(i, key);
    }

    internal static Vector3 Sample(List<Keyframe<Vector3>> keys, float t)
    {
        if (t <= keys[0].Time)
            return keys[0].Value;
        for (var i = 1; i < keys.Count; i++)
        {
            if (t <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                var span = b.Time - a.Time;
                return Vector3.Lerp(a.Value, b.Value, span > 1e-9f ? (t - a.Time) / span : 1f);
            }
        }
        return keys[^1].Value;
    }

    internal static Quaternion Sample(List<Keyframe<Quaternion>> keys, float t)
    {
        if (t <= keys[0].Time)
            return keys[0].Value;
        for (var i = 1; i < keys.Count; i++)
        {
            if (t <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                var span = b.Time - a.Time;
                return Quaternion.Slerp(a.Value, b.Value, span > 1e-9f ? (t - a.Time) / span : 1f);
            }
        }
        return keys[^1].Value;
    }
}

/// <summary>A named animation: tracks of keyed poses; its length is its last key unless set.</summary>
public sealed class AnimationClip(string name)
{
    private float? _length;

    public string Name { get; } = name;

    public bool Loop { get; set; }

    public List<AnimationTrack> Tracks { get; } = [];

    public float Length
    {
        get
        {
            if (_length is { } set)
                return set;
            var last = 0f;
            foreach (var track in Tracks)
            {
                if (track.Positions.Count > 0)
                    last = MathF.Max(last, track.Positions[^1].Time);
                if (track.Rotations.Count > 0)
                    last = MathF.Max(last, track.Rotations[^1].Time);
            }
            return last;
        }
        set => _length = value;
    }

    public AnimationTrack Track(string path)
    {
        var track = new AnimationTrack(path);
        Tracks.Add(track);
        return track;
    }
}

/// <summary>
/// Plays named clips on its object's children (a gun's recoil, "GunFireAnimation") on scaled
/// time. Playing a clip starts it from its beginning; when it ends it holds its last pose, or
/// starts over when it loops.
/// </summary>
public sealed class AnimationPlayer : Component
{
    private readonly Dictionary<string, (AnimationClip Clip, Transform?[] Targets)> _clips = new(StringComparer.Ordinal);
    private AnimationClip? _current;
    private Transform?[] _targets = [];
    private float _time;

    /// <summary>Playback speed (1 is normal).</summary>
    public float Speed { get; set; } = 1f;

    public bool IsPlaying { get; private set; }

    /// <summary>The clip playing or last played.</summary>
    public string? CurrentClip => _current?.Name;

    /// <summary>Seconds into the current clip.</summary>
    public float Time => _time;

    /// <summary>Adds a clip; its track paths must name children that exist.</summary>
    public void AddClip(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var targets = new Transform?[clip.Tracks.Count];
        for (var i = 0; i < clip.Tracks.Count; i++)
        {
            var path = clip.Tracks[i].Path;
            targets[i] = string.IsNullOrEmpty(path) ? Transform : Object.FindChild(path)?.Transform
                ?? throw new ArgumentException($"Clip \"{clip.Name}\" animates \"{path}\", which is not under \"{Object.Name}\".", nameof(clip));
        }
        _clips[clip.Name] = (clip, targets);
    }

    public bool HasClip(string name) => _clips.ContainsKey(name);

    /// <summary>Starts the named clip from its beginning; an unknown name fails.</summary>
    public void Play(string name)
    {
        if (!_clips.TryGetValue(name, out var entry))
            throw new ArgumentException($"\"{Object.Name}\" has no animation clip named \"{name}\".", nameof(name));
        _current = entry.Clip;
        _targets = entry.Targets;
        _time = 0f;
        IsPlaying = true;
        Apply();
    }

    /// <summary>Stops where it is.</summary>
    public void Stop() => IsPlaying = false;

    public bool IsPlayingClip(string name) => IsPlaying && _current?.Name == name;

    /// <summary>Every frame: advances the playing clip.</summary>
    protected internal override void OnFrame()
    {
        if (!IsPlaying || _current is null)
            return;
        _time += Clock.DeltaTime * Speed;
        var length = _current.Length;
        if (_time >= length)
        {
            if (_current.Loop && length > 0f)
            {
                _time %= length;
            }
            else
            {
                _time = length;
                IsPlaying = false;
            }
        }
        Apply();
    }

    private void Apply()
    {
        var clip = _current!;
        for (var i = 0; i < clip.Tracks.Count; i++)
        {
            var target = _targets[i];
            if (target is null)
                continue;
            var track = clip.Tracks[i];
            if (track.Positions.Count > 0)
                target.LocalPosition = AnimationTrack.Sample(track.Positions, _time);
            if (track.Rotations.Count > 0)
                target.LocalRotation = AnimationTrack.Sample(track.Rotations, _time);
        }
    }
}
