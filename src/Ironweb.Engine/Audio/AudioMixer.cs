namespace Ironweb.Engine.Audio;

/// <summary>
/// Turns the engine's voices into one stereo signal at <see cref="SampleRate"/>: each voice is read
/// at its pitch, dulled when its source is behind the ears, panned, and ramped to its volume (so
/// starts, stops, pauses and moves never click); voices sum per bus, the music bus steps back while
/// a sting sounds, and a look-ahead limiter keeps the sum under <see cref="CeilingDb"/> true peak.
/// A device pulls the signal with <see cref="Render"/>; tests and tools do the same offline.
/// Runs on the engine's thread, like the rest of the audio.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 44100;

    /// <summary>The limiter's ceiling, decibels below full scale, between samples included.</summary>
    public const float CeilingDb = -1.5f;

    /// <summary>How long a one-shot takes to come in, and a stopped or paused sound to go.</summary>
    public const float EdgeFadeSeconds = 0.003f;

    /// <summary>How long a stopped effect takes to fall silent.</summary>
    public const float StopFadeSeconds = 0.012f;

    /// <summary>The length of a music crossfade (a music voice stopped, or one started while another goes).</summary>
    public const float MusicFadeSeconds = 0.4f;

    /// <summary>How far the music steps back under a sting, as a gain (about -9 dB).</summary>
    public const float DuckGain = 0.35f;

    /// <summary>A voice whose clip is still being made waits at most this long (a loop waits for ever).</summary>
    public const float OneShotWaitSeconds = 0.25f;

    private const float DuckAttackSeconds = 0.06f;
    private const float DuckReleaseSeconds = 0.6f;
    private const float FollowSeconds = 0.01f;
    private const float OpenCutoffHz = 18000f;

    private readonly Dictionary<long, MixVoice> _byId = [];
    private readonly List<MixVoice> _active = [];
    private readonly Stack<MixVoice> _spare = new();
    private readonly Limiter _limiter = new(MathF.Pow(10f, CeilingDb / 20f));
    private float _duck = 1f;
    private float[] _music = [];
    private float[] _rest = [];

    internal AudioMixer() { }

    /// <summary>Voices the mixer is sounding or fading out (also ones waiting for their clip).</summary>
    public int SoundingCount => _active.Count;

    /// <summary>The gain the master limiter applies now (1 while the sum is under its ceiling).</summary>
    public float LimiterGain => _limiter.Gain;

    /// <summary>The music bus gain now: 1, or less while a sting sounds.</summary>
    public float MusicDuck => _duck;

    /// <summary>True once something pulls the signal (a device or a capture); until then voices are not followed, so a silent run keeps nothing.</summary>
    public bool IsPulled { get; private set; }

    internal void Started(AudioVoice voice, bool crossfadeIn)
    {
        if (!IsPulled)
            return;
        if (_byId.Count == 0 && _spare.Count == 0)
            MakeRoom();
        var mv = _spare.Count > 0 ? _spare.Pop() : new MixVoice();
        mv.Reset(voice, Samples(crossfadeIn ? MusicFadeSeconds : voice.Clip.Bus == AudioBus.Music ? FollowSeconds * 2f : EdgeFadeSeconds));
        if (!voice.Clip.IsMade)
            voice.Clip.Request();
        _byId[voice.Id] = mv;
        _active.Add(mv);
    }

    /// <summary>
    /// The first voice makes the mixer's room for as many as can sound at once (and some fading
    /// out), so that voices started in play take what is there instead of making more.
    /// </summary>
    private void MakeRoom()
    {
        const int room = AudioSystem.VoiceLimit * 2;
        _byId.EnsureCapacity(room);
        _active.Capacity = Math.Max(_active.Capacity, room);
        for (var i = 0; i < room; i++)
            _spare.Push(new MixVoice());
    }

    /// <summary>True while a music voice is fading out, so a new one should fade in over it.</summary>
    internal bool MusicIsFading
    {
        get
        {
            foreach (var mv in _active)
            {
                if (mv.Source is null && mv.Clip.Bus == AudioBus.Music && mv.Gain > 0f)
                    return true;
            }
            return false;
        }
    }

    internal void Ended(AudioVoice voice, bool stopped)
    {
        if (!_byId.Remove(voice.Id, out var mv))
            return;
        mv.Source = null;
        if (stopped || mv.Waiting)
        {
            mv.Releasing = true;
            mv.SetTarget(0f, Samples(mv.Clip.Bus == AudioBus.Music ? MusicFadeSeconds : StopFadeSeconds));
        }
    }

    /// <summary>Fills interleaved stereo (left, right) with the next stretch of the mix.</summary>
    public void Render(Span<float> stereo)
    {
        if (stereo.Length % 2 != 0)
            throw new ArgumentException("Stereo needs a whole number of left-right pairs.", nameof(stereo));
        IsPulled = true;
        var frames = stereo.Length / 2;
        if (_music.Length < stereo.Length)
        {
            _music = new float[stereo.Length];
            _rest = new float[stereo.Length];
        }
        var music = _music.AsSpan(0, stereo.Length);
        var rest = _rest.AsSpan(0, stereo.Length);
        music.Clear();
        rest.Clear();

        var ducking = false;
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            var mv = _active[i];
            mv.Follow();
            if (mv.Waiting && !mv.TryBegin(frames))
            {
                if (mv.Dropped)
                    Retire(i);
                continue;
            }
            if (mv.Waiting)
                continue;
            mv.Render(mv.Clip.Bus == AudioBus.Music ? music : rest, frames);
            if (mv.Clip.DucksMusic && mv.Gain > 0.01f)
                ducking = true;
            if (mv.IsDone)
                Retire(i);
        }

        var target = ducking ? DuckGain : 1f;
        var rate = 1f - MathF.Exp(-1f / ((ducking ? DuckAttackSeconds : DuckReleaseSeconds) * SampleRate));
        for (var f = 0; f < frames; f++)
        {
            _duck += (target - _duck) * rate;
            var l = rest[2 * f] + (music[2 * f] * _duck);
            var r = rest[(2 * f) + 1] + (music[(2 * f) + 1] * _duck);
            _limiter.Process(l, r, out stereo[2 * f], out stereo[(2 * f) + 1]);
        }
    }

    private void Retire(int index)
    {
        var mv = _active[index];
        _active[index] = _active[^1];
        _active.RemoveAt(_active.Count - 1);
        if (mv.Source is { } source && _byId.TryGetValue(source.Id, out var same) && ReferenceEquals(same, mv))
            _byId.Remove(source.Id);
        mv.Source = null;
        _spare.Push(mv);
    }

    internal static int Samples(float seconds) => Math.Max(1, (int)(seconds * SampleRate));

    /// <summary>The mixer's own copy of a voice: where it reads, how loud it is now, its filter.</summary>
    private sealed class MixVoice
    {
        public AudioVoice? Source;
        public AudioClip Clip = null!;
        public bool Loop;
        public bool Waiting;
        public bool Dropped;
        public bool Releasing;
        public int WaitedFrames;
        public int FadeInSamples;
        public double Position;
        public float Gain;
        public float Target;
        public float Slope;
        public float Pan;
        public float Pitch = 1f;
        public float Cutoff = OpenCutoffHz;
        public bool Paused;
        private float _lowL;
        private float _lowR;
        private bool _ended;

        public bool IsDone => _ended || (Releasing && Gain <= 0f);

        public bool StartsPartWay;

        public void Reset(AudioVoice voice, int fadeInSamples)
        {
            FadeInSamples = fadeInSamples;
            StartsPartWay = voice.Position > 0f;
            Source = voice;
            Clip = voice.Clip;
            Loop = voice.Loop;
            Waiting = true;
            Dropped = false;
            Releasing = false;
            WaitedFrames = 0;
            Position = 0;
            Gain = 0f;
            Target = 0f;
            Slope = 0f;
            _lowL = _lowR = 0f;
            _ended = false;
            Paused = false;
            Follow();
        }

        /// <summary>Takes the engine's latest volume, pan, pitch, filter and pause for the voice.</summary>
        public void Follow()
        {
            if (Source is not { } v || Releasing)
                return;
            Pan = v.Pan;
            Pitch = v.Pitch;
            Cutoff = v.Cutoff;
            Paused = v.IsPaused;
            var target = v.IsPaused ? 0f : Math.Max(0f, v.EffectiveVolume);
            if (target != Target)
            {
                var fade = v.IsPaused ? Samples(EdgeFadeSeconds * 3f) : Gain == 0f && Target == 0f ? FadeInSamples : Samples(FollowSeconds);
                SetTarget(target, fade);
            }
        }

        public void SetTarget(float target, int fadeSamples)
        {
            Target = target;
            Slope = Math.Max(1e-7f, MathF.Abs(target - Gain) / Math.Max(1, fadeSamples));
        }

        /// <summary>Starts reading once the clip is made; false while it is not.</summary>
        public bool TryBegin(int frames)
        {
            if (Clip.IsMade)
            {
                Waiting = false;
                // A loop that waited joins where the engine says it is, and so does a voice started
                // part of the way in; a one-shot otherwise starts at its start.
                if (Source is { } v && ((Loop && WaitedFrames > 0) || StartsPartWay))
                    Position = Loop ? v.Position * Clip.SampleRate % Math.Max(1, Clip.FrameCount) : v.Position * Clip.SampleRate;
                return true;
            }
            if (Releasing)
            {
                Dropped = true;
                return false;
            }
            WaitedFrames += frames;
            if (!Loop && WaitedFrames > OneShotWaitSeconds * SampleRate)
                Dropped = true;
            return false;
        }

        public void Render(Span<float> bus, int frames)
        {
            var data = Clip.Data;
            var channels = Clip.Channels;
            var length = data.Length / channels;
            var step = Pitch * Clip.SampleRate / (double)SampleRate;
            var scale = Clip.Gain;
            // Equal-power pan, unity in both ears at the centre.
            var angle = (Math.Clamp(Pan, -1f, 1f) + 1f) * MathF.PI * 0.25f;
            var panL = MathF.Cos(angle) * MathF.Sqrt(2f);
            var panR = MathF.Sin(angle) * MathF.Sqrt(2f);
            var open = Cutoff >= OpenCutoffHz;
            var a = open ? 1f : 1f - MathF.Exp(-2f * MathF.PI * Cutoff / SampleRate);
            for (var f = 0; f < frames; f++)
            {
                if (Gain != Target)
                    Gain = Gain < Target ? Math.Min(Target, Gain + Slope) : Math.Max(Target, Gain - Slope);
                if (Paused && Gain <= 0f)
                    return;
                if (Position >= length)
                {
                    if (!Loop)
                    {
                        _ended = true;
                        return;
                    }
                    Position %= length;
                }
                var i0 = (int)Position;
                var frac = (float)(Position - i0);
                var i1 = i0 + 1;
                if (i1 >= length)
                    i1 = Loop ? 0 : i0;
                float l, r;
                if (channels == 1)
                {
                    var s = data[i0] + ((data[i1] - data[i0]) * frac);
                    l = r = s;
                }
                else
                {
                    l = data[2 * i0] + ((data[2 * i1] - data[2 * i0]) * frac);
                    r = data[(2 * i0) + 1] + ((data[(2 * i1) + 1] - data[(2 * i0) + 1]) * frac);
                }
                _lowL += (l - _lowL) * a;
                _lowR += (r - _lowR) * a;
                var g = Gain * scale;
                bus[2 * f] += _lowL * g * panL;
                bus[(2 * f) + 1] += _lowR * g * panR;
                Position += step;
                if (Releasing && Gain <= 0f)
                    return;
            }
        }
    }

    /// <summary>
    /// A look-ahead peak limiter: the gain each sample needs (judged between samples too, by
    /// interpolating four points per sample) is held over the look-ahead and averaged over the same
    /// length, so the gain has already come down when a peak passes, without a step.
    /// </summary>
    private sealed class Limiter
    {
        private const int Ahead = 64;
        private const int Taps = 16;
        private const int Half = Taps / 2;
        private const float ReleaseSeconds = 0.15f;
        private static readonly float[][] Phases = MakePhases();
        private readonly float _ceiling;
        private readonly float _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * SampleRate));
        private readonly float[] _inL = new float[128];
        private readonly float[] _inR = new float[128];
        private readonly float[] _need = new float[Ahead + 1];
        private readonly float[] _held = new float[Ahead + 1];
        private int _in;
        private int _k;
        private float _smooth = 1f;
        private double _sum = Ahead + 1;

        public Limiter(float ceiling)
        {
            _ceiling = ceiling;
            Array.Fill(_need, 1f);
            Array.Fill(_held, 1f);
        }

        /// <summary>The gain the limiter applies now (1 when it is not working).</summary>
        public float Gain { get; private set; } = 1f;

        public void Process(float l, float r, out float outL, out float outR)
        {
            const int Mask = 127;
            _inL[_in & Mask] = l;
            _inR[_in & Mask] = r;
            // Between samples n and n+1, with n half the taps back (taps n-7 .. n+8).
            var n = _in - Half;
            var peak = Math.Max(MathF.Abs(_inL[n & Mask]), MathF.Abs(_inR[n & Mask]));
            foreach (var phase in Phases)
            {
                float pl = 0f, pr = 0f;
                for (var j = 0; j < Taps; j++)
                {
                    var idx = (n - Half + 1 + j) & Mask;
                    pl += _inL[idx] * phase[j];
                    pr += _inR[idx] * phase[j];
                }
                peak = Math.Max(peak, Math.Max(MathF.Abs(pl), MathF.Abs(pr)));
            }
            var need = peak > _ceiling ? _ceiling / peak : 1f;
            _need[_k] = need;
            var held = 1f;
            foreach (var x in _need)
                held = Math.Min(held, x);
            _smooth = Math.Min(held, _smooth + ((1f - _smooth) * _release));
            _sum += _smooth - _held[_k];
            _held[_k] = _smooth;
            _k = _k == Ahead ? 0 : _k + 1;
            var gain = (float)(_sum / (Ahead + 1));
            Gain = gain;
            var o = (_in - Half - Ahead) & Mask;
            outL = Math.Clamp(_inL[o] * gain, -_ceiling, _ceiling);
            outR = Math.Clamp(_inR[o] * gain, -_ceiling, _ceiling);
            _in++;
            if (_in == int.MaxValue - 1024)
                _in &= Mask;
        }

        private static float[][] MakePhases()
        {
            float[] offsets = [0.25f, 0.5f, 0.75f];
            var phases = new float[offsets.Length][];
            for (var p = 0; p < offsets.Length; p++)
            {
                var c = new float[Taps];
                var sum = 0f;
                for (var j = 0; j < Taps; j++)
                {
                    var d = offsets[p] + Half - 1 - j;
                    var sinc = MathF.Abs(d) < 1e-6f ? 1f : MathF.Sin(MathF.PI * d) / (MathF.PI * d);
                    var window = 0.5f + (0.5f * MathF.Cos(MathF.PI * d / (Half + 0.5f)));
                    c[j] = sinc * window;
                    sum += c[j];
                }
                for (var j = 0; j < Taps; j++)
                    c[j] /= sum;
                phases[p] = c;
            }
            return phases;
        }
    }
}
