/*
 * Drives the debug window's toggles against real pitch scenes and compares a captured frame from
 * before each toggle with one from after it. A toggle passes when its own check finds the object
 * switched and enough pixels differ. The session object is loaded first and marked to survive,
 * because the pitch is loaded again for each toggle. Failures are gathered over the whole loop and
 * asserted once at the end, together with the errors logged meanwhile.
 */
using Kickabout.Desktop.Rendering;
using Kickabout.Desktop.Window;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Rendering;
using Kickabout.Game;
using Kickabout.Game.Scripts.Debug.TestDebug;
using Kickabout.Game.Scripts.LevelTools;

namespace Kickabout.Desktop.Tests.Window;

/// <summary>
/// The debug window's eight scene toggles on a pitch of the first loop in each world, in the real
/// window: each finds its object and changes the picture. The pitch plays with a bare session (a
/// camera that follows the ball, a light and the joystick, no levels), so nothing loads another
/// scene; time barely moves between frames, so only the toggle changes what is drawn.
/// </summary>
public sealed class WorldToggleWindowTests : IDisposable
{
    /// <summary>Pixels that must change for a toggle to count as seen (the window has 518 400).</summary>
    private const int SeenPixels = 100;

    /// <summary>
    /// A new folder for each theory case, since xunit creates the class anew for each one.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "kickabout-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // When there is no display the folder was never made; the exception for a missing
        // directory is an IOException, so that case ends quietly too.
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Scene to load, the name of the world's object under Root, and the name of the goal under
    /// that world.
    /// </summary>
    public static TheoryData<string, string, string> Worlds => new()
    {
        { "Pitch_1_3", "CubeTemple", "Goal_Cube_Stone" },      // the lesson's first defender
        { "Pitch_6_1", "CubeTower", "Goal_Cube_StoneTower" },  // two defenders behind a wall
        { "Pitch_7_3", "CubePyramid", "Goal_Cube_Pyramid" },   // a wall, a defender and the keeper
    };

    [Theory]
    [MemberData(nameof(Worlds))]
    public void EverySceneToggle_FindsItsObject_AndVisiblyChangesTheFrame(string scene, string world, string goal)
    {
        var problem = DisplayCheck.Problem();
        if (problem is not null) Assert.Fail($"Window tests need a display: {problem}. To fix it, {DisplayCheck.Advice} (./test.sh does both).");
        Directory.CreateDirectory(_data);
        File.WriteAllText(Path.Combine(_data, DebugData.fileName), """{"Group":0,"Level":1,"SubLevel":1}""");
        using var host = new WindowHost(
            new GameRuntimeOptions { Content = new MemoryContentSource(FolderContentSource.FindDefault()).AddScene("BareSession", """{"objects": [{"template": "DemoSession", "name": "Demo"}]}"""), Types = GameSetup.RegisterTypes(new ContentTypes()), LogToStandardError = false, Seed = 1, DataFolder = _data },
            new WindowHostOptions { Hidden = true, Title = "Kickabout test", FixedDeltaTime = 1e-5f, Audio = false, TargetFrameRate = 0 });
        var runtime = host.Runtime;
        var errors = new List<string>();
        runtime.Log.LineWritten += (level, line) => { if (level == Engine.Diagnostics.LogLevel.Error) errors.Add(line); };
        host.Runtime.Scenes.LoadNow("BareSession");
        // Has to come before the pitch is loaded, or that load would remove the session with its
        // camera and light.
        runtime.FindByPath("Demo")!.MarkSurviveSceneLoads();
        host.Runtime.Scenes.LoadNow(scene);
        host.RunFrame();
        var window = DebugWindow.Open(runtime)!;
        // Hidden so that the panel does not cover the pixels being compared; the toggles are
        // called directly and need no clicks.
        window.panel!.SetActive(false);

        var toggles = new (string Name, Action Toggle, Func<bool> Done)[]
        {
            ("ground", window.OnToggleGround, () => Off($"Root/{world}/Ground")),
            ("fence", window.OnToggleFence, () => Off($"Root/{world}/Fence")),
            ("goal", window.OnToggleGoal, () => Off($"Root/{world}/{goal}")),
            ("light", window.OnToggleLight, () => Off($"Root/{world}/Sun") && window.goLight == runtime.FindByPath($"Root/{world}/Sun")),
            ("physics", window.OnTogglePhysics, () => Off("Root/level")),
            ("sky", window.OnToggleSky, () => Off($"Root/{world}/SM_Generic_SkyDome")),
            ("combine", window.OnToggleCombine, () => Baked() is { } baked && baked.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount > 1000),
            ("outfit", window.OnToggleDefender, () => Off("Defender (1)/Stickman_Football/Stickman_07") && Off("Defender (1)/Stickman_Football/Football_cap")),
        };
        var failures = new List<string>();
        foreach (var (name, toggle, done) in toggles)
        {
            // Starts from a fresh scene, so that an object switched off by the previous toggle is
            // back and cannot affect this comparison.
            runtime.Scenes.LoadNow(scene);
            host.RunFrame();
            host.RunFrame();
            string beforePath = WindowTestScene.NextCapturePath(), afterPath = WindowTestScene.NextCapturePath();
            var before = host.CaptureFrame(beforePath);
            toggle();
            var after = host.CaptureFrame(afterPath);
            int changed = Changed(before, after);
            // Asked after the second capture, so the toggle has had a frame to take effect.
            if (!done()) failures.Add($"{name}: the toggle did not find or switch its object");
            if (changed < SeenPixels) failures.Add($"{name}: only {changed} pixels changed (the window showed {beforePath}, then {afterPath})");
        }
        Assert.True(failures.Count == 0, $"{scene}:\n" + string.Join("\n", failures));
        Assert.Empty(errors);

        // A path that finds nothing gives null, which does not match the pattern, so a missing
        // object counts as a failure and not as switched off.
        bool Off(string path) => runtime.FindByPath(path) is { ActiveSelf: false };

        // Finds the combined mesh among the root objects: the name alone is not enough, so one
        // that still has a MeshCombiner, or has no MeshFilter, is passed over.
        SceneObject? Baked()
        {
            var roots = runtime.Scenes.ActiveScene!.RootObjects;
            for (int i = 0; i < roots.Count; i++)
                if (roots[i].Name == "Scenery" && roots[i].GetComponent<MeshCombiner>() is null && roots[i].GetComponent<MeshFilter>() is not null) return roots[i];
            return null;
        }
    }

    /// <summary>
    /// Counts pixels whose most changed colour channel differs by more than 16: green going from
    /// 100 to 117 counts, to 116 does not. Alpha is ignored, and both images must have the same
    /// size, as the first one's length bounds the loop.
    /// </summary>
    private static int Changed(CapturedImage a, CapturedImage b)
    {
        int count = 0;
        for (int i = 0; i < a.Rgba.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(a.Rgba[i] - b.Rgba[i]), Math.Max(Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]), Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2])));
            if (d > 16) count++;
        }
        return count;
    }
}
