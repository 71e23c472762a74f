using System.Diagnostics;
using System.Numerics;
using Kickabout.Desktop.Rendering;
using Kickabout.Desktop.Window;
using Kickabout.Engine.Content;
using Kickabout.Engine.Rendering;
using Kickabout.Game;
using Raylib_cs;
using EngineMesh = Kickabout.Engine.Rendering.Mesh;
using Kickabout.Engine.Core;
using Kickabout.Game.Scripts.Global;

namespace Kickabout.Bench;

/// <summary>
/// The game in its window on its heaviest pitch (<see cref="HeaviestPitch"/>; <c>window Pitch_X</c>
/// measures another, <c>window --survey</c> finds the heaviest), uncapped, with the main screen over it, against a bare raylib loop that draws the same
/// meshes (those the game's camera may see) with the same shader, camera and light and nothing
/// else, in the same window, taking turns. Needs a display. Prints frames per second of both and their ratio (the median of the
/// rounds' ratios, each round's two turns having run back to back).
/// </summary>
public static unsafe class WindowBenchmark
{
    // Short turns, many of them: the machine's load drifts, and both sides must see the same drift.
    private const double PhaseSeconds = 0.5;
    private const int Rounds = 15;

    /// <summary>The pitch that draws the most (see <c>window --survey</c>): the one measured by default.</summary>
    public const string HeaviestPitch = "Pitch_8_3";

    public static int Run(string[] args)
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine($"window: cannot open a window: {problem}. To fix it, {DisplayCheck.Advice}.");
            return 1;
        }
        if (args.Contains("--survey")) return Survey();
        var pitch = args.FirstOrDefault(a => a.StartsWith("Pitch_", StringComparison.Ordinal)) ?? HeaviestPitch;
        var position = FrameBenchmark.FirstLoop().Find(p => p.Scene == pitch);
        if (position.Scene is null)
        {
            Console.Error.WriteLine($"window: no sub-level of the first loop plays {pitch}");
            return 1;
        }
        return OnPitch(position, (host, runtime) =>
        {
            Measure.WarmUp(host.RunFrame);
            using var bare = new BareLoop(runtime);
            Console.WriteLine($"window pitch: {pitch}");
            Console.WriteLine($"window meshes: {bare.Count}");
            for (int i = 0; i < 60; i++) bare.Frame(); // uploads and shader compile

            var (ours, floor) = Measure.Alternating(Rounds, () => Fps(host.RunFrame), () => Fps(bare.Frame));
            Measure.Print("window fps", ours, "F1");
            Measure.Print("window floor fps", floor, "F1");
            // Each round's pair ran back to back: their ratio is steadier than the ratio of medians on a shared machine.
            var ratios = Measure.PairedRatios(ours, floor);
            Measure.Print("window fps ratio", ratios.Median, "F3");
            Console.WriteLine($"window fps ratio spread: {ratios.Min:F3}-{ratios.Max:F3} ({ratios.Count} rounds)");
            Measure.Print("window fps ratio of medians", ours.Median / floor.Median, "F3");
        });
    }

    /// <summary>Every pitch in turn, briefly: the game's frames per second and the meshes its camera may see. The slowest is the heaviest.</summary>
    private static int Survey()
    {
        foreach (var position in FrameBenchmark.FirstLoop())
        {
            int code = OnPitch(position, (host, runtime) =>
            {
                for (int i = 0; i < 120; i++) host.RunFrame();
                using var bare = new BareLoop(runtime);
                var fps = Measure.Runs(3, () => Fps(host.RunFrame));
                Console.WriteLine($"window survey {position.Scene}: {fps.Median:F1} fps, {bare.Count} meshes");
            });
            if (code != 0) return code;
        }
        return 0;
    }

    /// <summary>Opens the game in a hidden window on the main screen over <paramref name="position"/>'s pitch, runs <paramref name="measure"/>, closes it.</summary>
    private static int OnPitch(LevelJump.Position position, Action<WindowHost, GameRuntime> measure)
    {
        var dataDir = Directory.CreateTempSubdirectory("kickabout-window-").FullName;
        try
        {
            using var host = new WindowHost(
                new GameRuntimeOptions { Content = FolderContentSource.FindDefault(), Types = GameSetup.RegisterTypes(new ContentTypes()), DataFolder = dataDir, LogToStandardError = false, Seed = 1 },
                new WindowHostOptions { Hidden = true, TargetFrameRate = 0, Audio = false, FixedDeltaTime = 1f / 60f });
            var runtime = host.Runtime;
            LevelJump.Store(runtime.Prefs, position);
            runtime.Scenes.LoadNow(GameSetup.BootScene);
            for (int i = 0; i < 600 && !OnPitch(runtime, position.Scene); i++) host.RunFrame();
            if (!OnPitch(runtime, position.Scene))
            {
                Console.Error.WriteLine($"window: the session never showed {position.Scene}");
                return 1;
            }
            measure(host, runtime);
            return 0;
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    private static bool OnPitch(GameRuntime runtime, string scene)
    {
        runtime.MakeCurrent();
        return GameManager.Instance?.State == SessionState.Main && HasScene(runtime, scene);
    }

    private static bool HasScene(GameRuntime runtime, string name)
    {
        for (int i = 0; i < runtime.Scenes.LoadedScenes.Count; i++)
            if (runtime.Scenes.LoadedScenes[i].Name == name) return true;
        return false;
    }

    private static double Fps(Action frame)
    {
        var watch = Stopwatch.StartNew();
        int frames = 0;
        while (watch.Elapsed.TotalSeconds < PhaseSeconds)
        {
            frame();
            frames++;
        }
        return frames / watch.Elapsed.TotalSeconds;
    }

    /// <summary>The meshes the game shows now, drawn by raylib alone: one draw call each with the lit shader.</summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly GpuMeshCache _meshes = new();
        private readonly List<(Raylib_cs.Mesh Mesh, Raylib_cs.Color Color, Matrix4x4 Model)> _draws = new();
        private readonly Raylib_cs.Shader _shader;
        private Raylib_cs.Material _material;
        private readonly Camera3D _camera;
        private readonly Raylib_cs.Color _clear;

        public BareLoop(GameRuntime runtime)
        {
            var registry = RenderRegistry.Of(runtime);
            var renderers = registry.MeshRenderers;
            // The same meshes as the game draws: those its camera may see (it skips the rest).
            var frustum = new ViewFrustum();
            frustum.Set(registry.Cameras[0], (float)Raylib.GetScreenWidth() / Raylib.GetScreenHeight(), Raylib.GetScreenHeight());
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (!r.IsActiveAndEnabled || r.Filter?.SharedMesh is not EngineMesh mesh || !_meshes.TryGet(mesh, out var gpu)) continue;
                if (!frustum.MaySee(mesh, r.Transform.LocalToWorldMatrix)) continue;
                var color = UiPainter.ToRl((r.SharedMaterial ?? new Kickabout.Engine.Rendering.Material()).Color);
                _draws.Add((gpu, color, Mirror.Model(r.Transform.LocalToWorldMatrix)));
            }
            var camera = registry.Cameras[0];
            var t = camera.Transform;
            _camera = new Camera3D(Mirror.Point(t.Position), Mirror.Point(t.Position + t.Forward), Mirror.Point(t.Up), camera.FieldOfView, CameraProjection.Perspective);
            _clear = UiPainter.ToRl(camera.ClearColor);
            _shader = Raylib.LoadShaderFromMemory(BuiltInShaders.LitVertex, BuiltInShaders.LitFragment);
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
            var light = registry.Lights.Count > 0 ? registry.Lights[0] : null;
            var direction = light is null ? new Vector3(0, -1, 0) : Vector3.Normalize(Mirror.Point(light.Transform.Forward));
            var lightColor = light is null ? Vector3.Zero : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            var ambient = light is null ? new Vector3(0.9f) : new Vector3(light.AmbientColor.R, light.AmbientColor.G, light.AmbientColor.B);
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "lightDirection"), &direction, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "lightColor"), &lightColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "ambientColor"), &ambient, ShaderUniformDataType.Vec3);
        }

        public int Count => _draws.Count;

        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(_clear);
            Raylib.BeginMode3D(_camera);
            var map = &_material.Maps[(int)MaterialMapIndex.Albedo];
            for (int i = 0; i < _draws.Count; i++)
            {
                var (mesh, color, model) = _draws[i];
                map->Color = color;
                Raylib.DrawMesh(mesh, _material, model);
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            _meshes.Dispose();
            Raylib.UnloadShader(_shader);
        }
    }
}
