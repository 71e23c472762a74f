using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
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
/// The game in its window on its heaviest pitch (Pitch_3_2: defenders, goalkeeper, the most
/// meshes), uncapped, with the main screen over it, against a bare raylib loop that draws the same
/// meshes (those the game's camera may see) with the same shader, camera and light and nothing
/// else, in the same window, taking turns. Needs a display. Prints frames per second of both and their ratio (the median of the
/// rounds' ratios, each round's two turns having run back to back).
/// </summary>
public static unsafe class WindowBenchmark
{
    // Short turns, many of them: the machine's load drifts, and both sides must see the same drift.
    private const double PhaseSeconds = 0.5;
    private const int Rounds = 15;

    public static int Run(string[] args)
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine($"window: cannot open a window: {problem}. To fix it, {DisplayCheck.Advice}.");
            return 1;
        }
        var dataDir = Directory.CreateTempSubdirectory("kickabout-window-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dataDir, "prefs.json"), JsonSerializer.Serialize(new Dictionary<string, int> { ["LM.Level"] = 2, ["LM.SubLevel"] = 1, ["LM.TotalSubLevel"] = 9 }));
            using var host = new WindowHost(
                new GameRuntimeOptions { Content = FolderContentSource.FindDefault(), Types = GameSetup.RegisterTypes(new ContentTypes()), DataFolder = dataDir, LogToStandardError = false, Seed = 1 },
                new WindowHostOptions { Hidden = true, TargetFrameRate = 0, Audio = false, FixedDeltaTime = 1f / 60f });
            var runtime = host.Runtime;
            runtime.Scenes.LoadNow(GameSetup.BootScene);
            for (int i = 0; i < 600 && !OnPitch(runtime); i++) host.RunFrame();
            if (!OnPitch(runtime))
            {
                Console.Error.WriteLine("window: the session never showed Pitch_3_2");
                return 1;
            }
            Measure.WarmUp(host.RunFrame);

            using var bare = new BareLoop(runtime);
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
            return 0;
        }
        finally
        {
            try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { }
        }
    }

    private static bool OnPitch(GameRuntime runtime)
    {
        runtime.MakeCurrent();
        return GameManager.Instance?.State == SessionState.Main && HasScene(runtime, "Pitch_3_2");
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
            frustum.Set(registry.Cameras[0], (float)Raylib.GetScreenWidth() / Raylib.GetScreenHeight());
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
