/*
 * Drives the pitch editor through its launcher in a hidden window, with a fresh data folder,
 * content, window host and launcher built by the constructor for each test, since xUnit makes a
 * new instance every time. A test opens a screen, then alternates input or direct editor calls
 * with stepped frames, because the editor and the game only move on when a frame is run. Results
 * are read from the editor's parts, the screen's card and target, and the files written under the
 * data folder. The last test swaps in a launcher of its own, so it cannot use the shared stepping
 * helpers.
 */
using System.Numerics;
using Kickabout.Desktop.Editor;
using Kickabout.Desktop.Hosting;
using Kickabout.Desktop.Window;
using Kickabout.Engine.Content;
using Kickabout.Game;
using Kickabout.Game.Scripts.Global;
using Kickabout.Game.Scripts.LevelTools.Editing;
using Raylib_cs;

namespace Kickabout.Desktop.Tests.Window;

/// <summary>
/// The pitch editor in the real window, driven with the mouse as a person drives it: a pitch made
/// from nothing is placed, dragged, tested in the window and back, checked by the bots and saved
/// in the hand-kept form; a pitch the lint rejects is not saved.
/// </summary>
public sealed class EditorWindowTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("kickabout-editor-window-").FullName;
    private readonly WindowHost _host;
    private readonly EditorLauncher _launcher;
    private readonly GameContent _content;

    public EditorWindowTests()
    {
        if (DisplayCheck.Problem() is { } problem) Assert.Fail($"Window tests need a display: {problem}. To fix it, {DisplayCheck.Advice} (./test.sh does both).");
        _content = GameContent.Open(FolderContentSource.FindDefault(), _data);
        var options = Game.Tests.GameTestHost.Options(_content, dataFolder: _data);
        // The fixed step of 1/60 s makes frame counts stand for game time whatever the machine's
        // speed: 30 frames are half a second. The size is the editor screen's own.
        _host = new WindowHost(options, new WindowHostOptions
        {
            Hidden = true, Width = EditorScreen.Width, Height = EditorScreen.Height, FixedDeltaTime = 1f / 60f, Audio = false, TargetFrameRate = 0, RememberPlace = false,
        });
        _content.Attach(_host.Runtime);
        _launcher = new EditorLauncher(_host, _content, quitOnClose: true);
    }

    /// <summary>
    /// Only usable once the launcher has opened a screen; the null-forgiving mark checks nothing at
    /// run time.
    /// </summary>
    private EditorScreen Screen => _launcher.Screen!;

    /// <summary>
    /// Each host frame must be followed by the launcher's AfterFrame, which the host does not call
    /// itself here. Stepping the host alone would leave the launcher behind.
    /// </summary>
    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            _host.RunFrame();
            _launcher.AfterFrame();
        }
    }

    /// <summary>A press and a release at a window point, a frame apart, as a mouse gives them.</summary>
    private void Click(Vector2 at)
    {
        // The pointer rests on the point with the button up first, so the press that follows is a
        // change from up to down at that same place.
        _host.Input.InjectMouse(at, false);
        Frames(2);
        _host.Input.InjectMouse(at, true);
        Frames(1);
        _host.Input.InjectMouse(at, false);
        Frames(2);
    }

    private void Drag(Vector2 from, Vector2 to)
    {
        _host.Input.InjectMouse(from, false);
        Frames(2);
        _host.Input.InjectMouse(from, true);
        Frames(1);
        // Moves in six equal steps with the button held: from x 0 to x 60 it passes 10, 20, 30,
        // 40, 50 and 60. The last step lands exactly on the target, so the release adds no
        // movement.
        for (int i = 1; i <= 6; i++)
        {
            _host.Input.InjectMouse(Vector2.Lerp(from, to, i / 6f), true);
            Frames(1);
        }
        _host.Input.InjectMouse(to, false);
        Frames(2);
    }

    private Vector2 Centre(Rectangle r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    /// <summary>
    /// Depends on the view at the moment of the call, so points are worked out just before use. A
    /// world point out of view throws here instead of sending a click somewhere meaningless.
    /// </summary>
    private Vector2 OnPitch(Vector3 world) => Screen.ScreenPoint(world) ?? throw new InvalidOperationException($"{world} is not in view");

    [Fact]
    public void PitchMadeFromNothing_WithTheMouse_IsTestedInTheWindow_Checked_AndSaved()
    {
        _launcher.Open(null);
        Frames(4); // the palette's pictures come a frame after their templates are built
        var editor = Screen.Editor;

        // The first click picks the template from its palette tile, the second places it on the
        // pitch.
        Click(Centre(Screen.TileOf("Hole")!.Value));
        Click(OnPitch(new Vector3(0, 0, 15)));
        var hole = editor.Parts().Single(p => p.Template == "Hole");
        Assert.Equal(new Vector3(0, 0, 15), hole.Position);
        // The path read before the drag must still find the part after it, so a move may not
        // change a part's path. The position is compared exactly, although the target passed
        // through window pixels on the way.
        Drag(OnPitch(new Vector3(0, 0, 15)), OnPitch(new Vector3(2, 0, 15)));
        Assert.Equal(new Vector3(2, 0, 15), editor.PartAt(hole.Path)!.Position);
        Click(Centre(Screen.TileOf("Block")!.Value));
        Click(OnPitch(new Vector3(-3, 0, 23)));
        // The list also holds other kinds, such as the ball, so only placed parts are counted: the
        // hole and the block.
        Assert.Equal(2, editor.Parts().Count(p => p.Kind == PartKind.Part));

        // The test plays inside the editor's scene: the session reaches Playing while the active
        // scene's name stays the editor's.
        Screen.StartTest();
        Frames(30);
        Assert.True(Screen.Testing);
        Assert.Equal(SessionState.Playing, GameManager.Instance?.State);
        Assert.Equal(EditorScene.SceneName, _host.Runtime.Scenes.ActiveScene?.Name);
        Screen.StopTest();
        Frames(3);
        Assert.False(Screen.Testing);
        Assert.Null(GameManager.Instance?.levelManager); // the game's session went with the test
        Assert.Equal(2, editor.Parts().Count(p => p.Kind == PartKind.Part));

        Screen.Checker.Seeds = (1, 1, 2);
        Screen.StartCheck();
        // Waits at most 7200 frames, which is 120 s of game time, and stops as soon as a finished
        // report exists. The pattern also covers a report that is still null.
        for (int i = 0; i < 60 * 120 && Screen.Checker.Report is not { Finished: true }; i++) Frames(1);
        var report = Screen.Checker.Report!;
        Assert.True(report.Finished && report.Failure is null, report.Failure);
        Assert.Empty(report.LintProblems);
        Assert.Equal(1, report.Bots["autoplay"].Won);

        Screen.SaveAsMine("Made in the window");
        var file = Path.Combine(_data, PlayerPitches.FolderName, "Made in the window.json");
        // The card's title is the failure message, since a refused save gives its reason there.
        Assert.True(File.Exists(file), Screen.Card?.Title);
        var saved = File.ReadAllText(file);
        Assert.Equal(editor.Text, saved);
        // The x of 2 shows that the dragged position was saved, not the 0 where the hole was first
        // placed.
        Assert.Contains("""{"template": "Hole", "name": "Hole", "position": [2, 0, 15]}""", saved, StringComparison.Ordinal);
        Assert.False(editor.Dirty);
    }

    [Fact]
    public void PitchTheLintRejects_IsNotSaved_AndTheCardSaysWhy()
    {
        _launcher.Open(null);
        Frames(3);
        var editor = Screen.Editor;
        var defender = editor.Place(editor.Palette.parts.Single(p => p.label == "Defender"), new Vector3(9, 0, 12))!.Value; // on the paving, off the walkable turf
        Frames(2);

        Screen.SaveAsMine("Bad one");

        Assert.False(File.Exists(Path.Combine(_data, PlayerPitches.FolderName, "Bad one.json")));
        var card = Screen.Card!.Value;
        Assert.Contains("Not saved", card.Title, StringComparison.Ordinal);
        Assert.Contains(card.Lines, l => l.Contains("stands off the walkable ground", StringComparison.Ordinal));
        // A refused save must leave the pitch marked as unsaved, or the player's work could be
        // taken for stored.
        Assert.True(editor.Dirty);

        Screen.CloseCard();
        // Moving the same defender to x 3 removes the only complaint, so saving under the same
        // name now succeeds: the refusal left nothing behind that blocks it.
        editor.Move(defender, new Vector3(3, 0, 12));
        Screen.SaveAsMine("Bad one");
        Assert.True(File.Exists(Path.Combine(_data, PlayerPitches.FolderName, "Bad one.json")));
    }

    [Fact]
    public void SharedPitchFile_IsAddedToThePlayersPitches_AndOpened_AndAHostileOneIsRefusedWithItsReason()
    {
        var shared = Path.Combine(_data, "from a friend.json");
        // A pitch from the game's own content serves as the friend's file, so its text is known to
        // be one the editor should accept unchanged.
        Assert.True(FolderContentSource.FindDefault().TryRead("scenes/Pitch_9_2.json", out var text));
        File.WriteAllText(shared, text);
        var hostile = Path.Combine(_data, "hostile.json");
        File.WriteAllText(hostile, """{"objects": [{"template": "Control"}]}""");

        _launcher.Open(shared);
        Frames(2);

        // The player's pitch takes its name from the shared file's name without the extension.
        Assert.Equal("from a friend", Screen.Target.PlayerName);
        Assert.Equal(text, File.ReadAllText(Path.Combine(_data, PlayerPitches.FolderName, "from a friend.json")));
        Assert.Equal(text, Screen.Editor.Text);

        Screen.Open(hostile);
        Frames(2);

        // After the refusal the screen holds a new pitch, not the friend's one that was open
        // before.
        Assert.True(Screen.Target.IsNew);
        Assert.Contains("places 'Control', which is not a part of the editor's palette", Screen.Card!.Value.Lines[0], StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(_data, PlayerPitches.FolderName, "hostile.json")));
    }

    [Fact]
    public void DebugWindowsEditButton_OpensTheEditorOnThePitchBeingPlayed_AndClosingGoesBackToTheGame()
    {
        // Closing the editor must return to the game here, so the constructor's launcher gives way
        // to one that does not quit. Dispose will dispose the old one again, so its Dispose has to
        // bear a second call.
        _launcher.Dispose();
        using var launcher = new EditorLauncher(_host, _content, quitOnClose: false);
        _host.Runtime.SetService<IPitchEditorLauncher>(launcher);
        _host.Runtime.Scenes.LoadNow(GameSetup.BootScene);
        // Does what Frames does, but for the local launcher; Frames would step the disposed one.
        void Step(int n) { for (int i = 0; i < n; i++) { _host.RunFrame(); launcher.AfterFrame(); } }
        for (int i = 0; i < 600 && GameManager.Instance?.State != SessionState.Main; i++) Step(1);
        var playing = _host.Runtime.Scenes.ActiveScene!.Name;
        Game.Scripts.Debug.TestDebug.DebugWindow.Open(_host.Runtime);
        Step(2);

        var button = _host.Runtime.FindByPath("DebugWindow/Panel/EditPitch")!.GetComponent<Engine.UI.UiRect>()!;
        Span<Vector3> corners = stackalloc Vector3[4];
        button.WorldCorners(corners);
        // Corners 0 and 2 are opposite, so their mean is the centre. UI y counts up and mouse y
        // counts down, hence the flip: in a window 960 high, corners at y 100 and 140 give 960 -
        // 120 = 840.
        var at = new Vector2((corners[0].X + corners[2].X) / 2, _host.Runtime.Input.ScreenHeight - (corners[0].Y + corners[2].Y) / 2);
        _host.Input.InjectMouse(at, true);
        Step(1);
        _host.Input.InjectMouse(at, false);
        Step(3);

        Assert.True(launcher.Screen?.IsOpen, "the editor did not open");
        Assert.Equal(playing, launcher.Screen!.Target.ContentScene);
        Assert.Null(_host.Runtime.FindByPath("DebugWindow"));
        Assert.True(launcher.Screen.Editor.Parts().Exists(p => p.Kind == PartKind.Ball));

        launcher.Screen.Close();
        // Going back takes some frames, so this waits up to 600 of them, ten seconds of game time;
        // the state check below decides whether the game came back.
        for (int i = 0; i < 600 && GameManager.Instance?.State != SessionState.Main; i++) Step(1);
        Assert.False(launcher.Screen.IsOpen);
        Assert.Equal(SessionState.Main, GameManager.Instance?.State);
        Assert.Equal(playing, _host.Runtime.Scenes.ActiveScene!.Name);
    }

    /// <summary>
    /// The launcher works on the host, so it goes first, and the folder goes last, once the host no
    /// longer uses it. A folder that cannot be deleted does not fail the test.
    /// </summary>
    public void Dispose()
    {
        _launcher.Dispose();
        _host.Dispose();
        try { Directory.Delete(_data, recursive: true); }
        catch (IOException) { }
    }
}
