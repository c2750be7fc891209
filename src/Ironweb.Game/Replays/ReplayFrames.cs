using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Ironweb.Engine.Input;

namespace Ironweb.Game.Replays;

/// <summary>
/// How a replay's frames are written: each frame is a byte of flags and then only what changed
/// since the frame before (the frame's time, the keys, the mouse, the pad, buttons pressed by name),
/// so a level of several minutes takes a few kilobytes. Keys bound to an action are written as the
/// action, so a replay plays the same under other bindings.
/// </summary>
public static class ReplayFrames
{
    private const byte TimeChanged = 0x01;
    private const byte KeysChanged = 0x02;
    private const byte MouseMoved = 0x04;
    private const byte PointerPlaced = 0x08;
    private const byte MouseButtonsChanged = 0x10;
    private const byte WheelTurned = 0x20;
    private const byte PadChanged = 0x40;
    private const byte ButtonsPressed = 0x80;

    /// <summary>Codes at and past this are actions (code minus this is the action); below it, keys.</summary>
    public const byte ActionCode = 0x80;

    /// <summary>The longest frame time a replay holds (the engine's own cap is below it).</summary>
    public const float LongestFrame = 1f;

    /// <summary>The longest button name a replay holds.</summary>
    public const int LongestName = 64;

    private static readonly int ActionCount = Enum.GetValues<InputAction>().Length;

    /// <summary>Writes frames one after another, each against the one before.</summary>
    [SuppressMessage("Design", "CA1001", Justification = "Its streams are in memory and hold nothing to let go.")]
    public sealed class Writer
    {
        private readonly BinaryWriter _out;
        private readonly MemoryStream _bytes;
        private readonly byte[] _codes = new byte[256];
        private readonly byte[] _lastCodes = new byte[256];
        private readonly RawInput _last = new();
        private float _lastTime;

        public Writer()
            : this(new MemoryStream())
        {
        }

        /// <summary>Writes into <paramref name="bytes"/> from its start, keeping the room it has: a recorder that reuses one grows it once, not in play.</summary>
        public Writer(MemoryStream bytes)
        {
            ArgumentNullException.ThrowIfNull(bytes);
            bytes.SetLength(0);
            _bytes = bytes;
            _out = new BinaryWriter(bytes, System.Text.Encoding.UTF8, leaveOpen: true);
        }

        public int Count { get; private set; }

        public byte[] ToArray()
        {
            _out.Flush();
            return _bytes.ToArray();
        }

        public void Write(float frameSeconds, RawInput input, ActionMap actions, IReadOnlyList<string> pressed)
        {
            Code(input, actions, _codes);
            var flags = (byte)0;
            if (frameSeconds != _lastTime)
                flags |= TimeChanged;
            if (!_codes.AsSpan().SequenceEqual(_lastCodes))
                flags |= KeysChanged;
            if (input.MouseDelta != Vector2.Zero)
                flags |= MouseMoved;
            if (input.MousePosition != _last.MousePosition)
                flags |= PointerPlaced;
            if (!input.MouseButtons.AsSpan().SequenceEqual(_last.MouseButtons))
                flags |= MouseButtonsChanged;
            if (input.MouseWheel != 0f)
                flags |= WheelTurned;
            if (!input.PadButtons.AsSpan().SequenceEqual(_last.PadButtons) || !input.PadAxes.AsSpan().SequenceEqual(_last.PadAxes))
                flags |= PadChanged;
            if (pressed.Count > 0)
                flags |= ButtonsPressed;

            _out.Write(flags);
            if ((flags & TimeChanged) != 0)
                _out.Write(frameSeconds);
            if ((flags & KeysChanged) != 0)
            {
                var changes = 0;
                for (var i = 0; i < 256; i++)
                    changes += _codes[i] != _lastCodes[i] ? 1 : 0;
                _out.Write((byte)changes);
                for (var i = 0; i < 256; i++)
                {
                    if (_codes[i] == _lastCodes[i])
                        continue;
                    _out.Write((byte)i);
                    _out.Write(_codes[i]);
                }
            }
            if ((flags & MouseMoved) != 0)
            {
                _out.Write(input.MouseDelta.X);
                _out.Write(input.MouseDelta.Y);
            }
            if ((flags & PointerPlaced) != 0)
            {
                _out.Write(input.MousePosition.X);
                _out.Write(input.MousePosition.Y);
            }
            if ((flags & MouseButtonsChanged) != 0)
                _out.Write(input.MouseButtons);
            if ((flags & WheelTurned) != 0)
                _out.Write(input.MouseWheel);
            if ((flags & PadChanged) != 0)
            {
                _out.Write(input.PadButtons);
                foreach (var axis in input.PadAxes)
                    _out.Write(axis);
            }
            if ((flags & ButtonsPressed) != 0)
            {
                _out.Write((byte)Math.Min(pressed.Count, byte.MaxValue));
                for (var i = 0; i < Math.Min(pressed.Count, byte.MaxValue); i++)
                    _out.Write(pressed[i].Length <= LongestName ? pressed[i] : pressed[i][..LongestName]);
            }
            _lastTime = frameSeconds;
            _codes.CopyTo(_lastCodes, 0);
            input.CopyTo(_last);
            Count++;
        }

        /// <summary>Key bits by code: the action a key is bound to where it has one, else the key itself.</summary>
        private static void Code(RawInput input, ActionMap actions, byte[] codes)
        {
            Array.Clear(codes);
            for (var k = 1; k < RawInput.KeyCount; k++)
            {
                if (input.Keys[k] == 0)
                    continue;
                var code = actions.ActionOn((Key)k) is { } action ? ActionCode + (int)action : k;
                codes[code] |= input.Keys[k];
            }
        }
    }

    /// <summary>
    /// Reads frames back one at a time. Everything is checked as it is read: a frame that does not
    /// read as one (an unknown key or action, a frame time that is not a time, a name too long)
    /// throws <see cref="InvalidDataException"/>.
    /// </summary>
    [SuppressMessage("Design", "CA1001", Justification = "Its streams are in memory and hold nothing to let go.")]
    public sealed class Reader
    {
        private readonly BinaryReader _in;
        private readonly byte[] _codes = new byte[256];
        private float _time;
        private Vector2 _pointer;
        private readonly byte[] _mouseButtons = new byte[RawInput.MouseButtonCount];
        private readonly byte[] _padButtons = new byte[RawInput.PadButtonCount];
        private readonly float[] _padAxes = new float[RawInput.PadAxisCount];

        public Reader(byte[] frames) => _in = new BinaryReader(new MemoryStream(frames, writable: false));

        /// <summary>The frame's time, set by <see cref="Next"/>.</summary>
        public float FrameSeconds => _time;

        /// <summary>The buttons pressed by name before the frame, set by <see cref="Next"/>.</summary>
        public List<string> Pressed { get; } = [];

        public bool AtEnd => _in.BaseStream.Position >= _in.BaseStream.Length;

        /// <summary>Reads the next frame into <paramref name="input"/>, keys found through <paramref name="actions"/>.</summary>
        /// <exception cref="InvalidDataException">The frame is damaged.</exception>
        /// <exception cref="EndOfStreamException">The frames end inside it.</exception>
        public void Next(RawInput input, ActionMap actions)
        {
            var flags = _in.ReadByte();
            if ((flags & TimeChanged) != 0)
            {
                _time = _in.ReadSingle();
                if (!(_time > 0f && _time <= LongestFrame))
                    throw new InvalidDataException($"a frame lasts {_time} s, not a time a frame can take");
            }
            if (_time == 0f)
                throw new InvalidDataException("the first frame has no time");
            if ((flags & KeysChanged) != 0)
            {
                var changes = _in.ReadByte();
                for (var i = 0; i < changes; i++)
                {
                    var code = _in.ReadByte();
                    var bits = _in.ReadByte();
                    if (bits > (RawInput.Held | RawInput.Pressed | RawInput.Released))
                        throw new InvalidDataException($"a key's state {bits} is not one");
                    if (code == 0 || (code < ActionCode && code >= RawInput.KeyCount) || (code >= ActionCode && code - ActionCode >= ActionCount))
                        throw new InvalidDataException($"key code {code} is neither a key nor an action");
                    _codes[code] = bits;
                }
            }
            input.MouseDelta = (flags & MouseMoved) != 0 ? new Vector2(Finite(_in.ReadSingle()), Finite(_in.ReadSingle())) : Vector2.Zero;
            if ((flags & PointerPlaced) != 0)
                _pointer = new Vector2(Finite(_in.ReadSingle()), Finite(_in.ReadSingle()));
            input.MousePosition = _pointer;
            if ((flags & MouseButtonsChanged) != 0)
                ReadBits(_mouseButtons);
            input.MouseWheel = (flags & WheelTurned) != 0 ? Finite(_in.ReadSingle()) : 0f;
            if ((flags & PadChanged) != 0)
            {
                ReadBits(_padButtons);
                for (var i = 0; i < _padAxes.Length; i++)
                    _padAxes[i] = Finite(_in.ReadSingle());
            }
            Pressed.Clear();
            if ((flags & ButtonsPressed) != 0)
            {
                var count = _in.ReadByte();
                for (var i = 0; i < count; i++)
                {
                    var name = _in.ReadString();
                    if (name.Length > LongestName)
                        throw new InvalidDataException("a button's name is too long");
                    Pressed.Add(name);
                }
            }
            _mouseButtons.CopyTo(input.MouseButtons, 0);
            _padButtons.CopyTo(input.PadButtons, 0);
            _padAxes.CopyTo(input.PadAxes, 0);
            Array.Clear(input.Keys);
            for (var code = 1; code < 256; code++)
            {
                if (_codes[code] == 0)
                    continue;
                var key = code >= ActionCode ? actions.KeyOf((InputAction)(code - ActionCode)) : (Key)code;
                if (key != Key.None)
                    input.Keys[(int)key] |= _codes[code];
            }
        }

        private void ReadBits(byte[] into)
        {
            for (var i = 0; i < into.Length; i++)
            {
                into[i] = _in.ReadByte();
                if (into[i] > (RawInput.Held | RawInput.Pressed | RawInput.Released))
                    throw new InvalidDataException($"a button's state {into[i]} is not one");
            }
        }

        private static float Finite(float value) =>
            float.IsFinite(value) && MathF.Abs(value) < 1e7f ? value : throw new InvalidDataException($"{value} is not a usable number");
    }
}
