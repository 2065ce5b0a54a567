namespace Breadcrumb.Engine.Rendering;

/// <summary>
/// The meshes every renderer can draw without a model file. Each fits a unit cube centred on its
/// object (box 1×1×1; sphere of diameter 1; cylinder and capsule 1 high and 1 across, along y;
/// plane 1×1 in x/z facing +y; quad 1×1 in x/y facing −z, toward a camera that looks along +z).
/// </summary>
public enum BuiltinMesh
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Quad,
}
