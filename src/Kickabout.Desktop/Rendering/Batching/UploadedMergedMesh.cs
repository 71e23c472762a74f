using System.Numerics;
using RlMesh = Raylib_cs.Mesh;

namespace Kickabout.Desktop.Rendering.Batching;

/// <summary>
/// A merged mesh on the GPU with its bounding sphere, for culling: still scenery's batches (in the
/// world) and a moving body's plain parts (in the body's space) both keep one.
/// </summary>
internal abstract class UploadedMergedMesh
{
    /// <summary>The uploaded mesh; valid while <see cref="IsLoaded"/>.</summary>
    public RlMesh Mesh;

    public bool IsLoaded { get; private set; }

    /// <summary>The same, merged from its parts' low-detail meshes; valid while <see cref="HasLowDetail"/>.</summary>
    public RlMesh LowDetailMesh;

    /// <summary>True when some part has a low-detail version and <see cref="LowDetailMesh"/> holds them.</summary>
    public bool HasLowDetail { get; private set; }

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

    /// <summary>Sets <see cref="LowDetailMesh"/>; call after <see cref="Set"/>.</summary>
    public void SetLowDetail(RlMesh mesh)
    {
        LowDetailMesh = mesh;
        HasLowDetail = true;
    }

    public void Unload()
    {
        if (HasLowDetail)
        {
            Raylib_cs.Raylib.UnloadMesh(LowDetailMesh);
            HasLowDetail = false;
        }
        if (!IsLoaded) return;
        Raylib_cs.Raylib.UnloadMesh(Mesh);
        IsLoaded = false;
    }
}
