namespace Kickabout.Engine.Rendering;

/// <summary>The built-in meshes. Sizes: cube 1, sphere diameter 1, capsule and cylinder 1 wide and 2 tall, plane 10 x 10 facing +y, quad 1 x 1 facing -z.</summary>
public enum MeshShape
{
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Quad,
}
