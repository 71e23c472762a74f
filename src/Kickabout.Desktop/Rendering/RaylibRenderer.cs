using System.Numerics;
using Kickabout.Engine.Rendering;
using Kickabout.Engine.UI;
using Raylib_cs;
using EngineMaterial = Kickabout.Engine.Rendering.Material;
using Mesh = Kickabout.Engine.Rendering.Mesh;
using Shader = Kickabout.Engine.Rendering.Shader;
using RlColor = Raylib_cs.Color;
using Kickabout.Engine.Core;
using Kickabout.Desktop.Rendering.Batching;
using Kickabout.Desktop.Rendering.Text;

namespace Kickabout.Desktop.Rendering;

/// <summary>
/// Draws a runtime's scene in step 9 of each frame: every camera in depth order (opaque meshes,
/// then transparent ones, blob shadows and trails; meshes wholly outside the camera's view are
/// skipped), each camera's post effects, then the UI. Made and used on the window's thread only.
/// </summary>
internal sealed unsafe partial class RaylibRenderer : IFrameSystem, IImageBlitter, IDisposable
{
    private const int TrianglesMode = 0x0004; // RL_TRIANGLES

    // perf: a mesh (or a body's merged parts) whose radius spans fewer pixels than this is drawn
    // with its low-detail version where it has one. A draw costs about its triangles (with a
    // software rasteriser, all on the processor), and a defender across the pitch is a dozen
    // round parts a few pixels wide.
    internal const float LowDetailPixels = 12f;

    private readonly GameRuntime _runtime;
    private readonly RenderRegistry _registry;
    private readonly GpuMeshCache _meshes = new();
    private readonly ShaderLibrary _shaders;
    private readonly TextureCache _textures;
    private readonly FontLibrary _fonts;
    private readonly DrawCalls _draw = new();
    private readonly UiPainter _painter;
    private readonly List<IPostProcessEffect> _effects = new();
    private readonly List<Component> _components = new();
    private readonly List<MeshRenderer> _transparent = new(256);
    private readonly EngineMaterial _defaultMaterial = new();
    private readonly Mesh _shadowDisc = Mesh.CreateShape(MeshShape.Quad);
    private readonly Texture2D _shadowTexture;
    private readonly ViewFrustum _frustum = new();
    private readonly StaticBatcher _batcher;
    private readonly RigidGroupBatcher _groups;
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
    private bool _sceneLoaded;
    private readonly List<UiText> _texts = new();
    private readonly List<UiImage> _images = new();
    private readonly List<MeshRenderer> _loadedRenderers = new();

    /// <param name="shapes">The UI's shapes made ahead, if they were.</param>
    public RaylibRenderer(GameRuntime runtime, string contentRoot, UiShapes? shapes = null)
    {
        _runtime = runtime;
        _registry = RenderRegistry.Of(runtime);
        _shaders = new ShaderLibrary(runtime);
        _textures = new TextureCache(contentRoot, runtime.Log);
        _fonts = new FontLibrary(contentRoot, runtime.Log);
        _painter = new UiPainter(_fonts, _textures, _draw, shapes);
        _sceneImage = new RenderImage(0, 0, this, _sceneTarget);
        _effectImage = new RenderImage(0, 0, this, _effectTarget);
        _screenImage = new RenderImage(0, 0, this);
        var shadow = Raylib.GenImageGradientRadial(64, 64, 0f, new RlColor(255, 255, 255, 255), new RlColor(255, 255, 255, 0));
        _shadowTexture = Raylib.LoadTextureFromImage(shadow);
        Raylib.UnloadImage(shadow);
        Raylib.SetTextureFilter(_shadowTexture, TextureFilter.Bilinear);
        runtime.SetService<IShaderSupport>(_shaders);
        _batcher = new StaticBatcher(runtime, m => !m.Transparent && SlotFor(m).WorldSpace);
        _groups = new RigidGroupBatcher(runtime);
        runtime.Scenes.SceneLoaded += _ => _sceneLoaded = true;
        _isBatched = _batcher.IsBatched;
    }

    /// <summary>The calls that draw each frame (the window benchmark records one frame's and draws them again alone).</summary>
    internal DrawCalls Draws => _draw;

    /// <summary>The UI's fonts (the window's start hands it the one it rasterised while the window opened).</summary>
    internal FontLibrary Fonts => _fonts;

    /// <summary>Draw calls of meshes in the last frame (a merged batch counts once).</summary>
    public int MeshDrawCalls { get; private set; }

    /// <summary>Triangles of the meshes drawn in the last frame.</summary>
    public int MeshTriangles { get; private set; }

    /// <summary>When false, every mesh is drawn on its own (tests compare the two pictures).</summary>
    public bool MergeStaticMeshes { get; set; } = true;

    /// <summary>Drawn after the scene and the UI, into the same frame (a tool's panels over the game): the screenshot holds it.</summary>
    public Action? Overlay { get; set; }

    /// <summary>Called once a frame is drawn, right before it is shown (the frame's layout is the one drawn).</summary>
    internal Action? BeforeShow { get; set; }

    /// <summary>Set to capture the frame being drawn, before it is shown.</summary>
    public FrameCapture? PendingCapture { get; set; }

    void IFrameSystem.RunStage(FrameStage stage) => DrawFrame();

    public void DrawFrame()
    {
        _width = Math.Max(Raylib.GetScreenWidth(), 1);
        _height = Math.Max(Raylib.GetScreenHeight(), 1);
        _draw.BeginFrame();
        _firstCameraCleared = false;
        MeshDrawCalls = 0;
        MeshTriangles = 0;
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

        if (_sceneLoaded)
        {
            _sceneLoaded = false;
            PrepareScene();
        }
        var ui = UiSystem.Of(_runtime);
        ui.Layout();
        _painter.Draw(ui.DrawList, _height);
        Overlay?.Invoke();

        if (PendingCapture is { } capture)
        {
            PendingCapture = null;
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try { capture.Complete(image); }
            finally { Raylib.UnloadImage(image); }
        }
        BeforeShow?.Invoke();
        _draw.EndFrame();
        _meshes.EndFrame();
    }

    /// <summary>
    /// perf: in the frame a scene loads (a frame that builds anyway), what it may draw later is
    /// made ready: the meshes, textures and shaders of its renderers, switched on or not (a parked
    /// car, a net's knots), and the layouts, images and rings of its UI (a result screen, a pause
    /// menu). Drawn for the first time in play, they make nothing then.
    /// </summary>
    private void PrepareScene()
    {
        _runtime.FindAll(_loadedRenderers, includeInactive: true);
        for (int i = 0; i < _loadedRenderers.Count; i++)
        {
            var r = _loadedRenderers[i];
            var material = r.SharedMaterial ?? _defaultMaterial;
            SlotFor(material);
            if (material.Texture is { } texture) _textures.TryGet(texture.File, out _);
            if (r.Filter?.SharedMesh is not { } mesh) continue;
            _meshes.TryGet(mesh, out _);
            if (mesh.LowDetail is { } low) _meshes.TryGet(low, out _);
        }
        _loadedRenderers.Clear();
        _runtime.FindAll(_texts, includeInactive: true);
        _runtime.FindAll(_images, includeInactive: true);
        _painter.Prepare(_texts, _images);
        _texts.Clear();
        _images.Clear();
    }

    /// <summary>With no camera there is nothing to look through: show a plain sky so the UI has a backdrop.</summary>
    private void DrawSky()
    {
        _draw.Clear(new RlColor(135, 199, 245, 255));
        _draw.Gradient(0, 0, _width, _height, new RlColor(96, 170, 235, 255), new RlColor(196, 230, 250, 255));
    }

    private void RenderCamera(Camera camera)
    {
        CollectEffects(camera);
        bool post = _effects.Count > 0;
        if (post)
        {
            _sceneTarget.Ensure(_width, _height);
            _sceneImage.Resize(_width, _height);
            _draw.BeginTextureMode(_sceneTarget.Texture);
            _draw.Clear(UiPainter.ToRl(camera.ClearColor));
        }
        else if (!_firstCameraCleared)
        {
            _draw.Clear(UiPainter.ToRl(camera.ClearColor));
        }
        _firstCameraCleared = true;

        var t = camera.Transform;
        var position = t.Position;
        var view = new Camera3D(Mirror.Point(position), Mirror.Point(position + t.Forward), Mirror.Point(t.Up), camera.FieldOfView, CameraProjection.Perspective);
        _draw.BeginMode3D(view, Math.Max(camera.NearPlane, 0.001f), Math.Max(camera.FarPlane, camera.NearPlane + 0.01f));
        ReadLight();
        _frustum.Set(camera, (float)_width / _height, _height);
        // perf: opaque meshes replace what is behind them, so they are drawn without blending
        // (raylib leaves it on for everything): on a software rasteriser, blending reads back and
        // mixes every pixel the scene covers. A material that is not transparent is opaque,
        // whatever its colour's alpha.
        _draw.Flush();
        _draw.ColorBlend(false);
        DrawMeshes(opaque: true);
        _draw.ColorBlend(true);
        DrawMeshes(opaque: false);
        _draw.Flush();
        _draw.DepthMask(false);
        DrawShadows();
        DrawTrails(view.Position);
        DrawParticles(t);
        _draw.Flush();
        _draw.DepthMask(true);
        _draw.EndMode3D();

        if (post)
        {
            _draw.EndTextureMode();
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
        _draw.Uniform(slot.Shader, direction, _lightDirection);
        _draw.Uniform(slot.Shader, slot.Location("lightColor"), _lightColor);
        _draw.Uniform(slot.Shader, slot.Location("ambientColor"), _ambientColor);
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
                    var (centre, radius) = ViewFrustum.Sphere(group.Centre, group.Radius, world);
                    if (!_frustum.MaySee(centre, radius)) continue;
                    bool small = group.HasLowDetail && _frustum.PixelRadius(centre, radius) < LowDetailPixels;
                    DrawWith(small ? group.LowDetailMesh : group.Mesh, _plainMaterial, Mirror.Model(world));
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
        // Looked up before the view test, so a mesh out of sight a while stays on the GPU (its
        // low-detail version too, so that neither is made again as the mesh nears and recedes).
        if (!_meshes.TryGet(mesh, out var gpu)) return;
        var low = mesh.LowDetail;
        Raylib_cs.Mesh lowGpu = default;
        bool hasLow = low is not null && _meshes.TryGet(low, out lowGpu);
        var (centre, radius) = ViewFrustum.Sphere(mesh, world);
        if (!_frustum.MaySee(centre, radius)) return;
        if (hasLow && _frustum.PixelRadius(centre, radius) < LowDetailPixels) gpu = lowGpu;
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
        var texture = material.Texture is { } tex && _textures.TryGet(tex.File, out var loaded)
            ? loaded
            : new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        SetFloats(slot, material);
        _draw.Mesh(gpu, slot.Material, UiPainter.ToRl(material.Color), texture, model);
        MeshDrawCalls++;
        MeshTriangles += gpu.TriangleCount;
    }

    private void SetFloats(ShaderSlot slot, EngineMaterial material)
    {
        var floats = material.EnumerateFloats();
        while (floats.MoveNext())
        {
            int loc = slot.Location(floats.Current.Key);
            if (loc >= 0) _draw.Uniform(slot.Shader, loc, floats.Current.Value);
        }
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
