/*
 * Measures the frame rate of the engine's renderer against hand-written raylib calls that draw an
 * equivalent scene. Run opens one window through the host, has BuildScene fill the runtime and
 * return the cubes' matrices, and sets up the bare loop from those. After a shared warm-up, Fps
 * times each side in turn for a fixed period. The bare loop draws in the host's window, so the
 * host must exist before the first raylib call and outlive the last one. Camera, light, colours
 * and cube size are written out on both sides and have to be changed together.
 */
using System.Diagnostics;
using System.Numerics;
using Kickabout.Desktop.Rendering;
using Kickabout.Desktop.Window;
using Kickabout.Engine.Content;
using Kickabout.Engine.Rendering;
using Raylib_cs;
using EngineCamera = Kickabout.Engine.Rendering.Camera;
using Mesh = Kickabout.Engine.Rendering.Mesh;
using Kickabout.Engine.Core;
using Kickabout.Engine.Mathematics;

namespace Kickabout.Bench;

/// <summary>
/// The renderer drawing a scene of 300 lit meshes against a bare raylib loop drawing the same
/// meshes with the same shader, in one window and one run, taking turns. Needs a display
/// (xvfb-run -a). Prints frames per second of both, their ratio, and our bytes allocated per frame.
/// </summary>
public static class RenderBenchmark
{
    private const int Columns = 20, Rows = 15;
    /// <summary>
    /// Nine rounds of two phases at half a second each make about 9 s of measuring after the
    /// warm-up.
    /// </summary>
    private const double PhaseSeconds = 0.5;
    private const int Rounds = 9;

    public static unsafe int Run(string[] args)
    {
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine($"render: cannot open a window: {problem}. To fix it, {DisplayCheck.Advice}.");
            return 1;
        }
        using var host = new WindowHost(
            new GameRuntimeOptions { Content = new MemoryContentSource(), LogToStandardError = false, Seed = 1 },
            new WindowHostOptions { Hidden = true, TargetFrameRate = 0, Audio = false, RememberPlace = false, ContentRoot = FolderContentSource.FindDefault().Root });
        var runtime = host.Runtime;
        var matrices = BuildScene(runtime);

        // The bare loop: one raylib cube mesh, the same lit shader, the same matrices and camera.
        var shader = Raylib.LoadShaderFromMemory(BuiltInShaders.LitVertex, BuiltInShaders.LitFragment);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        // Close to the engine material's (0.9, 0.22, 0.27): 230 / 255 is 0.902, 57 / 255 is 0.224
        // and 70 / 255 is 0.275.
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color(230, 57, 70, 255);
        // The engine's sun direction with z negated, as for the camera, since the two scenes
        // mirror each other along z.
        var direction = Vector3.Normalize(new Vector3(0.3f, -1f, -0.4f));
        var lightColor = new Vector3(1f, 0.97f, 0.9f);
        var ambient = new Vector3(0.55f, 0.6f, 0.7f);
        // Taking the address of these locals without a fixed statement works only while no lambda
        // or local function captures them.
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDirection"), &direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightColor"), &lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambientColor"), &ambient, ShaderUniformDataType.Vec3);
        // The size is built into the mesh because the matrices hold translation alone; the
        // engine's cubes get the same 0.8 from their scale.
        var cube = Raylib.GenMeshCube(0.8f, 0.8f, 0.8f);
        var rlMatrices = new Matrix4x4[matrices.Length];
        // System.Numerics keeps translation in the fourth row (M41 to M43), while raylib reads it
        // from the fourth column, so each matrix is transposed once here and not in the timed
        // loop.
        for (int i = 0; i < matrices.Length; i++) rlMatrices[i] = Matrix4x4.Transpose(matrices[i]);
        var camera = new Camera3D(new Vector3(0, 14, 18), new Vector3(0, 0, 0), Vector3.UnitY, 60f, CameraProjection.Perspective);

        void Bare()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(140, 203, 242, 255));
            Raylib.BeginMode3D(camera);
            for (int i = 0; i < rlMatrices.Length; i++) Raylib.DrawMesh(cube, material, rlMatrices[i]);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }
        Measure.WarmUp(() => { host.RunFrame(); Bare(); }); // uploads, shader compile, tiered compilation

        long bytes = 0;
        int ourFrames = 0;
        // Bytes and frames add up over all rounds of our side only, so the figure printed at the
        // end is an average over the whole measurement, including the little that Fps itself
        // allocates.
        var (ours, bare) = Measure.Alternating(Rounds, () =>
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var (fps, frames) = Fps(host.RunFrame);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            ourFrames += frames;
            return fps;
        }, () => Fps(Bare).Fps);
        // Has to happen before the method returns, when the host is disposed.
        Raylib.UnloadMesh(cube);
        Raylib.UnloadShader(shader);

        Console.WriteLine($"render meshes: {matrices.Length}");
        Measure.Print("render ours fps", ours, "F1");
        Measure.Print("render bare fps", bare, "F1");
        // The median of the round-by-round ratios, which can differ from the ratio of the two
        // medians above. These are frames per second, so a value over 1 means the engine is
        // faster.
        Measure.Print("render fps ratio", Measure.PairedRatios(ours, bare).Median, "F3");
        Console.WriteLine($"render bytes allocated per frame: {bytes / Math.Max(ourFrames, 1)}");
        return 0;
    }

    /// <summary>
    /// The clock is checked between frames, so a phase overruns by up to one frame; dividing by the
    /// time really elapsed accounts for that. At 200 ms a frame, 3 frames take 0.6 s and give 5
    /// fps.
    /// </summary>
    private static (double Fps, int Frames) Fps(Action frame)
    {
        var sw = Stopwatch.StartNew();
        int frames = 0;
        while (sw.Elapsed.TotalSeconds < PhaseSeconds)
        {
            frame();
            frames++;
        }
        return (frames / sw.Elapsed.TotalSeconds, frames);
    }

    /// <summary>300 cubes on a grid, a camera and a light; returns the raylib-space model matrices of the cubes (before raylib's transpose).</summary>
    private static Matrix4x4[] BuildScene(GameRuntime runtime)
    {
        var cameraObject = runtime.CreateObject("Camera");
        var camera = cameraObject.AddComponent<EngineCamera>();
        camera.ClearColor = new Kickabout.Engine.Mathematics.Color(0.55f, 0.8f, 0.95f);
        // Raylib's camera above sits at (0, 14, 18) looking at the origin: ours is its mirror image.
        cameraObject.Transform.Position = new Vector3(0, 14, -18);
        cameraObject.Transform.LookAt(Vector3.Zero);
        var sun = runtime.CreateObject("Sun");
        sun.Transform.Rotation = MathEx.LookRotation(new Vector3(0.3f, -1f, 0.4f), Vector3.UnitZ);
        sun.AddComponent<Light>();

        // One mesh and one material serve all the cubes, matching the single mesh and material of
        // the bare loop.
        var mesh = Mesh.CreateShape(MeshShape.Cube);
        var material = new Kickabout.Engine.Rendering.Material { Color = new Kickabout.Engine.Mathematics.Color(0.9f, 0.22f, 0.27f) };
        var matrices = new Matrix4x4[Columns * Rows];
        for (int z = 0; z < Rows; z++)
            for (int x = 0; x < Columns; x++)
            {
                var obj = runtime.CreateObject($"Cube {x},{z}");
                // Dividing by 2f keeps the half: 15 rows are offset by 7.5, so z runs from -9 to
                // 7.8, while x runs from -12 to 10.8.
                var position = new Vector3((x - Columns / 2f) * 1.2f, 0.4f, (z - Rows / 2f) * 1.2f);
                obj.Transform.Position = position;
                obj.Transform.LocalScale = new Vector3(0.8f);
                obj.AddComponent<MeshFilter>().SharedMesh = mesh;
                obj.AddComponent<MeshRenderer>().SharedMaterial = material;
                // Stored row by row, so x = 3, z = 2 is index 43. Negating z converts to raylib's
                // mirrored space: a cube at z = -9 is drawn at 9.
                matrices[z * Columns + x] = Matrix4x4.CreateTranslation(position.X, position.Y, -position.Z);
            }
        return matrices;
    }
}
