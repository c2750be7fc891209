namespace Ironweb.Engine.Rendering;

/// <summary>
/// The built-in meshes. Each is unit-sized and centred on its object: a 1x1x1 box, a cylinder and a
/// cone of diameter 1 and height 1 along Y, a sphere of diameter 1, and a 1x1 plane in XZ facing +Y.
/// The object's scale gives the size. <see cref="Custom"/> draws the renderer's own <see cref="MeshData"/>.
/// </summary>
public enum MeshShape
{
    Box,
    Cylinder,
    Sphere,
    Cone,
    Plane,
    Custom,
}
