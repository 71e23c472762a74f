/*
 * Presses the scene toggles of the debug window and checks which objects of the lab scene end up
 * active. xUnit builds a new instance per test, so the constructor opens a new fixture and window
 * and no press carries over to another test. Simple toggles are named in theory data and called by
 * reflection, which lets one test body cover a group that behaves alike. The combine and outfit
 * tests call their handlers directly and read the result from the root objects or from the
 * defenders' parts.
 */
using Kickabout.Engine.Core;
using Kickabout.Engine.Rendering;
using Kickabout.Game.Scripts.Debug.TestDebug;
using Kickabout.Game.Scripts.LevelTools;

namespace Kickabout.Game.Tests.Debug;

/// <summary>The scene toggles of the debug window over the lab scene.</summary>
public sealed class DebugToggleTests : IDisposable
{
    /// <summary>
    /// Child names under a defender's Stickman_Football node. Stickman_07 is the body, whose state
    /// before a press decides where the whole list ends up.
    /// </summary>
    private static readonly string[] Outfit =
    [
        "Football_boots", "Football_cap", "Football_gloves", "Football_knee_socks", "Football_shorts", "Football_T_shirt", "Stickman_07",
    ];

    private readonly DebugFixture _game = new();
    private readonly DebugWindow _window;

    public DebugToggleTests() => _window = _game.Open();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Throws with the path in the message, so a renamed scene object shows up as such and not as a
    /// null reference further on.
    /// </summary>
    private SceneObject Obj(string path) => _game.Host.Find(path) ?? throw new InvalidOperationException($"no object at {path}");

    public static TheoryData<string, string> ForgetfulToggles => new()
    {
        { nameof(DebugWindow.OnToggleGround), "Root/CubeTower/Ground" },  // the temple has no ground: the tower's is next
        { nameof(DebugWindow.OnToggleFence), "Root/CubeTemple/Fence" },
        { nameof(DebugWindow.OnToggleGoal), "Root/CubeTower/Goal_Cube_StoneTower" },
    };

    [Theory]
    [MemberData(nameof(ForgetfulToggles))]
    public void GroundFenceAndGoal_SwitchOff_ThenFindNothing(string handler, string path)
    {
        var target = Obj(path);
        var toggle = typeof(DebugWindow).GetMethod(handler)!;

        toggle.Invoke(_window, null);
        Assert.False(target.ActiveSelf);
        // The second press must not bring the object back: once inactive it is no longer found.
        toggle.Invoke(_window, null);
        Assert.False(target.ActiveSelf);
    }

    public static TheoryData<string, string> RememberingToggles => new()
    {
        { nameof(DebugWindow.OnToggleLight), "Sun" },
        { nameof(DebugWindow.OnTogglePhysics), "Root/level" },
        { nameof(DebugWindow.OnToggleSky), "Sky/SM_Generic_SkyDome" },
    };

    [Theory]
    [MemberData(nameof(RememberingToggles))]
    public void LightLevelAndSky_SwitchOffAndOnInTurn(string handler, string path)
    {
        var target = Obj(path);
        var toggle = typeof(DebugWindow).GetMethod(handler)!;

        toggle.Invoke(_window, null);
        Assert.False(target.ActiveSelf);
        toggle.Invoke(_window, null);
        Assert.True(target.ActiveSelf);
        // A third press shows that the remembered object survives being switched on again and the
        // cycle goes on.
        toggle.Invoke(_window, null);
        Assert.False(target.ActiveSelf);
    }

    [Fact]
    public void RememberedObject_DestroyedByASceneLoad_CountsAsEmpty()
    {
        _window.OnToggleLight();
        Assert.NotNull(_window.goLight);
        // Taken after the first press, so the comparison at the end counts only errors that come
        // with the load and the later presses.
        int errors = _game.Runtime.Log.ErrorCount;

        _game.Runtime.Scenes.Load("Other");
        _game.Host.Step(2);
        _window.OnToggleLight();
        _window.OnToggleSky();

        // The field still refers to the old sun, non-null but destroyed; the press neither used it
        // nor found another.
        Assert.True(_window.goLight!.IsDestroyed);
        Assert.Equal(errors, _game.Runtime.Log.ErrorCount);
    }

    [Fact]
    public void Combine_BuildsANewObjectAtEachPress_UntilOneNamedCombinedIsFound_ThenSwitchesIt()
    {
        _window.OnToggleCombine();
        // What the first press built is called Bricks, not Combined, so this press finds nothing
        // to switch and builds a second one.
        _window.OnToggleCombine();
        var made = CombinedBricks();
        Assert.Equal(2, made.Count);
        Assert.All(made, m => Assert.True(m.ActiveSelf));

        made[1].Name = "Combined";
        _window.OnToggleCombine();
        Assert.False(made[1].ActiveSelf);
        _window.OnToggleCombine();
        Assert.True(made[1].ActiveSelf);
        // The renamed object drops out of the count by name, leaving one of the two; a third build
        // would make it two again.
        Assert.Single(CombinedBricks());
    }

    [Fact]
    public void Combine_WithoutACombiner_DoesNothing()
    {
        Obj("Bricks").GetComponent<MeshCombiner>()!.Destroy();
        // Counted after the combiner is gone, so a difference could come only from the press.
        int roots = _game.Runtime.Scenes.ActiveScene!.RootObjects.Count;

        _window.OnToggleCombine();

        Assert.Equal(roots, _game.Runtime.Scenes.ActiveScene!.RootObjects.Count);
    }

    [Fact]
    public void Outfit_EndsOppositeToTheBodysFormerState_AndSkipsADefenderMissingAPart()
    {
        _window.OnToggleDefender();

        foreach (var part in Outfit) Assert.False(Obj($"Defender1/Stickman_Football/{part}").ActiveSelf);
        foreach (var part in Outfit)
            if (part != "Football_T_shirt") Assert.True(Obj($"Defender2/Stickman_Football/{part}").ActiveSelf);

        // The body is off now, so this press turns the whole outfit on.
        _window.OnToggleDefender();
        foreach (var part in Outfit) Assert.True(Obj($"Defender1/Stickman_Football/{part}").ActiveSelf);
    }

    [Fact]
    public void Outfit_LeavesInactiveDefendersAlone()
    {
        Obj("Defender1").SetActive(false);

        _window.OnToggleDefender();

        // ActiveSelf ignores the inactive parent, so true means the press did not touch this part.
        Assert.True(Obj("Defender1/Stickman_Football/Stickman_07").ActiveSelf);
    }

    /// <summary>
    /// Combined objects carry the name of their source, Bricks. The source is told apart by its
    /// MeshCombiner, which a combined object lacks.
    /// </summary>
    private List<SceneObject> CombinedBricks()
    {
        var found = new List<SceneObject>();
        foreach (var root in _game.Runtime.Scenes.ActiveScene!.RootObjects)
            if (root.Name == "Bricks" && root.GetComponent<MeshCombiner>() is null && root.GetComponent<MeshFilter>() is not null) found.Add(root);
        return found;
    }
}
