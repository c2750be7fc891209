using Ironweb.Engine.Objects;

namespace Ironweb.Engine.Animation;

/// <summary>
/// Named bool and float parameters that game code sets and procedural animators read, with a
/// playback <see cref="Speed"/>. Names map to ids shared by every controller; the id overloads
/// skip the name lookup in per-frame code.
/// </summary>
public sealed class AnimationController : Component
{
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> Names = [];
    private static readonly Lock Gate = new();
    private float[] _floats = new float[8];
    private bool[] _bools = new bool[8];

    /// <summary>Playback speed for animators that read this controller (1 is normal).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The id of a parameter name; the same name always gives the same id.</summary>
    public static int ParameterId(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (Gate)
        {
            if (!Ids.TryGetValue(name, out var id))
            {
                id = Names.Count;
                Names.Add(name);
                Ids[name] = id;
            }
            return id;
        }
    }

    /// <summary>The name behind a parameter id.</summary>
    public static string ParameterName(int id)
    {
        lock (Gate)
            return id >= 0 && id < Names.Count ? Names[id] : string.Empty;
    }

    public void SetBool(string name, bool value) => SetBool(ParameterId(name), value);

    public void SetBool(int id, bool value)
    {
        Grow(id);
        _bools[id] = value;
    }

    /// <summary>A bool parameter; false when never set.</summary>
    public bool GetBool(string name) => GetBool(ParameterId(name));

    public bool GetBool(int id) => id >= 0 && id < _bools.Length && _bools[id];

    public void SetFloat(string name, float value) => SetFloat(ParameterId(name), value);

    public void SetFloat(int id, float value)
    {
        Grow(id);
        _floats[id] = value;
    }

    /// <summary>A float parameter; 0 when never set.</summary>
    public float GetFloat(string name) => GetFloat(ParameterId(name));

    public float GetFloat(int id) => id >= 0 && id < _floats.Length ? _floats[id] : 0f;

    private void Grow(int id)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(id);
        if (id < _floats.Length)
            return;
        var size = Math.Max(id + 1, _floats.Length * 2);
        Array.Resize(ref _floats, size);
        Array.Resize(ref _bools, size);
    }
}
