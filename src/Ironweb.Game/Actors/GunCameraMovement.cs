using Ironweb.Engine.Input;
using Ironweb.Engine.Objects;

namespace Ironweb.Game.Actors;

/// <summary>
/// Aiming the mounted gun: on the PC by dragging with the left mouse button held, or with the pad's
/// right stick; with the player's look sensitivity and invert-Y, as looking around has them.
/// </summary>
public sealed class GunCameraMovement : Component
{
    public float mouseSensitivity = 200f;
    public Transform Gun_Rotation = null!;
    public float minRotationX = -30f;
    public float maxRotationX = 30f;
    public float minRotationY = 90f;
    public float maxRotationY = 270f;
    public float xRotation;
    public float yRotation = 180f;

    /// <summary>
    /// What the yaw and its limits are measured from (the train the gun rides on), so the gun's arc
    /// turns with the train on a bending line; unset, they are world angles.
    /// </summary>
    public Transform? Heading;

    private bool IsStickAiming() => Input.GetPadAxis(PadAxis.RightX) != 0f || Input.GetPadAxis(PadAxis.RightY) != 0f;

    protected override void OnFrame()
    {
        if (Input.Platform == Platform.Handheld)
        {
            if (Input.TouchCount == 0)
                return;
            var touch = Input.Touches[0];
            if (touch.Phase != TouchPhase.Moved || touch.Kind != TouchKind.Direct)
                return;
        }
        else if (!Input.GetMouseButton(MouseButton.Left) && !IsStickAiming())
        {
            return;
        }
        var settings = State.PcSettings.Of(Engine);
        // The drag rate was tuned at the default sensitivity; the player's sensitivity scales it.
        var rate = mouseSensitivity * (settings.MouseSensitivity / State.PcSettings.DefaultSensitivity);
        var mouseX = Input.GetAxis(InputState.MouseX);
        var mouseY = Input.GetAxis(InputState.MouseY) * (settings.InvertY ? -1f : 1f);
        xRotation = Math.Clamp(xRotation - (mouseY * rate * Clock.DeltaTime), minRotationX, maxRotationX);
        yRotation = Math.Clamp(yRotation + (mouseX * rate * Clock.DeltaTime), minRotationY, maxRotationY);
        var headingYaw = Heading is null ? 0f : Heading.EulerAngles.Y;
        Gun_Rotation.Rotation = MathEx.Euler(xRotation, yRotation + headingYaw, 0f);
    }

    /// <summary>
    /// Points the view level along a world direction (its heading kept within the yaw limits) and
    /// makes that the angles the next drag starts from, so the first drag turns smoothly from it.
    /// </summary>
    public void AimAlong(System.Numerics.Vector3 direction)
    {
        var yaw = MathF.Atan2(direction.X, direction.Z) * MathEx.Rad2Deg;
        // The limits are read on 0..360, as the default heading (180, straight back) sits in their middle.
        yaw = ((yaw % 360f) + 360f) % 360f;
        xRotation = Math.Clamp(0f, minRotationX, maxRotationX);
        yRotation = Math.Clamp(yaw, minRotationY, maxRotationY);
        Gun_Rotation.Rotation = MathEx.Euler(xRotation, yRotation, 0f);
    }
}
