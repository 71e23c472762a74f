using System.Numerics;
using Kickabout.Engine.Rendering;
using Kickabout.Engine.UI;
using Raylib_cs;
using EngineColor = Kickabout.Engine.Mathematics.Color;
using EngineMaterial = Kickabout.Engine.Rendering.Material;
using Mesh = Kickabout.Engine.Rendering.Mesh;
using Shader = Kickabout.Engine.Rendering.Shader;
using RlColor = Raylib_cs.Color;
using Kickabout.Engine.Core;

namespace Kickabout.Desktop.Rendering;

/// <summary>
/// Draws a runtime's scene in step 9 of each frame: every camera in depth order (opaque meshes,
/// then transparent ones, blob shadows and trails; meshes wholly outside the camera's view are
/// skipped), each camera's post effects, then the UI. Made and used on the window's thread only.
/// </summary>
internal sealed unsafe class RaylibRenderer : IFrameSystem, IImageBlitter, IDisposable
{
    private const int TrianglesMode = 0x0004; // RL_TRIANGLES

    private readonly GameRuntime _runtime;
    private readonly RenderRegistry _registry;
    private readonly GpuMeshCache _meshes = new();
    private readonly ShaderLibrary _shaders;
    private readonly TextureCache _textures;
    private readonly FontLibrary _fonts;
    private readonly UiPainter _painter;
    private readonly List<IPostProcessEffect> _effects = new();
    private readonly List<Component> _components = new();
    private readonly List<MeshRenderer> _transparent = new();
    private readonly EngineMaterial _defaultMaterial = new();
    private readonly Mesh _shadowDisc = Mesh.CreateShape(MeshShape.Quad);
    private readonly Texture2D _shadowTexture;
    private readonly ViewFrustum _frustum = new();
    private readonly StaticBatcher _batcher;
    private readonly RigidGroupBatcher _groups = new();
    private readonly Func<MeshRenderer, bool> _isBatched;
    private readonly EngineMaterial _plainMaterial = new(Shader.Lit);
    private readonly RenderTarget _sceneTarget = new();
    private readonly RenderTarget _effectTarget = new();
    private readonly RenderImage _sceneImage;
    private readonly RenderImage _effectImage;
    private readonly RenderImage _screenImage;
    private int _width;
    private int _height;
    private int _lightPass;
    private Vector3 _lightDirection;
    private Vector3 _lightColor;
    private Vector3 _ambientColor;
    private bool _firstCameraCleared;

    public RaylibRenderer(GameRuntime runtime, string contentRoot)
    {
        _runtime = runtime;
        _registry = RenderRegistry.Of(runtime);
        _shaders = new ShaderLibrary(runtime);
        _textures = new TextureCache(contentRoot, runtime.Log);
        _fonts = new FontLibrary(contentRoot, runtime.Log);
        _painter = new UiPainter(_fonts, _textures);
        _sceneImage = new RenderImage(0, 0, this, _sceneTarget);
        _effectImage = new RenderImage(0, 0, this, _effectTarget);
        _screenImage = new RenderImage(0, 0, this);
        var shadow = Raylib.GenImageGradientRadial(64, 64, 0f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        _shadowTexture = Raylib.LoadTextureFromImage(shadow);
        Raylib.UnloadImage(shadow);
        Raylib.SetTextureFilter(_shadowTexture, TextureFilter.Bilinear);
        runtime.SetService<IShaderSupport>(_shaders);
        _batcher = new StaticBatcher(runtime, m => !m.Transparent && SlotFor(m).WorldSpace);
        _isBatched = _batcher.IsBatched;
    }

    /// <summary>Draw calls of meshes in the last frame (a merged batch counts once).</summary>
    public int MeshDrawCalls { get; private set; }

    /// <summary>When false, every mesh is drawn on its own (tests compare the two pictures).</summary>
    public bool MergeStaticMeshes { get; set; } = true;

    /// <summary>Set to capture the frame being drawn, before it is shown.</summary>
    public FrameCapture? PendingCapture { get; set; }

    void IFrameSystem.RunStage(FrameStage stage) => DrawFrame();

    public void DrawFrame()
    {
        _width = Math.Max(Raylib.GetScreenWidth(), 1);
        _height = Math.Max(Raylib.GetScreenHeight(), 1);
        Raylib.BeginDrawing();
        _firstCameraCleared = false;
        MeshDrawCalls = 0;
        if (MergeStaticMeshes)
        {
            _batcher.Update(_registry.MeshRenderers, _defaultMaterial);
            _groups.Update(_registry.MeshRenderers, _defaultMaterial, _isBatched);
        }
        var cameras = _registry.Cameras;
        if (cameras.Count == 0) DrawSky();
        for (int i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (camera.IsActiveAndEnabled) RenderCamera(camera);
        }

        var ui = UiSystem.Of(_runtime);
        ui.Layout();
        _painter.Draw(ui.DrawList, _height);

        if (PendingCapture is { } capture)
        {
            PendingCapture = null;
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try { capture.Complete(image); }
            finally { Raylib.UnloadImage(image); }
        }
        Raylib.EndDrawing();
        _meshes.EndFrame();
    }

    /// <summary>With no camera there is nothing to look through: show a plain sky so the UI has a backdrop.</summary>
    private void DrawSky()
    {
        Raylib.ClearBackground(new RlColor(135, 199, 245, 255));
        Raylib.DrawRectangleGradientV(0, 0, _width, _height, new RlColor(96, 170, 235, 255), new RlColor(196, 230, 250, 255));
    }

    private void RenderCamera(Camera camera)
    {
        CollectEffects(camera);
        bool post = _effects.Count > 0;
        if (post)
        {
            _sceneTarget.Ensure(_width, _height);
            _sceneImage.Resize(_width, _height);
            Raylib.BeginTextureMode(_sceneTarget.Texture);
            Raylib.ClearBackground(UiPainter.ToRl(camera.ClearColor));
        }
        else if (!_firstCameraCleared)
        {
            Raylib.ClearBackground(UiPainter.ToRl(camera.ClearColor));
        }
        _firstCameraCleared = true;

        var t = camera.Transform;
        var position = t.Position;
        var view = new Camera3D(Mirror.Point(position), Mirror.Point(position + t.Forward), Mirror.Point(t.Up), camera.FieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(Math.Max(camera.NearPlane, 0.001f), Math.Max(camera.FarPlane, camera.NearPlane + 0.01f));
        Raylib.BeginMode3D(view);
        ReadLight();
        _frustum.Set(camera, (float)_width / _height);
        DrawMeshes(opaque: true);
        DrawMeshes(opaque: false);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        DrawShadows();
        DrawTrails(view.Position);
        DrawParticles(t);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();

        if (post)
        {
            Raylib.EndTextureMode();
            RunEffects();
        }
    }

    /// <summary>Takes this camera pass's light; each shader gets it on its first draw of the pass.</summary>
    private void ReadLight()
    {
        _lightPass++;
        _lightDirection = new Vector3(0, -1, 0);
        _lightColor = Vector3.Zero;
        _ambientColor = new Vector3(0.9f, 0.9f, 0.9f);
        if (_registry.SceneLight is { } light)
        {
            _lightDirection = Vector3.Normalize(Mirror.Point(light.Transform.Forward));
            _lightColor = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            _ambientColor = new Vector3(light.AmbientColor.R, light.AmbientColor.G, light.AmbientColor.B);
        }
    }

    /// <summary>Hands the light to a shader that declares it: the built-in lit one, or a content shader that shades the same way.</summary>
    private void ShareLight(ShaderSlot slot)
    {
        if (slot.LightPass == _lightPass) return;
        slot.LightPass = _lightPass;
        int direction = slot.Location("lightDirection");
        if (direction < 0) return;
        var d = _lightDirection;
        var c = _lightColor;
        var a = _ambientColor;
        Raylib.SetShaderValue(slot.Shader, direction, &d, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(slot.Shader, slot.Location("lightColor"), &c, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(slot.Shader, slot.Location("ambientColor"), &a, ShaderUniformDataType.Vec3);
    }

    private void DrawMeshes(bool opaque)
    {
        if (opaque)
        {
            _transparent.Clear();
            bool merged = MergeStaticMeshes;
            if (merged)
            {
                var batches = _batcher.Batches;
                for (int i = 0; i < batches.Count; i++)
                {
                    var batch = batches[i];
                    if (batch.IsLoaded && _frustum.MaySee(batch.Centre, batch.Radius)) DrawWith(batch.Mesh, batch.Material, Matrix4x4.Identity);
                }
                var groups = _groups.Groups;
                for (int i = 0; i < groups.Count; i++)
                {
                    var group = groups[i];
                    if (!group.IsLoaded || !group.Root.SceneObject.ActiveInHierarchy) continue;
                    var world = group.Root.LocalToWorldMatrix;
                    if (_frustum.MaySee(group.Centre, group.Radius, world)) DrawWith(group.Mesh, _plainMaterial, Mirror.Model(world));
                }
            }
            var renderers = _registry.MeshRenderers;
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                var material = r.SharedMaterial ?? _defaultMaterial;
                if (material.Transparent) { _transparent.Add(r); continue; }
                if (merged && (_batcher.IsBatched(r) || _groups.IsGrouped(r))) continue;
                DrawRenderer(r, material);
            }
            return;
        }
        for (int i = 0; i < _transparent.Count; i++) DrawRenderer(_transparent[i], _transparent[i].SharedMaterial ?? _defaultMaterial);
    }

    private void DrawRenderer(MeshRenderer renderer, EngineMaterial material)
    {
        if (renderer.IsDestroyed) return;
        var mesh = renderer.Filter?.SharedMesh;
        if (mesh is null) return;
        var world = renderer.Transform.LocalToWorldMatrix;
        // Looked up before the view test, so a mesh out of sight a while stays on the GPU.
        if (!_meshes.TryGet(mesh, out var gpu) || !_frustum.MaySee(mesh, world)) return;
        DrawWith(gpu, material, Mirror.Model(world));
    }

    /// <summary>The shader slot a material draws with: its own, or the lit one when its own is unsupported.</summary>
    private ShaderSlot SlotFor(EngineMaterial material)
    {
        var slot = _shaders.Get(material.Shader);
        return slot.Valid ? slot : _shaders.Get(Shader.Lit);
    }

    /// <summary>One draw call of an uploaded mesh with a material; <paramref name="model"/> is in raylib's layout.</summary>
    private void DrawWith(Raylib_cs.Mesh gpu, EngineMaterial material, Matrix4x4 model)
    {
        var slot = SlotFor(material);
        if (!slot.Valid) return;
        ShareLight(slot);
        var map = &slot.Material.Maps[(int)MaterialMapIndex.Albedo];
        map->Color = UiPainter.ToRl(material.Color);
        map->Texture = material.Texture is { } tex && _textures.TryGet(tex.File, out var texture)
            ? texture
            : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        SetFloats(slot, material);
        Raylib.DrawMesh(gpu, slot.Material, model);
        MeshDrawCalls++;
    }

    private static void SetFloats(ShaderSlot slot, EngineMaterial material)
    {
        var floats = material.EnumerateFloats();
        while (floats.MoveNext())
        {
            int loc = slot.Location(floats.Current.Key);
            if (loc < 0) continue;
            float value = floats.Current.Value;
            Raylib.SetShaderValue(slot.Shader, loc, &value, ShaderUniformDataType.Float);
        }
    }

    private void DrawShadows()
    {
        var shadows = _registry.Shadows;
        if (shadows.Count == 0) return;
        if (!_meshes.TryGet(_shadowDisc, out var disc)) return;
        var unlit = _shaders.Get(Shader.Unlit);
        if (!unlit.Valid) return;
        var map = &unlit.Material.Maps[(int)MaterialMapIndex.Albedo];
        map->Texture = _shadowTexture;
        for (int i = 0; i < shadows.Count; i++)
        {
            var shadow = shadows[i];
            if (!shadow.IsActiveAndEnabled) continue;
            float opacity = shadow.CurrentOpacity;
            if (opacity <= 0.001f) continue;
            var p = shadow.Transform.Position;
            float height = MathF.Max(p.Y - shadow.GroundHeight, 0f);
            float size = shadow.Radius * 2f * (1f - 0.4f * Math.Clamp(height / MathF.Max(shadow.FadeHeight, 0.01f), 0f, 1f));
            map->Color = new RlColor((byte)20, (byte)30, (byte)20, (byte)(Math.Clamp(opacity, 0f, 1f) * 255f));
            // The quad faces -z; lay it flat facing up, just above the ground.
            var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(p.X, shadow.GroundHeight + 0.02f, p.Z);
            Raylib.DrawMesh(disc, unlit.Material, Mirror.Model(world));
        }
    }

    private void DrawTrails(Vector3 eye)
    {
        var trails = _registry.Trails;
        if (trails.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < trails.Count; i++)
        {
            var trail = trails[i];
            if (!trail.IsActiveAndEnabled || trail.PointCount == 0) continue;
            Rlgl.CheckRenderBatchLimit((trail.PointCount + 1) * 6);
            Rlgl.Begin(TrianglesMode);
            int count = trail.PointCount + 1; // the recorded points and the object itself
            var previous = Mirror.Point(trail.Transform.Position);
            for (int k = 1; k < count; k++)
            {
                var point = Mirror.Point(trail.GetPoint(count - 1 - k).Position);
                float t0 = (k - 1) / (float)(count - 1), t1 = k / (float)(count - 1);
                var along = point - previous;
                if (along.LengthSquared() < 1e-8f) continue;
                var side = Vector3.Cross(along, eye - previous);
                if (side.LengthSquared() < 1e-8f) continue;
                side = Vector3.Normalize(side);
                var a0 = previous + side * (trail.WidthAt(t0) * 0.5f);
                var b0 = previous - side * (trail.WidthAt(t0) * 0.5f);
                var a1 = point + side * (trail.WidthAt(t1) * 0.5f);
                var b1 = point - side * (trail.WidthAt(t1) * 0.5f);
                var c0 = UiPainter.ToRl(trail.ColorAt(t0));
                var c1 = UiPainter.ToRl(trail.ColorAt(t1));
                Vertex(a0, c0); Vertex(b0, c0); Vertex(a1, c1);
                Vertex(b0, c0); Vertex(b1, c1); Vertex(a1, c1);
                previous = point;
            }
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Sparks as soft camera-facing dots added onto the scene; confetti as tumbling flat pieces, brighter when they face the camera.</summary>
    private void DrawParticles(Kickabout.Engine.Core.Transform camera)
    {
        var systems = _registry.ParticleSystems;
        if (systems.Count == 0) return;
        var eye = camera.Position;
        var right = camera.Right;
        var up = camera.Up;
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < systems.Count; i++)
        {
            var system = systems[i];
            if (!system.IsActiveAndEnabled || system.ParticleCount == 0) continue;
            bool spark = system.Look == ParticleLook.Spark;
            Rlgl.DrawRenderBatchActive();
            if (spark) Raylib.BeginBlendMode(BlendMode.Additive);
            Rlgl.SetTexture(spark ? _shadowTexture.Id : Rlgl.GetTextureIdDefault());
            Rlgl.CheckRenderBatchLimit(system.ParticleCount * 4);
            Rlgl.Begin(QuadsMode);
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
                    var turn = Quaternion.CreateFromAxisAngle(p.Axis, p.Angle);
                    a = Vector3.Transform(Vector3.UnitX, turn) * half;
                    b = Vector3.Transform(Vector3.UnitZ, turn) * (half * 0.6f);
                    var normal = Vector3.Normalize(Vector3.Cross(a, b));
                    var toEye = eye - p.Position;
                    shade = 0.55f + 0.45f * MathF.Abs(Vector3.Dot(normal, toEye / MathF.Max(toEye.Length(), 1e-4f)));
                }
                var c = p.Color;
                var color = UiPainter.ToRl(new EngineColor(c.R * shade, c.G * shade, c.B * shade, c.A * p.Fade));
                QuadVertex(p.Position - a - b, 0f, 0f, color);
                QuadVertex(p.Position - a + b, 0f, 1f, color);
                QuadVertex(p.Position + a + b, 1f, 1f, color);
                QuadVertex(p.Position + a - b, 1f, 0f, color);
            }
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            if (spark) Raylib.EndBlendMode();
        }
        Rlgl.EnableBackfaceCulling();
    }

    private const int QuadsMode = 0x0007; // RL_QUADS

    private static void QuadVertex(Vector3 world, float u, float v, RlColor c)
    {
        var p = Mirror.Point(world);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static void Vertex(Vector3 p, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void CollectEffects(Camera camera)
    {
        _effects.Clear();
        _components.Clear();
        camera.SceneObject.GetComponents(_components);
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is not IPostProcessEffect effect) continue;
            if (_components[i] is Behaviour { IsActiveAndEnabled: false }) continue;
            if (effect.IsIdentity) continue; // perf: a full-screen pass that changes nothing costs up to 2.6 ms on a software renderer
            _effects.Add(effect);
        }
    }

    private void RunEffects()
    {
        _screenImage.Resize(_width, _height);
        var source = _sceneImage;
        for (int i = 0; i < _effects.Count; i++)
        {
            bool last = i == _effects.Count - 1;
            RenderImage destination;
            if (last) destination = _screenImage;
            else
            {
                var target = source == _sceneImage ? _effectTarget : _sceneTarget;
                target.Ensure(_width, _height);
                destination = source == _sceneImage ? _effectImage : _sceneImage;
                destination.Resize(_width, _height);
            }
            try
            {
                _effects[i].ApplyEffect(source, destination);
            }
            catch (Exception e)
            {
                _runtime.Log.Error($"Post effect {_effects[i].GetType().Name} failed; showing the image without it: {e}");
                Blit(source, destination, null);
            }
            source = destination;
        }
    }

    public void Blit(RenderImage source, RenderImage destination, EngineMaterial? material)
    {
        if (source.Handle is not RenderTarget from || !from.IsLoaded) return;
        var to = destination.Handle as RenderTarget;
        if (to is not null) Raylib.BeginTextureMode(to.Texture);
        var slot = material is null ? null : _shaders.Get(material.Shader);
        if (slot is { Valid: true })
        {
            Raylib.BeginShaderMode(slot.Shader);
            SetFloats(slot, material!);
        }
        // Render textures are stored upside down: a negative source height turns them upright.
        var texture = from.Texture.Texture;
        Raylib.DrawTextureRec(texture, new Rectangle(0, 0, texture.Width, -texture.Height), Vector2.Zero, RlColor.White);
        if (slot is { Valid: true }) Raylib.EndShaderMode();
        if (to is not null) Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        _batcher.Dispose();
        _groups.Dispose();
        _painter.Dispose();
        _fonts.Dispose();
        _textures.Dispose();
        _shaders.Dispose();
        _meshes.Dispose();
        _sceneTarget.Dispose();
        _effectTarget.Dispose();
        Raylib.UnloadTexture(_shadowTexture);
    }

    /// <summary>A render texture that follows the window's size.</summary>
    private sealed class RenderTarget : IDisposable
    {
        public RenderTexture2D Texture;

        public bool IsLoaded { get; private set; }

        public void Ensure(int width, int height)
        {
            if (IsLoaded && Texture.Texture.Width == width && Texture.Texture.Height == height) return;
            Dispose();
            Texture = Raylib.LoadRenderTexture(width, height);
            IsLoaded = true;
        }

        public void Dispose()
        {
            if (!IsLoaded) return;
            Raylib.UnloadRenderTexture(Texture);
            IsLoaded = false;
        }
    }
}
