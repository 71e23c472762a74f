using System.Numerics;
using Kickabout.Engine.Core;
using Kickabout.Engine.Mathematics;
using Kickabout.Engine.Rendering;

namespace Kickabout.Game.Scripts.Gameplay;

/// <summary>
/// Keeps the ball in sight: every frame, just before it is drawn (when the camera and every figure
/// have taken their places), each wall, block, car or figure that stands between the camera and
/// the ball (on the line to its centre or to points round it) is drawn see-through, at once,
/// and fades back once the ball is clear of it. A faded mesh draws with a transparent copy of its
/// material, kept for the scene; the ground, the scenery baked into one mesh and what is
/// see-through already are left alone. perf: the copies of the meshes the pitch holds are made in
/// the ball's first frame (the scene's load), so that nothing is made when one first covers the
/// ball; only a mesh made later gets its copy then.
/// </summary>
public sealed class BallSeeThrough : Behaviour, IFrameSystem
{
    /// <summary>How much of a mesh in front of the ball still shows (its colour's alpha is multiplied by this).</summary>
    public float alpha = 0.5f;

    /// <summary>The share of the way back to opaque that a mesh goes each frame once the ball is clear of it.</summary>
    public float fadeBack = 0.15f;

    /// <summary>Meshes larger than this (the radius round them, world units) are the ground, never faded.</summary>
    public float largest = 40f;

    /// <summary>Meshes of more triangles than this are scenery baked into one (a whole world's), never faded.</summary>
    public int mostTriangles = 600;

    /// <summary>The ball's radius.</summary>
    public float radius = 0.3f;

    /// <summary>
    /// How far round the ball the lines of sight are drawn (to its centre and to four points this far
    /// out): wider than the ball, since figures and the camera still move after this looks.
    /// </summary>
    public float margin = 0.8f;

    private sealed class Fade
    {
        public Material Original = null!;
        public Material Copy = null!;
        public float Alpha = 1f;
        public bool Covering;
    }

    private readonly Dictionary<MeshRenderer, Fade> _fades = new(256);
    private readonly List<MeshRenderer> _clear = new(16);

    /// <summary>Whether <paramref name="renderer"/> is drawn see-through now because it stands in front of the ball.</summary>
    public bool ShowsThrough(MeshRenderer renderer) =>
        _fades.TryGetValue(renderer, out var fade) && ReferenceEquals(renderer.SharedMaterial, fade.Copy) && fade.Alpha <= alpha + 1e-3f;

    /// <summary>The material <paramref name="renderer"/> was authored with, whether or not it is faded now.</summary>
    public Material? AuthoredMaterial(MeshRenderer renderer) =>
        _fades.TryGetValue(renderer, out var fade) && ReferenceEquals(renderer.SharedMaterial, fade.Copy) ? fade.Original : renderer.SharedMaterial;

    protected override void OnEnabled() => Runtime.AddSystemFirst(FrameStage.Render, this);

    protected override void OnFirstFrame()
    {
        // Those switched off now too: the cars a lane keeps parked come out in play.
        var renderers = new List<MeshRenderer>();
        Runtime.FindAll(renderers, includeInactive: true);
        foreach (var r in renderers)
        {
            if (r.SharedMaterial is { Transparent: true } || r.Transform.IsChildOf(Transform) || !Fadeable(r, out _)) continue;
            Faded(r);
        }
    }

    protected override void OnDisabled() => Runtime.RemoveSystem(FrameStage.Render, this);

    /// <inheritdoc/>
    public void RunStage(FrameStage stage)
    {
        if (Camera.Primary is not { } camera) return;
        var eye = camera.Transform.Position;
        var ball = Transform.Position;
        foreach (var fade in _fades.Values) fade.Covering = false;

        // The centre and four points round it, as the camera sees the ball.
        var toEye = eye - ball;
        float distance = toEye.Length();
        if (distance < 1e-3f) return;
        var view = toEye / distance;
        var side = Vector3.Cross(Vector3.UnitY, view);
        side = side.LengthSquared() > 1e-6f ? Vector3.Normalize(side) * margin : Vector3.UnitX * margin;
        var up = Vector3.Normalize(Vector3.Cross(view, side)) * margin;
        var near = ball + view * radius;

        var renderers = RenderRegistry.Of(Runtime).MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var material = r.SharedMaterial;
            bool ours = _fades.TryGetValue(r, out var fade) && ReferenceEquals(material, fade!.Copy);
            if ((!ours && material is { Transparent: true }) || !r.SceneObject.ActiveInHierarchy || r.Transform.IsChildOf(Transform)) continue;
            if (!MayCross(r, eye, ball)) continue;
            if (!SightLine.Crosses(r, eye, near) && !SightLine.Crosses(r, eye, ball + side) && !SightLine.Crosses(r, eye, ball - side)
                && !SightLine.Crosses(r, eye, ball + up) && !SightLine.Crosses(r, eye, ball - up)) continue;
            if (fade is null || !ours)
            {
                fade = Faded(r);
                if (fade is null) continue;
            }
            fade.Covering = true;
        }

        foreach (var (r, fade) in _fades)
        {
            if (r.IsDestroyed)
            {
                _clear.Add(r);
                continue;
            }
            // In front of the ball it turns see-through at once; clear of it, it comes back gently.
            fade.Alpha = fade.Covering ? alpha : fade.Alpha + (1f - fade.Alpha) * fadeBack;
            if (!fade.Covering && fade.Alpha > 0.98f)
            {
                if (ReferenceEquals(r.SharedMaterial, fade.Copy)) r.SharedMaterial = fade.Original;
                fade.Alpha = 1f;
                continue;
            }
            var c = fade.Original.Color;
            fade.Copy.Color = new Color(c.R, c.G, c.B, c.A * fade.Alpha);
            if (!ReferenceEquals(r.SharedMaterial, fade.Copy)) r.SharedMaterial = fade.Copy;
        }
        foreach (var r in _clear) _fades.Remove(r);
        _clear.Clear();
    }

    protected override void OnDestroyed()
    {
        Runtime.RemoveSystem(FrameStage.Render, this);
        // Whatever outlives the ball is drawn as it was authored.
        foreach (var (r, fade) in _fades)
            if (!r.IsDestroyed && ReferenceEquals(r.SharedMaterial, fade.Copy)) r.SharedMaterial = fade.Original;
        _fades.Clear();
    }

    /// <summary>The renderer's fade, with its see-through copy made the first time (null for a mesh that is never faded).</summary>
    private Fade? Faded(MeshRenderer r)
    {
        if (_fades.TryGetValue(r, out var fade))
        {
            // The material was changed since it was faded: fade the new one.
            if (!ReferenceEquals(r.SharedMaterial, fade.Copy) && r.SharedMaterial is { } changed) fade.Original = changed;
            fade.Copy.Shader = fade.Original.Shader;
            fade.Copy.Texture = fade.Original.Texture;
            return fade;
        }
        var original = r.SharedMaterial ?? new Material();
        fade = new Fade { Original = original, Copy = new Material(original) { Transparent = true } };
        _fades[r] = fade;
        return fade;
    }

    /// <summary>Whether the renderer's mesh may be faded for the ball: not the ground, nor scenery baked into one mesh; with the radius round it.</summary>
    private bool Fadeable(MeshRenderer r, out float reach)
    {
        reach = Reach(r);
        return reach > 0f && reach <= largest && r.Filter!.SharedMesh!.Triangles.Length <= 3 * mostTriangles;
    }

    /// <summary>The radius of the sphere round the mesh in the world; 0 for a renderer with nothing to draw.</summary>
    private static float Reach(MeshRenderer r)
    {
        if (r.Filter?.SharedMesh is not { VertexCount: > 0 } mesh) return 0f;
        var m = r.Transform.LocalToWorldMatrix;
        float scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        return (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * scale;
    }

    /// <summary>A quick test on the sphere round the mesh: could it stand on the line from the eye to the ball?</summary>
    private bool MayCross(MeshRenderer r, Vector3 eye, Vector3 ball)
    {
        if (!Fadeable(r, out float reach)) return false;
        var mesh = r.Filter!.SharedMesh!;
        var m = r.Transform.LocalToWorldMatrix;
        var centre = Vector3.Transform((mesh.BoundsMin + mesh.BoundsMax) * 0.5f, m);
        var d = ball - eye;
        float t = Math.Clamp(Vector3.Dot(centre - eye, d) / MathF.Max(d.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector3.DistanceSquared(eye + d * t, centre) <= (reach + margin) * (reach + margin);
    }
}
