namespace Velmora.Engine.Rendering;

/// <summary>
/// The built-in meshes, all of unit size centred on the object's origin: a 1×1×1 box, a sphere and an upright
/// cylinder of diameter 1 and height 1, and a 1×1 plane lying in XZ facing up.
/// </summary>
public enum PrimitiveMesh
{
    Box,
    Sphere,
    Cylinder,
    Plane,
}
