using System.Numerics;
using Ironweb.Engine.Input;
using Ironweb.Engine.Objects;

namespace Ironweb.Game.Actors;

/// <summary>Turns a camera (or its pivot) by the look axes, with an optional constant spin.</summary>
public sealed class TPPCamera : Component
{
    public float rotationSpeed = 1f;
    public Vector3 rotaion;
    public float mouseX;
    public float mouseY;

    protected override void OnAfterFrame()
    {
        CameraController();
        Transform.Rotate(rotaion * rotationSpeed * Clock.DeltaTime);
    }

    public void CameraController()
    {
        mouseX = Input.GetAxis(InputState.MouseX) * rotationSpeed;
        mouseY = Input.GetAxis(InputState.MouseY) * rotationSpeed;
        // About the world's up axis by -mouseX, then the world's right axis by mouseY, through the object's own position.
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -mouseX * MathEx.Deg2Rad) * Transform.Rotation;
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, mouseY * MathEx.Deg2Rad) * Transform.Rotation;
    }
}
