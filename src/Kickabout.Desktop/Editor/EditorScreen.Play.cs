/*
 * Tries the pitch in two ways: a test played in this window, and a check by the lint and the bots
 * in the background. StartTest lays the pitch, loads the main scene and gives the session a
 * callback; while _testing is set, AfterFrame goes to AfterTestFrame and Overlay draws only the
 * test bar. The callback, the bar, F5 and StopTest just record that the test should end, and
 * AfterTestFrame acts on it through EndTest, which rebuilds the editor's scene. StartCheck hands
 * the text to the checker, and DrawCheckCard shows its report as it stands, finished or not.
 */
using System.Globalization;
using Kickabout.Desktop.Autoplay;
using Kickabout.Engine.Core;
using Kickabout.Game.Scripts.Global;
using Kickabout.Engine.Input;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Kickabout.Desktop.Editor;

internal sealed partial class EditorScreen
{
    private bool _testing;
    /// <summary>
    /// A request only: AfterTestFrame carries it out, so the scene is not torn down while the bar
    /// is being drawn.
    /// </summary>
    private bool _stopTest;
    /// <summary>
    /// Null until the session reports back; then empty for an end without a problem, or the
    /// problem's text.
    /// </summary>
    private string? _testLeft;

    /// <summary>True while Test plays the pitch in the window.</summary>
    public bool Testing => _testing;

    /// <summary>Ends the test after this frame, as the bar's button does.</summary>
    internal void StopTest() => _stopTest = true;

    internal PitchChecker Checker => _checker;

    /// <summary>
    /// Plays the pitch as it stands, at once, with the game's own session: the result card's
    /// Retry plays it again, Continue or Skip (or F5, or the bar's button) come back to the editor
    /// where it was. No saved position moves.
    /// </summary>
    public void StartTest()
    {
        if (_scene.Problem is not null)
        {
            _editor.Message = "The pitch does not load, so it cannot be played: " + _scene.Problem;
            return;
        }
        // An open drag is closed first, so the gesture does not stay open during the test.
        if (_editor.InGesture) _editor.EndGesture();
        _scene.LayForPlay(_editor);
        _testing = true;
        _stopTest = false;
        _testLeft = null;
        // AfterFrame pauses time in editor frames, so the test has to release it. It stays
        // released because AfterFrame returns early while _testing is set.
        _runtime.Time.Paused = false;
        _runtime.Scenes.LoadNow(Global.MainScene);
        if (GameManager.Instance is not { } session)
        {
            EndTest("The game's session did not start.");
            return;
        }
        // The callback turns a null problem into "", since null in _testLeft means the session is
        // still running.
        session.PlayOutsideLevels(EditorScene.SceneName, "TEST: " + _target.Title.ToUpperInvariant(), problem => _testLeft = problem ?? "", playAtOnce: true);
    }

    private void AfterTestFrame()
    {
        if (_ui.Tapped(Key.F5)) _stopTest = true;
        // A stop request comes before the session's own report, so a problem reported in the same
        // frame is not shown.
        if (_stopTest) EndTest(null);
        else if (_testLeft is { } left) EndTest(left.Length == 0 ? null : left);
    }

    private void EndTest(string? problem)
    {
        // The result is read here because the loop below destroys the session that holds it.
        var session = GameManager.Instance;
        var how = session is null ? "" : session.State == SessionState.Result
            ? session.LastFailReason == FailReason.None ? " after a goal" : $" after a lost ball ({FailReasons.Key(session.LastFailReason)})"
            : "";
        // Loops over a copy of the list, so destroying a root cannot upset the enumeration.
        foreach (var root in new List<SceneObject>(_runtime.Scenes.Persistent.RootObjects))
            if (root.GetComponentInChildren<GameManager>(includeInactive: true) is not null) root.Destroy();
        _testing = false;
        _scene.Build(_editor);
        _editor.Message = problem ?? $"Back from the test{how}.";
    }

    private void DrawTestBar()
    {
        _ui.Begin();
        var r = new Rectangle(10, 10, 250, 40);
        _ui.Panel(r);
        if (_ui.Button(new Rectangle(r.X + 6, r.Y + 6, r.Width - 12, r.Height - 12), "Back to the editor (F5)", color: EditorUi.Danger)) _stopTest = true;
        _ui.End();
    }

    public void StartCheck()
    {
        if (_editor.InGesture) _editor.EndGesture();
        // The revision goes along with the text so that DrawCheckCard and DrawLosses can tell
        // whether a report still matches the pitch.
        _checker.Start(_editor.Text, _editor.Revision);
        _editor.Message = "Checking: the lint, then the autoplay, dribble and human bots on the other cores.";
    }

    private void DrawCheckCard(float h)
    {
        if (_checker.Report is not { } report) return;
        const float width = 372;
        var lines = new List<(string Text, RlColor Color)>();
        var ok = new RlColor(120, 220, 140, 255);
        var bad = new RlColor(255, 140, 120, 255);
        var c = CultureInfo.InvariantCulture;
        if (report.Failure is { } failure) lines.Add(($"The bots could not play it: {failure}", bad));
        if (!report.LintDone) lines.Add(("Lint: running…", EditorUi.Muted));
        else if (report.LintProblems.Count == 0) lines.Add(("Lint: clean", ok));
        else
        {
            lines.Add(($"Lint: {report.LintProblems.Count} problem{(report.LintProblems.Count == 1 ? "" : "s")}", bad));
            foreach (var p in report.LintProblems.Take(3)) lines.Add(("  " + p.Replace("this pitch: ", "", StringComparison.Ordinal), bad));
        }
        var auto = report.Bots[Bots.AutoplayName];
        var dribble = report.Bots[Bots.DribbleName];
        var human = report.Bots[Bots.HumanName];
        // A bot gets a line once it has a finished run, and the verdict covers only the runs done
        // so far: 2 of 2 reads as solvable even while more are running, and 3 of 4 reads as not
        // cleared in 1 of 4.
        if (auto.Done > 0)
            lines.Add(auto.Won == auto.Done
                ? ($"Solvable: the autoplay bot cleared it {auto.Won}/{auto.Done}", ok)
                : ($"Not cleared by the autoplay bot in {auto.Done - auto.Won} of {auto.Done} seeds", bad));
        if (dribble.Done > 0)
            lines.Add(dribble.Won == 0
                ? ($"Dribbling alone: 0/{dribble.Done} (a shot is needed)", ok)
                : ($"Dribbling alone: {dribble.Won}/{dribble.Done} cleared without a shot", EditorUi.Accent));
        if (human.Done > 0)
        {
            lines.Add(($"A person's first try: {human.Share.ToString("0.00", c)} ({human.Won} of {human.Done})", EditorUi.TextColor));
            if (human.Reasons.Count > 0)
                lines.Add(("  lost: " + string.Join(", ", human.Reasons.OrderByDescending(kv => kv.Value).Select(kv => $"{FailReasons.Key(kv.Key)} {kv.Value}")), EditorUi.Muted));
        }
        if (!report.Finished) lines.Add(($"Running… {report.Done}/{report.Total}", EditorUi.Muted));
        // An outdated report stays readable but greyed, and its legend of losses is left out.
        bool stale = report.Revision != _editor.Revision;
        if (stale) lines.Add(("The pitch changed since: check again (F6)", EditorUi.Accent));
        // Computed after the last line is added, because the card is anchored by its bottom edge.
        // Five lines with a legend give 42 + 95 + 22 = 159 pixels.
        float height = 42 + lines.Count * 19 + (report.Losses.Count > 0 && !stale ? 22 : 0);
        var card = new Rectangle(LeftWidth + 6, h - StatusBar - height - 8, width, height);
        _ui.Panel(card);
        _ui.Text("CHECK", card.X + 14, card.Y + 12, EditorUi.Small, EditorUi.Accent);
        var close = new Rectangle(card.X + width - 30, card.Y + 8, 22, 20);
        // Returns at once, as the report being drawn has just been dropped.
        if (_ui.Button(close, "×", tip: "Hide the check")) { _checker.Stop(); _checker.Forget(); return; }
        float y = card.Y + 32;
        foreach (var (text, color) in lines)
        {
            _ui.Text(Fit(text, width - 28), card.X + 14, y, EditorUi.Small, stale ? EditorUi.Muted : color);
            y += 19;
        }
        if (report.Losses.Count > 0 && !stale)
        {
            float x = card.X + 14;
            _ui.Text("lost here:", x, y + 2, EditorUi.Small, EditorUi.Muted);
            x += 64;
            foreach (var reason in FailReasons.All)
            {
                Raylib.DrawCircleV(new System.Numerics.Vector2(x + 5, y + 9), 5, ReasonColor(reason));
                _ui.Text(FailReasons.Key(reason), x + 13, y + 2, EditorUi.Small, EditorUi.Muted);
                x += 20 + _ui.Measure(FailReasons.Key(reason), EditorUi.Small).X + 6;
            }
        }
    }
}
