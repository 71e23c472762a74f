using System.Numerics;
using RlMesh = Raylib_cs.Mesh;

namespace Kickabout.Desktop.Rendering;

/// <summary>
/// Writes one vertex into a raylib mesh in raylib's conventions: z mirrored (raylib's world is
/// right-handed, ours left-handed) and v flipped (our uv has v growing upward; images load top
/// row first).
/// </summary>
internal static unsafe class RaylibVertex
{
    public static void Write(ref RlMesh mesh, int v, Vector3 position, Vector3 normal, Vector2 uv, Vector2 uv2)
    {
        mesh.Vertices[v * 3] = position.X;
        mesh.Vertices[v * 3 + 1] = position.Y;
        mesh.Vertices[v * 3 + 2] = -position.Z;
        mesh.Normals[v * 3] = normal.X;
        mesh.Normals[v * 3 + 1] = normal.Y;
        mesh.Normals[v * 3 + 2] = -normal.Z;
        mesh.TexCoords[v * 2] = uv.X;
        mesh.TexCoords[v * 2 + 1] = 1f - uv.Y;
        mesh.TexCoords2[v * 2] = uv2.X;
        mesh.TexCoords2[v * 2 + 1] = 1f - uv2.Y;
    }
}
