using Ironweb.Engine.Input;
using Ironweb.Engine.Objects;

namespace Ironweb.Game.Actors;

/// <summary>Aiming the mounted gun by dragging: on the PC, with the left mouse button held.</summary>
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
        else
        {
            Log.Info("//// pc   //////");
            if (!Input.GetMouseButton(MouseButton.Left))
                return;
        }
        var mouseX = Input.GetAxis(InputState.MouseX);
        var mouseY = Input.GetAxis(InputState.MouseY);
        xRotation = Math.Clamp(xRotation - (mouseY * mouseSensitivity * Clock.DeltaTime), minRotationX, maxRotationX);
        yRotation = Math.Clamp(yRotation + (mouseX * mouseSensitivity * Clock.DeltaTime), minRotationY, maxRotationY);
        Gun_Rotation.Rotation = MathEx.Euler(xRotation, yRotation, 0f);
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
