using System.Numerics;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.Rendering;

/// <summary>One source of <see cref="Mesh.Combine"/>: a mesh and the matrix (row-vector, as <see cref="Transform.LocalToWorldMatrix"/>) that places it.</summary>
public readonly record struct MeshCombineEntry(Mesh Mesh, Matrix4x4 Transform);
