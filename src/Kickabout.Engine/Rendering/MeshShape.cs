namespace Kickabout.Engine.Rendering;

/// <summary>
/// The built-in meshes. Sizes: cube 1, sphere diameter 1, capsule and cylinder 1 wide and 2 tall,
/// plane 10 x 10 facing +y, quad 1 x 1 facing -z; cone and pyramid (four sides) 1 wide with the
/// base at y = -0.5 and the tip at +0.5; dome a sphere of diameter 1 seen from inside (a sky).
/// </summary>
public enum MeshShape
{
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Quad,
    Cone,
    Pyramid,
    Dome,
}
