using System.Numerics;

namespace Kickabout.Desktop.Rendering;

/// <summary>
/// The world is left-handed (+x right, +y up, +z forward); raylib is right-handed. Mirroring z at
/// the boundary keeps every game computation as it is and shows +x on the right.
/// </summary>
internal static class Mirror
{
    private static readonly Matrix4x4 Flip = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>A world matrix (row-vector) as raylib's model matrix: mirrored and in raylib's (transposed) layout.</summary>
    public static Matrix4x4 Model(Matrix4x4 world) => Matrix4x4.Transpose(Flip * world * Flip);
}
