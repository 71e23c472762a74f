/*
 * Checks how the debug window turns typed numbers, button presses and slider moves into its
 * record, the preference keys and the colour effect. The window keeps levels counted from one in
 * its record and writes them to the preferences counted from zero, and many expected values rest
 * on that shift. Some tests call the handlers directly for exact input, others go through pointer
 * and keyboard to cover the wiring of the prefab as well. Each test has its own fixture and
 * window, opened in the constructor.
 */
using System.Numerics;
using Kickabout.Engine.Core;
using Kickabout.Engine.Input;
using Kickabout.Engine.UI;
using Kickabout.Game.Scripts.Debug.TestDebug;
using Kickabout.Game.Scripts.Utils;

namespace Kickabout.Game.Tests.Debug;

/// <summary>Level entry, preference keys and the colour sliders of the debug window.</summary>
public sealed class DebugWindowTests : IDisposable
{
    private readonly DebugFixture _game = new();
    private readonly DebugWindow _window;

    public DebugWindowTests() => _window = _game.Open();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Read from the fixture at each use, so it follows the runtime the fixture holds at that
    /// moment.
    /// </summary>
    private Engine.Persistence.PreferenceStore Prefs => _game.Runtime.Prefs;

    /// <summary>
    /// Blanks around the number and a sign are accepted, anything below 1 is raised to 1, and the
    /// key gets the stored number less one: "3" gives 3 and 2, "-5" gives 1 and 0. The smallest int
    /// guards the order of the steps: subtracting before raising would overflow.
    /// </summary>
    [Theory]
    [InlineData("3", 3, 2)]
    [InlineData("1", 1, 0)]
    [InlineData("0", 1, 0)]
    [InlineData("-5", 1, 0)]
    [InlineData("-2147483648", 1, 0)]
    [InlineData("  12 ", 12, 11)]
    [InlineData("+4", 4, 3)]
    [InlineData("2147483647", int.MaxValue, int.MaxValue - 1)]
    public void LevelEntry_StoresTheNumber_AndWritesItsIndex(string typed, int stored, int key)
    {
        _window.OnIFEditLevel(typed);
        _window.OnIFEditSubLevel(typed);

        Assert.Equal(stored, _window.data.Level);
        // The fallback of -99 matches no expected key, so a key that was never written fails here.
        Assert.Equal(key, Prefs.GetInt(DebugWindow.LevelKey, -99));
        Assert.Equal(stored, _window.data.SubLevel);
        Assert.Equal(key, Prefs.GetInt(DebugWindow.SubLevelKey, -99));
    }

    /// <summary>
    /// Covers text, blanks, fractions, exponents, hex, inner spaces, null, a digit outside ASCII
    /// and numbers one past either end of int, such as 2147483648.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("3.5")]
    [InlineData("1e3")]
    [InlineData("0x10")]
    [InlineData("2147483648")]
    [InlineData("-2147483649")]
    [InlineData("99999999999999999999999")]
    [InlineData("1 2")]
    [InlineData("٣")]
    [InlineData(null)]
    public void NumberEntry_ThatIsNoWholeNumber_ChangesNothing(string? typed)
    {
        _window.OnIFEditLevel("4");
        _window.OnIFEditGroup("9");
        // The valid entries above wrote a key; deleting it lets HasKey show whether the bad input
        // writes one.
        Prefs.DeleteAll();

        _window.OnIFEditLevel(typed!);
        _window.OnIFEditSubLevel(typed!);
        _window.OnIFEditGroup(typed!);

        // Group and level keep the 9 and 4 typed before; the sublevel was never edited and still
        // has its starting value of 1.
        Assert.Equal((9, 4, 1), (_window.data.Group, _window.data.Level, _window.data.SubLevel));
        Assert.False(Prefs.HasKey(DebugWindow.LevelKey));
        Assert.False(Prefs.HasKey(DebugWindow.SubLevelKey));
    }

    [Fact]
    public void TypingInTheLevelField_AndPressingEnter_WritesTheKey()
    {
        var field = _window.ifLevel!;
        Tap(field.SceneObject);
        // One Backspace has to empty the field for the final text to be exactly "5".
        _game.Host.PressKey(Key.Backspace);
        foreach (var c in "5") _game.Host.Input.ReportTyped(c);
        // The typed character gets a frame before Enter, so it is in the field when the entry is
        // submitted.
        _game.Host.Step();
        _game.Host.PressKey(Key.Enter);
        _game.Host.Step();

        Assert.Equal("5", field.Text);
        Assert.Equal(5, _window.data.Level);
        Assert.Equal(4, Prefs.GetInt(DebugWindow.LevelKey, -1));
    }

    [Fact]
    public void Validate_WritesBothKeysFromTheRecord_WithoutAnyEdit()
    {
        // The record is on disk before the restart, so the new window opens with level 6 and
        // sublevel 3, which validation writes as 5 and 2.
        File.WriteAllText(_game.RecordPath, """{"Group":0,"Level":6,"SubLevel":3}""");
        _game.Restart();
        // A local window is needed here: the one from the constructor belongs to the runtime
        // before the restart.
        var window = _game.Open();

        window.OnClickBtnValidateData();

        Assert.Equal(5, _game.Runtime.Prefs.GetInt(DebugWindow.LevelKey, -1));
        Assert.Equal(2, _game.Runtime.Prefs.GetInt(DebugWindow.SubLevelKey, -1));
    }

    [Fact]
    public void ClearPreferences_DeletesEveryKey_ButNotTheRecord()
    {
        _window.OnIFEditLevel("3");
        // Confirm writes the record to its file, which gives the last assertion a level 3 to find
        // there.
        _window.OnClickBtnConfirm();
        // Keys the level entry does not write, of both int and string kind, show that the deletion
        // is not limited to the window's own.
        Prefs.SetInt("LM.TotalSubLevel", 9);
        Prefs.SetString("PORC.PickOneRandomChild", "1;2");
        Prefs.SetInt("SplashPrivacyPolicyToggle", 1);

        _window.OnClickBtnClearPreferences();

        Assert.Empty(Prefs.Keys);
        Assert.Equal(3, _window.data.Level);
        Assert.Contains("\"Level\":3", File.ReadAllText(_game.RecordPath));
    }

    [Fact]
    public void ConfirmButton_HidesThePanel_AndTheShowButtonBringsItBack()
    {
        Tap(_game.Host.Find("DebugWindow/Panel/Confirm")!);
        Assert.False(_window.panel!.ActiveSelf);
        Assert.True(File.Exists(_game.RecordPath));

        Tap(_game.Host.Find("DebugWindow/Show")!);
        Assert.True(_window.panel!.ActiveSelf);
    }

    [Fact]
    public void DraggingTheBrightnessSlider_SetsTheEffect_AndShowsTheValue()
    {
        var effect = _game.Runtime.FindFirst<ColorAdjustEffect>()!;
        var slider = _game.Host.Find("DebugWindow/Panel/Brightness")!;
        var corners = Corners(slider);
        // Corners 0 and 2 lie diagonally opposite, so their mean is the middle height of the
        // slider.
        float y = (corners[0].Y + corners[2].Y) / 2;

        // Press, move and release each get a frame, and the pointer stays one unit inside both
        // ends so that it hits the slider.
        _game.Host.PointerDown(new Vector2(corners[0].X + 1, y));
        _game.Host.Step();
        _game.Host.PointerMove(new Vector2(corners[2].X - 1, y));
        _game.Host.Step();
        _game.Host.PointerUp(new Vector2(corners[2].X - 1, y));
        _game.Host.Step();

        // Stopping one unit short of the end may leave the value slightly under 3, hence the
        // range.
        Assert.InRange(effect.brightness, 2.9f, 3f);
        Assert.Equal(1f, effect.contrast);
        var shown = _game.Host.Find("DebugWindow/Panel/BrightnessValue")!.GetComponent<UiInputField>()!.Text;
        // The text must parse back to exactly the value in the effect, whatever the culture of the
        // machine.
        Assert.Equal(effect.brightness, float.Parse(shown, System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void ColourStep_ChangesNothing_WithoutASelectedSlider_OrWithoutAnEffect()
    {
        var effect = _game.Runtime.FindFirst<ColorAdjustEffect>()!;
        var field = _game.Host.Find("DebugWindow/Panel/ContrastValue")!.GetComponent<UiInputField>()!;
        var slider = _game.Host.Find("DebugWindow/Panel/Contrast")!;
        // Set without a change event, so the effect can move only through the handler calls below.
        slider.GetComponent<UiSlider>()!.SetValueSilently(2f);
        var ui = UiSystem.Of(_game.Runtime);

        ui.Select(null);
        _window.OnContrastChanged(field);
        // Something is selected now, but it is a button and gives no slider value to read.
        ui.Select(_game.Host.Find("DebugWindow/Panel/Confirm"));
        _window.OnContrastChanged(field);
        Assert.Equal(1f, effect.contrast);

        ui.Select(slider);
        // With its object inactive the effect counts as missing, and the text field must stay
        // untouched too.
        effect.SceneObject.SetActive(false);
        _window.OnContrastChanged(field);
        Assert.Equal(1f, effect.contrast);
        Assert.Equal("1", field.Text);

        effect.SceneObject.SetActive(true);
        // Slider selected and effect active: the same call now carries the 2 to both the effect
        // and the text, so the earlier calls failed for the reasons tested.
        _window.OnContrastChanged(field);
        Assert.Equal(2f, effect.contrast);
        Assert.Equal("2", field.Text);
    }

    [Fact]
    public void Open_WithoutTheTemplate_LogsAnError_AndGivesNull()
    {
        // An empty content source stands in for the game's content, so there is no template to
        // build the window from.
        using var host = new Engine.Hosting.HeadlessHost(new GameRuntimeOptions
        {
            Content = new Engine.Content.MemoryContentSource(),
            Types = GameSetup.RegisterTypes(new Engine.Content.ContentTypes()),
            LogToStandardError = false,
        });

        Assert.Null(DebugWindow.Open(host.Runtime));
        Assert.Equal(1, host.Runtime.Log.ErrorCount);
    }

    private static Vector3[] Corners(SceneObject obj)
    {
        var corners = new Vector3[4];
        obj.GetComponent<UiRect>()!.WorldCorners(corners);
        return corners;
    }

    private void Tap(SceneObject obj)
    {
        // Aims at the centre, the mean of two opposite corners, so the tap goes through the UI
        // like a player's.
        var c = Corners(obj);
        _game.Host.Tap(new Vector2((c[0].X + c[2].X) / 2, (c[0].Y + c[2].Y) / 2));
    }
}
