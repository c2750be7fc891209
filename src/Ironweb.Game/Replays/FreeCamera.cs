using System.Numerics;
using Ironweb.Engine.Input;
using Ironweb.Engine.Objects;
using Ironweb.Engine.Rendering;

namespace Ironweb.Game.Replays;

/// <summary>
/// A spectator's camera for a watched replay, flown by the one who watches: the walk keys (or the
/// left stick) move it along the view, Q and E (or the triggers) lower and raise it, the turn and
/// look keys, the right stick or the mouse with a button held turn it; Shift (or the left stick
/// pressed) goes faster. It lives in the watcher's engine, on an object that is never shown there,
/// and is lent to the watched engine as its <see cref="Ironweb.Engine.Hosting.GameEngine.Spectator"/>,
/// which only the picture reads: the watched play is the same with it as without.
/// </summary>
public sealed class FreeCamera : Component
{
    public const float MetresPerSecond = 9f;
    public const float FastFactor = 3.5f;
    public const float DegreesPerSecond = 90f;
    public const float DegreesPerMousePixel = 0.2f;
    private const float MostPitch = 85f;

    private float _yaw;
    private float _pitch;

    private Camera? _view;

    /// <summary>The camera the watched picture is drawn from while the free camera flies (made with the first look; its object is never shown, so no hook of it runs).</summary>
    public Camera View => _view ??= Object.GetComponent<Camera>() ?? Object.AddComponent<Camera>();

    /// <summary>Takes the place and the field of view of <paramref name="from"/> (the watched play's camera), level with the ground.</summary>
    public void StartFrom(Camera? from)
    {
        if (from is null)
            return;
        var forward = Vector3.Transform(Vector3.UnitZ, from.Transform.Rotation);
        _yaw = MathF.Atan2(forward.X, forward.Z) * MathEx.Rad2Deg;
        _pitch = Math.Clamp(-MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * MathEx.Rad2Deg, -MostPitch, MostPitch);
        View.FieldOfView = from.FieldOfView;
        View.Near = from.Near;
        View.Far = from.Far;
        View.ClearColor = from.ClearColor;
        Transform.Position = from.Transform.Position;
        Apply();
    }

    /// <summary>Flies the camera by a frame of the watcher's input (real seconds).</summary>
    public void Fly(InputState input, float seconds, bool pointerFree)
    {
        ArgumentNullException.ThrowIfNull(input);
        var turn = Axis(input, InputAction.TurnRight, InputAction.TurnLeft) + input.GetPadAxis(PadAxis.RightX);
        var look = Axis(input, InputAction.LookDown, InputAction.LookUp) + input.GetPadAxis(PadAxis.RightY);
        _yaw += Dead(turn) * DegreesPerSecond * seconds;
        _pitch += Dead(look) * DegreesPerSecond * seconds;
        if (pointerFree && (input.GetMouseButton(MouseButton.Right) || input.GetMouseButton(MouseButton.Left)))
        {
            _yaw += input.MouseDelta.X * DegreesPerMousePixel;
            _pitch += input.MouseDelta.Y * DegreesPerMousePixel;
        }
        _pitch = Math.Clamp(_pitch, -MostPitch, MostPitch);
        Apply();

        var ahead = Axis(input, InputAction.MoveForward, InputAction.MoveBack) - input.GetPadAxis(PadAxis.LeftY);
        var side = Axis(input, InputAction.MoveRight, InputAction.MoveLeft) + input.GetPadAxis(PadAxis.LeftX);
        var rise = (input.GetKey(Key.E) ? 1f : 0f) - (input.GetKey(Key.Q) ? 1f : 0f)
            + input.GetPadAxis(PadAxis.RightTrigger) - input.GetPadAxis(PadAxis.LeftTrigger);
        var fast = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) || input.GetPadButton(PadButton.LeftStick);
        var rotation = Transform.Rotation;
        var move = (Vector3.Transform(Vector3.UnitZ, rotation) * Dead(ahead)) + (Vector3.Transform(Vector3.UnitX, rotation) * Dead(side)) + (Vector3.UnitY * Dead(rise));
        if (move.LengthSquared() > 1f)
            move = Vector3.Normalize(move);
        Transform.Position += move * MetresPerSecond * (fast ? FastFactor : 1f) * seconds;
    }

    private void Apply() => Transform.Rotation = Quaternion.CreateFromYawPitchRoll(_yaw * MathEx.Deg2Rad, _pitch * MathEx.Deg2Rad, 0f);

    private static float Axis(InputState input, InputAction positive, InputAction negative) =>
        (input.GetKey(input.Actions.KeyOf(positive)) ? 1f : 0f) - (input.GetKey(input.Actions.KeyOf(negative)) ? 1f : 0f);

    private static float Dead(float value) => MathF.Abs(value) < InputState.StickDeadZone ? 0f : Math.Clamp(value, -1f, 1f);
}
