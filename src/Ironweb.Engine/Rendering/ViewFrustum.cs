using System.Numerics;

namespace Ironweb.Engine.Rendering;

/// <summary>
/// The part of the world a camera sees: a pyramid from the near to the far distance, opening with
/// the field of view. Tested against bounding spheres; a sphere that touches it counts as seen, so
/// nothing pops out while a sliver of it is still on screen.
/// </summary>
public readonly struct ViewFrustum
{
    private readonly Vector3 _position;
    private readonly Vector3 _right;
    private readonly Vector3 _up;
    private readonly Vector3 _forward;
    private readonly float _near;
    private readonly float _far;
    private readonly float _tanX;
    private readonly float _tanY;
    private readonly float _spanX;
    private readonly float _spanY;

    /// <param name="aspect">Width over height of the picture.</param>
    /// <param name="drawDistance">Nothing farther than this is drawn, even when the camera reaches farther.</param>
    public ViewFrustum(Camera camera, float aspect, float drawDistance = float.PositiveInfinity)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var rotation = camera.Transform.Rotation;
        _position = camera.Transform.Position;
        _right = Vector3.Transform(Vector3.UnitX, rotation);
        _up = Vector3.Transform(Vector3.UnitY, rotation);
        _forward = Vector3.Transform(Vector3.UnitZ, rotation);
        _near = camera.Near;
        _far = MathF.Min(camera.Far, drawDistance);
        _tanY = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        _tanX = _tanY * (aspect > 0f ? aspect : 1f);
        // The side planes' normals are (1, 0, -tan) scaled to unit length.
        _spanX = MathF.Sqrt(1f + (_tanX * _tanX));
        _spanY = MathF.Sqrt(1f + (_tanY * _tanY));
    }

    /// <summary>Whether any part of the sphere can be on screen.</summary>
    public bool Touches(Vector3 centre, float radius)
    {
        var d = centre - _position;
        var z = Vector3.Dot(d, _forward);
        if (z < _near - radius || z > _far + radius)
            return false;
        var x = MathF.Abs(Vector3.Dot(d, _right));
        if ((x - (z * _tanX)) / _spanX > radius)
            return false;
        var y = MathF.Abs(Vector3.Dot(d, _up));
        return (y - (z * _tanY)) / _spanY <= radius;
    }
}
