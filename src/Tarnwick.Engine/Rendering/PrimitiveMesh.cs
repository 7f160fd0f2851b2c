namespace Tarnwick.Engine.Rendering;

/// <summary>
/// The built-in shapes, each a unit shape centred on its object and sized by the object's scale:
/// Cube 1×1×1; Sphere diameter 1; Cylinder and Capsule diameter 1 and height 2 along Y (the capsule's
/// caps inside that height); Plane 1×1 on XZ facing +Y; Cone base diameter 1, height 1 along Y, base at
/// y = -0.5 and tip at +0.5; Quad 1×1 on XY facing +Z (a billboard or a sign).
/// </summary>
public enum PrimitiveMesh
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Cone,
    Quad,
}
