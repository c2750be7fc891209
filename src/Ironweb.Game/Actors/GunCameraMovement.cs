using System.Numerics;
using Ironweb.Engine.Input;
using Ironweb.Engine.Objects;

namespace Ironweb.Game.Actors;

/// <summary>
/// Aiming the mounted gun: on the PC with the mouse alone (the first choice in the controls), or by
/// dragging with the left mouse button held; with the turn and look keys and the pad's right stick
/// either way; with the player's look sensitivity and invert-Y, as looking around has them.
/// <para>
/// The angles are kept in the frame of the train the gun rides on (<see cref="Heading"/>): 180 is
/// straight back along the train, and the limits are measured from there. The view is put on them
/// every frame, so it turns with the train on a bending line and never jumps when a drag starts.
/// </para>
/// <para>
/// A mouse movement is a distance: it turns the gun by its length times the sensitivity, whatever
/// the frame rate. The stick's share of the look axes is already a rate times the frame's time.
/// </para>
/// </summary>
public sealed class GunCameraMovement : Component
{
    /// <summary>Degrees the gun turns per look unit of "Mouse X"/"Mouse Y", at the default look sensitivity.</summary>
    public float mouseSensitivity = 1f;
    public Transform Gun_Rotation = null!;
    public float minRotationX = -30f;
    public float maxRotationX = 30f;
    public float minRotationY = 90f;
    public float maxRotationY = 270f;

    /// <summary>Pitch in degrees, positive aiming down.</summary>
    public float xRotation;

    /// <summary>Yaw in degrees from the train's heading (180 aims straight back).</summary>
    public float yRotation = 180f;

    /// <summary>The train the gun rides on; unset, the angles are world angles.</summary>
    public Transform? Heading;

    private bool IsStickAiming() => Input.GetPadAxis(PadAxis.RightX) != 0f || Input.GetPadAxis(PadAxis.RightY) != 0f;

    /// <summary>The train's heading about the vertical, degrees (0 when there is no train).</summary>
    public float HeadingYaw
    {
        get
        {
            if (Heading is null)
                return 0f;
            var forward = Heading.Forward;
            return forward.X == 0f && forward.Z == 0f ? 0f : MathF.Atan2(forward.X, forward.Z) * MathEx.Rad2Deg;
        }
    }

    protected override void OnFrame()
    {
        // A standing clock (the pause) holds the aim where it is.
        if (Clock.DeltaTime > 0f && Aiming())
        {
            var settings = State.PcSettings.Of(Engine);
            var degreesPerUnit = mouseSensitivity * (settings.MouseSensitivity / State.PcSettings.DefaultSensitivity);
            var mouseX = Input.GetAxis(InputState.MouseX);
            var mouseY = Input.GetAxis(InputState.MouseY) * (settings.InvertY ? -1f : 1f);
            xRotation = Math.Clamp(xRotation - (mouseY * degreesPerUnit), minRotationX, maxRotationX);
            yRotation = Math.Clamp(yRotation + (mouseX * degreesPerUnit), minRotationY, maxRotationY);
        }
        Apply();
    }

    private bool Aiming()
    {
        if (Input.Platform == Platform.Handheld)
        {
            if (Input.TouchCount == 0)
                return false;
            var touch = Input.Touches[0];
            return touch.Phase == TouchPhase.Moved && touch.Kind == TouchKind.Direct;
        }
        return State.PcSettings.Of(Engine).Controls.AimGunWithMouse || Input.GetMouseButton(MouseButton.Left) || IsStickAiming() || Input.LookKeysHeld;
    }

    /// <summary>Puts the view on the stored angles, in the train's frame.</summary>
    private void Apply() => Gun_Rotation.Rotation = MathEx.Euler(xRotation, yRotation + HeadingYaw, 0f);

    /// <summary>
    /// Points the view level along a world direction (its heading kept within the yaw limits, which
    /// are measured from the train) and makes that the angles the next drag starts from.
    /// </summary>
    public void AimAlong(Vector3 direction)
    {
        var yaw = (MathF.Atan2(direction.X, direction.Z) * MathEx.Rad2Deg) - HeadingYaw;
        // The limits are read on 0..360, as the default heading (180, straight back) sits in their middle.
        yaw = MathEx.Wrap360(yaw);
        xRotation = Math.Clamp(0f, minRotationX, maxRotationX);
        yRotation = Math.Clamp(yaw, minRotationY, maxRotationY);
        Apply();
    }
}
