/*
 * Pictures one object outside the camera passes: DrawObjectInto gathers world bounds, places a
 * camera around their bounding sphere, then draws through the same DrawWith, mesh cache and shader
 * slots as a frame. It overwrites the shared light fields, which ReadLight fills again at the next
 * camera pass.
 */
using System.Numerics;
using Kickabout.Engine.Core;
using Kickabout.Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Kickabout.Desktop.Rendering;

internal sealed unsafe partial class RaylibRenderer
{
    /// <summary>
    /// Draws the meshes of <paramref name="root"/> and everything below it into
    /// <paramref name="target"/>, framed from the front-left above, lit by a fixed light, on a
    /// clear background: a tool's picture of a template, hidden parts included (a coin hides
    /// itself until shown), parts kept far below left out (a lane's parked cars). An object
    /// without meshes (an out-of-field volume) shows its box colliders as tinted boxes. Call
    /// between frames.
    /// </summary>
    public void DrawObjectInto(SceneObject root, RenderTexture2D target, float fieldOfView = 30f)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, includeInactive: true);
        // Measured from the root's own height: with the root at y = 5, a part at -16 is dropped
        // and one at -15 stays.
        renderers.RemoveAll(r => r.Transform.Position.Y < root.Transform.Position.Y - 20f);
        var boxes = new List<Kickabout.Engine.Physics.BoxCollider>();
        if (renderers.Count == 0) root.GetComponentsInChildren(boxes, includeInactive: true);
        // Inverted infinities let the first corner replace both bounds. If no corner is found,
        // min.X stays above max.X and the target is only cleared.
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        foreach (var b in boxes)
        {
            var world = b.Transform.LocalToWorldMatrix;
            for (int i = 0; i < 8; i++)
            {
                // The three low bits of i pick the corner: i = 5 (binary 101) gives +x, -y, +z.
                // Each corner is transformed separately because a rotated box reaches further
                // along the world axes.
                var corner = b.Center + new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f) * b.Size;
                var p = Vector3.Transform(corner, world);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        foreach (var r in renderers)
        {
            if (r.Filter?.SharedMesh is not { VertexCount: > 0 } mesh) continue;
            var world = r.Transform.LocalToWorldMatrix;
            for (int i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X, (i & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y, (i & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                var p = Vector3.Transform(corner, world);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        if (min.X <= max.X)
        {
            var centre = (min + max) / 2f;
            // The floor keeps a tiny object from pulling the camera almost onto it.
            float radius = MathF.Max(Vector3.Distance(min, max) / 2f, 0.2f);
            // A sphere touches the edges of the view at radius / sin(half the angle); the extra 5%
            // is margin. Radius 1 at 30 degrees gives 1 / 0.2588 * 1.05, about 4.06.
            float distance = radius / MathF.Sin(fieldOfView * 0.5f * MathF.PI / 180f) * 1.05f;
            var eye = centre + Vector3.Normalize(new Vector3(-0.55f, 0.75f, -1f)) * distance;
            var view = new Camera3D(Mirror.Point(eye), Mirror.Point(centre), new Vector3(0, 1, 0), fieldOfView, CameraProjection.Perspective);
            // Set before BeginMode3D, which builds its projection from these planes. For radius 1
            // at 30 degrees they lie at about 2.06 and 6.06.
            Rlgl.SetClipPlanes(MathF.Max(distance - radius * 2f, 0.05f), distance + radius * 2f);
            Raylib.BeginMode3D(view);
            // A new pass number makes ShareLight send the light below; a shader that already had
            // the last camera's light would otherwise keep it.
            _lightPass++;
            _lightDirection = Vector3.Normalize(Mirror.Point(new Vector3(0.35f, -1f, 0.55f)));
            _lightColor = new Vector3(0.8f, 0.78f, 0.72f);
            _ambientColor = new Vector3(0.55f, 0.58f, 0.62f);
            if (boxes.Count > 0)
            {
                // One axis-aligned box spans the joint bounds of the colliders. Mirroring moves
                // its centre but leaves its size alone.
                var size = max - min;
                var mid = Mirror.Point((min + max) / 2f);
                Raylib.DrawCube(mid, size.X, size.Y, size.Z, new RlColor(232, 112, 92, 255));
                Raylib.DrawCubeWires(mid, size.X, size.Y, size.Z, new RlColor(120, 40, 30, 255));
            }
            foreach (var r in renderers)
            {
                if (r.Filter?.SharedMesh is not { } mesh || !_meshes.TryGet(mesh, out var gpu)) continue;
                var material = r.SharedMaterial ?? _defaultMaterial;
                if (material.Transparent) Rlgl.EnableColorBlend();
                DrawWith(gpu, material, Mirror.Model(r.Transform.LocalToWorldMatrix));
            }
            Rlgl.DrawRenderBatchActive();
            Raylib.EndMode3D();
        }
        Raylib.EndTextureMode();
    }
}
