using System.Numerics;
using RlMesh = Raylib_cs.Mesh;

namespace Kickabout.Desktop.Rendering;

/// <summary>
/// A merged mesh on the GPU with its bounding sphere, for culling: still scenery's batches (in the
/// world) and a moving body's plain parts (in the body's space) both keep one.
/// </summary>
internal abstract class UploadedMergedMesh
{
    /// <summary>The uploaded mesh; valid while <see cref="IsLoaded"/>.</summary>
    public RlMesh Mesh;

    public bool IsLoaded { get; private set; }

    /// <summary>Centre of the bounding sphere, in the space the mesh was merged in.</summary>
    public Vector3 Centre { get; private set; }

    public float Radius { get; private set; }

    public void Set(RlMesh mesh, Vector3 centre, float radius)
    {
        Mesh = mesh;
        Centre = centre;
        Radius = radius;
        IsLoaded = true;
    }

    public void Unload()
    {
        if (!IsLoaded) return;
        Raylib_cs.Raylib.UnloadMesh(Mesh);
        IsLoaded = false;
    }
}
