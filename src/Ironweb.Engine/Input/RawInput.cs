using System.Numerics;

namespace Ironweb.Engine.Input;

/// <summary>
/// One frame's input as the host fed it, before the engine turned it into the frame's state: for
/// each key, mouse button and pad button whether it is held, went down and came up since the last
/// frame; the pad's axes; the mouse's movement, position and wheel. A replay keeps these per frame
/// and puts them back in place of the host's (<see cref="InputState.Capture"/>,
/// <see cref="InputState.Replace"/>). Touches and screen-fed axes are not kept: nothing on the
/// desktop makes them.
/// </summary>
public sealed class RawInput
{
    public const byte Held = 1;
    public const byte Pressed = 2;
    public const byte Released = 4;

    public static readonly int KeyCount = Enum.GetValues<Key>().Length;
    public const int MouseButtonCount = 3;
    public static readonly int PadButtonCount = Enum.GetValues<PadButton>().Length;
    public static readonly int PadAxisCount = Enum.GetValues<PadAxis>().Length;

    /// <summary>Per key, <see cref="Held"/> | <see cref="Pressed"/> | <see cref="Released"/>.</summary>
    public byte[] Keys { get; } = new byte[KeyCount];

    /// <summary>Per mouse button, the same bits as <see cref="Keys"/>.</summary>
    public byte[] MouseButtons { get; } = new byte[MouseButtonCount];

    /// <summary>Per pad button, <see cref="Held"/> | <see cref="Pressed"/>.</summary>
    public byte[] PadButtons { get; } = new byte[PadButtonCount];

    public float[] PadAxes { get; } = new float[PadAxisCount];

    public Vector2 MouseDelta { get; set; }

    public Vector2 MousePosition { get; set; }

    public float MouseWheel { get; set; }

    public void CopyTo(RawInput other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Keys.CopyTo(other.Keys, 0);
        MouseButtons.CopyTo(other.MouseButtons, 0);
        PadButtons.CopyTo(other.PadButtons, 0);
        PadAxes.CopyTo(other.PadAxes, 0);
        other.MouseDelta = MouseDelta;
        other.MousePosition = MousePosition;
        other.MouseWheel = MouseWheel;
    }

    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(MouseButtons);
        Array.Clear(PadButtons);
        Array.Clear(PadAxes);
        MouseDelta = Vector2.Zero;
        MousePosition = Vector2.Zero;
        MouseWheel = 0f;
    }
}

/// <summary>Something that looks at (or stands in for) the host's input at the start of every frame, before the engine reads it.</summary>
public interface IInputTap
{
    void BeforeFrameRead(InputState input);
}
