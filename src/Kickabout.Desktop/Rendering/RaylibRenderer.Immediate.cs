/*
 * Draws the see-through extras of a camera pass. RenderCamera calls shadows, trails and particles
 * in that order after the meshes, with depth writes off, so meshes can hide them but they do not
 * hide one another. Shadows reuse one uploaded quad, while trails and particles send vertices
 * through _draw. Both of those switch back-face culling off and must restore it before returning.
 */
using System.Numerics;
using Kickabout.Engine.Rendering;
using Raylib_cs;
using EngineColor = Kickabout.Engine.Mathematics.Color;
using Shader = Kickabout.Engine.Rendering.Shader;
using RlColor = Raylib_cs.Color;

namespace Kickabout.Desktop.Rendering;

internal sealed unsafe partial class RaylibRenderer
{
    // Geometry made fresh every frame: blob shadows, trails and particles.

    private void DrawShadows()
    {
        var shadows = _registry.Shadows;
        if (shadows.Count == 0) return;
        if (!_meshes.TryGet(_shadowDisc, out var disc)) return;
        var unlit = _shaders.Get(Shader.Unlit);
        if (!unlit.Valid) return;
        for (int i = 0; i < shadows.Count; i++)
        {
            var shadow = shadows[i];
            if (!shadow.IsActiveAndEnabled) continue;
            float opacity = shadow.CurrentOpacity;
            if (opacity <= 0.001f) continue;
            var p = shadow.Transform.Position;
            float height = MathF.Max(p.Y - shadow.GroundHeight, 0f);
            // The shadow shrinks with height, down to 60% of its diameter at FadeHeight and
            // beyond. Radius 0.5, height 1 and FadeHeight 2 give 1 * (1 - 0.4 * 0.5) = 0.8.
            float size = shadow.Radius * 2f * (1f - 0.4f * Math.Clamp(height / MathF.Max(shadow.FadeHeight, 0.01f), 0f, 1f));
            var color = new RlColor((byte)20, (byte)30, (byte)20, (byte)(Math.Clamp(opacity, 0f, 1f) * 255f));
            // The quad faces -z; lay it flat facing up, just above the ground.
            var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(p.X, shadow.GroundHeight + 0.02f, p.Z);
            _draw.Mesh(disc, unlit.Material, color, _shadowTexture, Mirror.Model(world));
        }
    }

    /// <summary>
    /// Expects eye already mirrored, as view.Position is, because the ribbon is worked out in
    /// raylib's space.
    /// </summary>
    private void DrawTrails(Vector3 eye)
    {
        var trails = _registry.Trails;
        if (trails.Count == 0) return;
        _draw.BackfaceCulling(false);
        for (int i = 0; i < trails.Count; i++)
        {
            var trail = trails[i];
            if (!trail.IsActiveAndEnabled || trail.PointCount == 0) continue;
            // Room for six vertices a segment must be secured before the vertices begin; the count
            // includes one segment to spare.
            _draw.CheckBatchLimit((trail.PointCount + 1) * 6);
            _draw.BeginVertices(TrianglesMode);
            int count = trail.PointCount + 1; // the recorded points and the object itself
            var previous = Mirror.Point(trail.Transform.Position);
            for (int k = 1; k < count; k++)
            {
                // Walks from the object through the highest index down to 0. With three points,
                // count is 4, k reads points 2, 1, 0, and t runs from 0 at the object to 1 at the
                // far end.
                var point = Mirror.Point(trail.GetPoint(count - 1 - k).Position);
                float t0 = (k - 1) / (float)(count - 1), t1 = k / (float)(count - 1);
                var along = point - previous;
                // Too short a step has no usable direction. previous stays where it is, so the
                // next segment bridges the gap instead of leaving a hole.
                if (along.LengthSquared() < 1e-8f) continue;
                var side = Vector3.Cross(along, eye - previous);
                // A segment pointing straight at the eye has no sideways direction, and
                // normalizing a zero vector would give NaN.
                if (side.LengthSquared() < 1e-8f) continue;
                side = Vector3.Normalize(side);
                var a0 = previous + side * (trail.WidthAt(t0) * 0.5f);
                var b0 = previous - side * (trail.WidthAt(t0) * 0.5f);
                var a1 = point + side * (trail.WidthAt(t1) * 0.5f);
                var b1 = point - side * (trail.WidthAt(t1) * 0.5f);
                var c0 = UiPainter.ToRl(trail.ColorAt(t0));
                var c1 = UiPainter.ToRl(trail.ColorAt(t1));
                _draw.Vertex(a0, default, c0, false); _draw.Vertex(b0, default, c0, false); _draw.Vertex(a1, default, c1, false);
                _draw.Vertex(b0, default, c0, false); _draw.Vertex(b1, default, c1, false); _draw.Vertex(a1, default, c1, false);
                previous = point;
            }
            _draw.EndVertices();
        }
        _draw.Flush();
        _draw.BackfaceCulling(true);
    }

    /// <summary>Sparks as soft camera-facing dots added onto the scene; confetti as tumbling flat pieces, brighter when they face the camera.</summary>
    private void DrawParticles(Kickabout.Engine.Core.Transform camera)
    {
        var systems = _registry.ParticleSystems;
        if (systems.Count == 0) return;
        var eye = camera.Position;
        var right = camera.Right;
        var up = camera.Up;
        _draw.BackfaceCulling(false);
        for (int i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            if (!system.IsActiveAndEnabled || system.ParticleCount == 0) continue;
            bool spark = system.Look == ParticleLook.Spark;
            // Sends out earlier vertices before the blend mode and texture change, so they keep
            // the state they were made for.
            _draw.Flush();
            if (spark) _draw.BlendMode(BlendMode.Additive);
            // The radial shadow texture doubles as the soft dot; confetti takes raylib's default
            // white texture, which leaves its colour unchanged.
            _draw.SetTexture(spark ? _shadowTexture.Id : Rlgl.GetTextureIdDefault());
            _draw.CheckBatchLimit(system.ParticleCount * 4);
            _draw.BeginVertices(QuadsMode);
            for (int k = 0; k < system.ParticleCount; k++)
            {
                ref readonly var p = ref system.GetParticle(k);
                float half = p.Size * 0.5f;
                Vector3 a, b;
                float shade = 1f;
                if (spark)
                {
                    a = right * half;
                    b = up * half;
                }
                else
                {
                    // CreateFromAxisAngle needs a unit-length axis. The piece is Size long and 0.6
                    // * Size wide.
                    var turn = Quaternion.CreateFromAxisAngle(p.Axis, p.Angle);
                    a = Vector3.Transform(Vector3.UnitX, turn) * half;
                    b = Vector3.Transform(Vector3.UnitZ, turn) * (half * 0.6f);
                    var normal = Vector3.Normalize(Vector3.Cross(a, b));
                    var toEye = eye - p.Position;
                    // Runs from 0.55 edge-on to 1 face-on; Abs lights both sides alike, and the
                    // small floor avoids dividing by zero when the eye is at the particle.
                    shade = 0.55f + 0.45f * MathF.Abs(Vector3.Dot(normal, toEye / MathF.Max(toEye.Length(), 1e-4f)));
                }
                var c = p.Color;
                // Shade darkens the colour only, while Fade acts on alpha only.
                var color = UiPainter.ToRl(new EngineColor(c.R * shade, c.G * shade, c.B * shade, c.A * p.Fade));
                QuadVertex(p.Position - a - b, 0f, 0f, color);
                QuadVertex(p.Position - a + b, 0f, 1f, color);
                QuadVertex(p.Position + a + b, 1f, 1f, color);
                QuadVertex(p.Position + a - b, 1f, 0f, color);
            }
            _draw.EndVertices();
            // Must come before the texture and blend mode are reset, or these particles would be
            // drawn with the wrong state.
            _draw.Flush();
            _draw.SetTexture(0);
            if (spark) _draw.BlendMode(null);
        }
        _draw.BackfaceCulling(true);
    }

    private const int QuadsMode = 0x0007; // RL_QUADS

    /// <summary>
    /// Particle corners stay in world space until here, so callers must not mirror them first.
    /// </summary>
    private void QuadVertex(Vector3 world, float u, float v, RlColor c) => _draw.Vertex(Mirror.Point(world), new Vector2(u, v), c, textured: true);
}
