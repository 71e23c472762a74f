namespace Kickabout.Engine.Rendering;

/// <summary>
/// The built-in meshes. Sizes: cube 1, sphere diameter 1, capsule and cylinder 1 wide and 2 tall,
/// plane 10 x 10 facing +y, quad 1 x 1 facing -z; cone and pyramid (four sides) 1 wide with the
/// base at y = -0.5 and the tip at +0.5; dome a sphere of diameter 1 seen from inside (a sky).
/// </summary>
public enum MeshShape
{
    /// <summary>A cube of edge 1.</summary>
    Cube,
    /// <summary>A sphere of diameter 1.</summary>
    Sphere,
    /// <summary>A capsule 1 wide and 2 tall, along y.</summary>
    Capsule,
    /// <summary>A cylinder 1 wide and 2 tall, along y.</summary>
    Cylinder,
    /// <summary>A 10 x 10 square facing +y.</summary>
    Plane,
    /// <summary>A 1 x 1 square facing -z.</summary>
    Quad,
    /// <summary>A cone 1 wide and 1 tall, tip up.</summary>
    Cone,
    /// <summary>A four-sided pyramid 1 wide and 1 tall, tip up.</summary>
    Pyramid,
    /// <summary>A sphere of diameter 1 seen from inside (a sky).</summary>
    Dome,
}
