using System.Globalization;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Rendering;
using Kickabout.Engine.UI;
using Kickabout.Game.Scripts.Gameplay.Npcs;
using Kickabout.Game.Scripts.LevelTools;
using Kickabout.Game.Scripts.LevelTools.Editing;
using Kickabout.Game.Scripts.Utils;

namespace Kickabout.Game.Scripts.Debug.TestDebug;

/// <summary>
/// The developer panel: choose the level and sub-level to play (written into the level manager's
/// preference keys), clear the preference store, tune the colour-adjust effect, and switch parts
/// of the scene on and off. Built from the "DebugWindow" template (see <see cref="Open"/>); it
/// survives scene loads. Its own settings are a <see cref="DebugData"/> record in the data folder.
/// </summary>
public sealed class DebugWindow : Behaviour
{
    public const string ResourcePath = "DebugWindow";
    public const string LevelKey = "LM.Level";
    public const string SubLevelKey = "LM.SubLevel";

    private static readonly string[] GroundPaths = ["Root/CubeTemple/Ground", "Root/CubeTower/Ground", "Root/CubePyramid/Ground"];
    private static readonly string[] FencePaths = ["Root/CubeTemple/Fence", "Root/CubeTower/Fence", "Root/CubePyramid/Fence"];
    private static readonly string[] GoalPaths = ["Root/CubeTemple/Goal_Cube_Stone", "Root/CubeTower/Goal_Cube_StoneTower", "Root/CubePyramid/Goal_Cube_Pyramid"];
    private static readonly string[] OutfitPaths =
    [
        "Stickman_Football/Football_boots", "Stickman_Football/Football_cap", "Stickman_Football/Football_gloves",
        "Stickman_Football/Football_knee_socks", "Stickman_Football/Football_shorts", "Stickman_Football/Football_T_shirt",
        "Stickman_Football/Stickman_07",
    ];

    public SceneObject? panel;
    public UiInputField? ifGroup;
    public UiInputField? ifLevel;
    public UiInputField? ifSubLevel;

    [NotAuthored] public DebugData data = new();

    // Objects a toggle found once, so the next press can switch them back on.
    [NotAuthored] public SceneObject? goLight;
    [NotAuthored] public SceneObject? goLevel;
    [NotAuthored] public SceneObject? goSky;
    [NotAuthored] public SceneObject? goCombined;

    private readonly List<Defender> _defenders = new();
    private readonly Transform?[] _outfit = new Transform?[OutfitPaths.Length];

    /// <summary>Runs first when the confirm button is pressed; nothing when unset.</summary>
    public Action? OnConfirm { get; set; }

    /// <summary>
    /// Builds the window from its template at the root of the active scene (it then moves itself to
    /// the objects that survive scene loads). Null, with the reason in the log, when the template is
    /// missing or broken: a developer tool must not stop the game.
    /// </summary>
    public static DebugWindow? Open(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        try
        {
            return runtime.Instantiate(ResourcePath).GetComponent<DebugWindow>()
                ?? throw new ContentLoadException($"the template '{ResourcePath}' has no {nameof(DebugWindow)} component at its root");
        }
        catch (ContentLoadException e)
        {
            runtime.Log.Error($"The debug window cannot be opened: {e.Message}");
            return null;
        }
    }

    protected override void OnCreated()
    {
        SceneObject.MarkSurviveSceneLoads();
        ifLevel?.OnEditEnded.AddListener(OnIFEditLevel);
        ifSubLevel?.OnEditEnded.AddListener(OnIFEditSubLevel);
        data.Load(Runtime);
        ifLevel?.SetTextSilently(data.Level.ToString(CultureInfo.InvariantCulture));
        ifSubLevel?.SetTextSilently(data.SubLevel.ToString(CultureInfo.InvariantCulture));
    }

    // ---- record and preferences ------------------------------------------------------------

    public void OnIFEditGroup(string text)
    {
        if (TryReadWholeNumber(text, out int n)) data.Group = n;
    }

    public void OnIFEditLevel(string text)
    {
        if (!TryReadWholeNumber(text, out int n)) return;
        n = Math.Max(n, 1);
        data.Level = n;
        StoreJump(LevelKey, n - 1);
    }

    public void OnIFEditSubLevel(string text)
    {
        if (!TryReadWholeNumber(text, out int n)) return;
        n = Math.Max(n, 1);
        data.SubLevel = n;
        StoreJump(SubLevelKey, n - 1);
    }

    public void OnClickBtnValidateData() => ValidateData();

    /// <summary>Writes the record's level and sub-level, as zero-based indices, under the level manager's keys.</summary>
    public void ValidateData()
    {
        // The record is at least 1 after loading; the guard keeps a record set from code from wrapping round.
        StoreJump(LevelKey, Math.Max(data.Level, 1) - 1);
        StoreJump(SubLevelKey, Math.Max(data.SubLevel, 1) - 1);
    }

    // The window's jump is stored for the next start even in a run that keeps the stored place (one started with --level).
    private void StoreJump(string key, int value)
    {
        Runtime.Prefs.SetInt(key, value);
        Runtime.Prefs.Release(key);
    }

    /// <summary>Deletes every preference key: progress, variant picks, consent and any other. The debug record stays.</summary>
    public void OnClickBtnClearPreferences() => Runtime.Prefs.DeleteAll();

    public void OnClickBtnConfirm()
    {
        OnConfirm?.Invoke();
        panel?.SetActive(false);
        data.Save(Runtime);
    }

    /// <summary>Opens the pitch editor on the pitch being played, where the host has one (the desktop window).</summary>
    public void OnClickBtnEditPitch()
    {
        if (Runtime.GetService<IPitchEditorLauncher>() is not { } editor)
        {
            Runtime.Log.Info("The pitch editor opens in the game's window; this run has none.");
            return;
        }
        editor.OpenPitchEditor(Runtime.Scenes.ActiveScene?.Name);
    }

    /// <summary>Shows the panel again after a confirm hid it.</summary>
    public void OnClickBtnShow() => panel?.SetActive(true);

    /// <summary>A decimal whole number in int32 range, optionally signed and surrounded by white space.</summary>
    public static bool TryReadWholeNumber(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    // ---- colour effect -----------------------------------------------------------------------

    public void OnBrightnessChanged(UiInputField field) => ColorSliderStep(field, ColorValue.Brightness);

    public void OnContrastChanged(UiInputField field) => ColorSliderStep(field, ColorValue.Contrast);

    public void OnSaturationChanged(UiInputField field) => ColorSliderStep(field, ColorValue.Saturation);

    private enum ColorValue { Brightness, Contrast, Saturation }

    private void ColorSliderStep(UiInputField? field, ColorValue which)
    {
        if (UiSystem.Of(Runtime).Selected?.GetComponent<UiSlider>() is not { } slider) return;
        if (Runtime.FindFirst<ColorAdjustEffect>() is not { } effect) return;
        float value = slider.Value;
        switch (which)
        {
            case ColorValue.Brightness: effect.brightness = value; break;
            case ColorValue.Contrast: effect.contrast = value; break;
            default: effect.saturation = value; break;
        }
        if (field is { IsDestroyed: false }) field.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    // ---- scene toggles -----------------------------------------------------------------------

    public void OnToggleGround() => Flip(FindFirstActiveByPath(GroundPaths));

    public void OnToggleFence() => Flip(FindFirstActiveByPath(FencePaths));

    public void OnToggleGoal() => Flip(FindFirstActiveByPath(GoalPaths));

    public void OnToggleLight()
    {
        if (Runtime.FindFirst<Light>() is { } light) goLight = light.SceneObject;
        Flip(goLight);
    }

    public void OnTogglePhysics()
    {
        if (FindActiveByPath("Root/level") is { } level) goLevel = level;
        Flip(goLevel);
    }

    public void OnToggleSky()
    {
        if (FindActiveByName("SM_Generic_SkyDome") is { } sky) goSky = sky;
        Flip(goSky);
    }

    /// <summary>Until an object named "Combined" has been found, asks the first active mesh combiner to build one; then switches it.</summary>
    public void OnToggleCombine()
    {
        if (FindActiveByName("Combined") is { } combined) goCombined = combined;
        if (goCombined is not { IsDestroyed: false })
        {
            Runtime.FindFirst<MeshCombiner>()?.CombineMeshes();
            return;
        }
        Flip(goCombined);
    }

    /// <summary>Switches every active defender's outfit to the opposite of its body's state; a defender missing a part is left alone.</summary>
    public void OnToggleDefender()
    {
        _defenders.Clear();
        Runtime.FindAll(_defenders);
        for (int d = 0; d < _defenders.Count; d++)
        {
            var root = _defenders[d].Transform;
            bool complete = true;
            for (int i = 0; i < OutfitPaths.Length && complete; i++)
                complete = (_outfit[i] = root.Find(OutfitPaths[i])) is not null;
            if (complete)
            {
                bool state = !_outfit[^1]!.SceneObject.ActiveSelf;
                for (int i = 0; i < _outfit.Length; i++) _outfit[i]!.SceneObject.SetActive(state);
            }
            Array.Clear(_outfit);
        }
        _defenders.Clear();
    }

    private static void Flip(SceneObject? obj)
    {
        if (obj is { IsDestroyed: false }) obj.SetActive(!obj.ActiveSelf);
    }

    private SceneObject? FindFirstActiveByPath(string[] paths)
    {
        for (int i = 0; i < paths.Length; i++)
            if (FindActiveByPath(paths[i]) is { } found) return found;
        return null;
    }

    private SceneObject? FindActiveByPath(string path)
    {
        var scenes = Runtime.Scenes.LoadedScenes;
        for (int i = 0; i < scenes.Count; i++)
            if (scenes[i].FindByPath(path) is { ActiveInHierarchy: true } found) return found;
        return Runtime.Scenes.Persistent.FindByPath(path) is { ActiveInHierarchy: true } persistent ? persistent : null;
    }

    private SceneObject? FindActiveByName(string name)
    {
        var scenes = Runtime.Scenes.LoadedScenes;
        for (int i = 0; i < scenes.Count; i++)
            if (FindActiveIn(scenes[i], name) is { } found) return found;
        return FindActiveIn(Runtime.Scenes.Persistent, name);
    }

    private static SceneObject? FindActiveIn(GameScene scene, string name)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
            if (FindActiveIn(roots[i], name) is { } found) return found;
        return null;
    }

    private static SceneObject? FindActiveIn(SceneObject obj, string name)
    {
        if (obj.IsDestroyed || !obj.ActiveSelf) return null;
        if (obj.Name == name) return obj;
        var t = obj.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (FindActiveIn(t.GetChild(i).SceneObject, name) is { } found) return found;
        return null;
    }
}
