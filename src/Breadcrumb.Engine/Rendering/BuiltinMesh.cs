namespace Breadcrumb.Engine.Rendering;

/// <summary>
/// The meshes every renderer can draw without a model file, centred on their object: box 1×1×1;
/// sphere of diameter 1; cylinder and capsule 2 high and 1 across, along y (like the default
/// capsule collider); plane 1×1 in x/z facing +y; quad 1×1 in x/y facing −z, toward a camera
/// that looks along +z.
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
