/*
 * Checks the level display and the result buttons on small scenes written as JSON. For the level
 * display, Dots writes the dot objects, Host places them in the scene, and a test calls SetLevel
 * and reads the texts, active flags and sprites back. No test steps a frame, so the views have to
 * work as soon as LoadScene returns and show their changes at once.
 */
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Engine.UI;
using Kickabout.Game.Scripts.Interface;
using Kickabout.Game.Scripts.UI.GameResultView;
using Kickabout.Game.Scripts.UI.GameplayView;

namespace Kickabout.Game.Tests.UI;

public class ScreenTests
{
    /// <summary>
    /// Returns comma-separated objects ready to paste into a JSON array: Dots(2, false) gives Dot0
    /// and Dot1 with no children. With fill, each dot has a single child, which the tests reach as
    /// child 0.
    /// </summary>
    private static string Dots(int count, bool withFill = true)
    {
        var dots = new List<string>();
        for (int i = 0; i < count; i++)
            dots.Add(withFill
                ? $$"""{ "name": "Dot{{i}}", "children": [ { "name": "Fill", "components": [ { "type": "UiImage" } ] } ] }"""
                : $$"""{ "name": "Dot{{i}}" }""");
        return string.Join(",", dots);
    }

    /// <summary>
    /// The view's fields refer to objects by path, so renaming an object here means changing its
    /// reference as well.
    /// </summary>
    private static HeadlessHost Host(string dots) => new(new GameRuntimeOptions
    {
        Content = new MemoryContentSource().AddScene("S", $$"""
            { "objects": [ { "name": "Info",
              "components": [ { "type": "LevelInfoView", "fields": {
                "txtCurrLevel": { "ref": "Info/Curr" }, "txtNextLevel": { "ref": "Info/Next" },
                "transSubLevelDotRoot": { "ref": "Info/Dots" }, "sprDotLight": "Circle", "sprDotGray": "Ring" } } ],
              "children": [
                { "name": "Curr", "components": [ { "type": "UiText" } ] },
                { "name": "Next", "components": [ { "type": "UiText" } ] },
                { "name": "Dots", "children": [ {{dots}} ] } ] } ] }
            """),
        Types = GameSetup.RegisterTypes(new ContentTypes()),
        LogToStandardError = false,
    });

    /// <summary>
    /// Levels count from zero, so level 41 is shown as 42 with 43 as the next.
    /// </summary>
    [Theory]
    [InlineData(0, "1", "2")]
    [InlineData(41, "42", "43")]
    public void LevelNumbers_ShowTheLevelPlusOneAndTwo(int level, string current, string next)
    {
        using var host = Host(Dots(3));
        host.LoadScene("S");
        var view = host.Find("Info")!.GetComponent<LevelInfoView>()!;

        view.SetLevel(level, 0, 3);

        Assert.Equal(current, view.txtCurrLevel!.Text);
        Assert.Equal(next, view.txtNextLevel!.Text);
    }

    // Expected per dot: "-" hidden dot, "." shown without fill, "L" light fill, "G" grey (current) fill.
    [Theory]
    [InlineData(0, 3, "G..--")]
    [InlineData(2, 3, "LLG--")]
    [InlineData(1, 5, "LG...")]
    [InlineData(3, 3, "LLL--")] // the bonus position lights every regular dot
    public void Dots_LightThePastMarkTheCurrentAndHideTheSurplus(int subLevel, int count, string expected)
    {
        // Five dots exist whatever the count, so a sub-level count of 3 leaves two surplus dots to
        // hide.
        using var host = Host(Dots(5));
        host.LoadScene("S");
        var view = host.Find("Info")!.GetComponent<LevelInfoView>()!;

        // With sub-level 2 of 3, dots 0 and 1 lie in the past and turn light, dot 2 is current and
        // grey, and dots 3 and 4 are hidden: "LLG--".
        view.SetLevel(0, subLevel, count);

        var seen = "";
        for (int i = 0; i < 5; i++)
        {
            var dot = view.transSubLevelDotRoot!.GetChild(i).SceneObject;
            var fill = dot.Transform.GetChild(0).SceneObject;
            // The dot's own flag is tested first, so the state of the fill inside a hidden dot
            // does not matter.
            if (!dot.ActiveSelf) seen += "-";
            else if (!fill.ActiveSelf) seen += ".";
            else seen += fill.GetComponent<UiImage>()!.Sprite == view.sprDotGray ? "G" : "L";
        }
        Assert.Equal(expected, seen);
    }

    [Fact]
    public void DotWithoutChildren_IsOnlyShownOrHidden()
    {
        // These dots have no child 0, so SetLevel must not count on finding a fill.
        using var host = Host(Dots(3, withFill: false));
        host.LoadScene("S");
        var view = host.Find("Info")!.GetComponent<LevelInfoView>()!;

        // Two sub-levels on three dots: dot 1 is the current one and stays visible, dot 2 is
        // surplus.
        view.SetLevel(0, 1, 2);

        Assert.True(view.transSubLevelDotRoot!.GetChild(1).SceneObject.ActiveSelf);
        Assert.False(view.transSubLevelDotRoot.GetChild(2).SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Writes each call down by name, so one list comparison checks the target, the number and the
    /// order of the calls.
    /// </summary>
    private sealed class RecordingDelegate : IUIDelegate
    {
        public readonly List<string> Calls = new();
        public void OnPlay() => Calls.Add("play");
        public void OnNextLevel() => Calls.Add("next");
        public void OnRetryLevel() => Calls.Add("retry");
    }

    [Fact]
    public void ResultButtons_ContinueAndSkipAdvance_RetryRetries_AndNothingHappensWithoutADelegate()
    {
        using var host = new HeadlessHost(new GameRuntimeOptions
        {
            Content = new MemoryContentSource().AddScene("S", """
                { "objects": [ { "name": "Result", "components": [ { "type": "GameResultView", "fields": {
                    "btnContinue": { "ref": "Result/Continue" }, "btnSkip": { "ref": "Result/Skip" }, "btnRetry": { "ref": "Result/Retry" } } } ],
                  "children": [ { "name": "Continue", "components": [ { "type": "UiButton" } ] },
                                { "name": "Skip", "components": [ { "type": "UiButton" } ] },
                                { "name": "Retry", "components": [ { "type": "UiButton" } ] } ] } ] }
                """),
            Types = GameSetup.RegisterTypes(new ContentTypes()),
            LogToStandardError = false,
        });
        host.LoadScene("S");
        var view = host.Find("Result")!.GetComponent<GameResultView>()!;
        // Looks the button up by its object name under Result; a wrong name ends in a null
        // reference error.
        UiButton Button(string name) => host.Find($"Result/{name}")!.GetComponent<UiButton>()!;

        Button("Continue").OnClick.Invoke(); // no delegate yet: ignored
        var recorder = new RecordingDelegate();
        // Set only after the scene has loaded and a click has already gone by, so the buttons must
        // reach a delegate that arrives late.
        view.Deletage = recorder;
        Button("Continue").OnClick.Invoke();
        Button("Skip").OnClick.Invoke();
        Button("Retry").OnClick.Invoke();

        // Exactly three entries also shows that the click made before the delegate was set was
        // dropped and not replayed.
        Assert.Equal(new[] { "next", "next", "retry" }, recorder.Calls);
    }
}
