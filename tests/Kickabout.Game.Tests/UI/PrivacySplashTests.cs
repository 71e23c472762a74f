/*
 * Checks that the privacy splash restores and stores its toggle, and that its link hands only web
 * addresses to the browser. Each test builds a host over a tiny in-memory scene, and the host
 * comes back with no scene loaded, so preferences or a browser service can be set first. Memory
 * between runs is tested with two hosts, one after the other, on the same data folder.
 */
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;
using Kickabout.Engine.Hosting;
using Kickabout.Engine.Platform;
using Kickabout.Engine.UI;
using Kickabout.Game.Scripts.UI.Splash;

namespace Kickabout.Game.Tests.UI;

public class PrivacySplashTests
{
    /// <summary>
    /// The toggle is authored as off, so an "on" seen by a test comes from the component. Its
    /// change event is bound to OnClickToggle, which is how switching it reaches the stored value.
    /// </summary>
    private const string Scene = """
        { "objects": [ { "name": "Splash",
            "components": [ { "type": "SplashPrivacyPolicy", "fields": { "toggle": { "ref": "Splash/Toggle" } } } ],
            "children": [ { "name": "Toggle", "components": [ { "type": "UiToggle", "fields": {
                "isOn": false,
                "onValueChanged": [ { "ref": "Splash", "component": "SplashPrivacyPolicy", "method": "OnClickToggle" } ] } } ] } ] } ] }
        """;

    /// <summary>
    /// Takes the place of the real browser and keeps each address, so a test can count the openings
    /// without starting anything.
    /// </summary>
    private sealed class RecordingBrowser : IWebBrowser
    {
        public readonly List<Uri> Opened = new();
        public void Open(Uri address) => Opened.Add(address);
    }

    /// <summary>
    /// The address is pasted into the JSON unescaped, so a test value with a quote or backslash
    /// would break the config.
    /// </summary>
    private static HeadlessHost Host(string dataFolder, string privacyUrl = "https://kickabout.example/privacy") => new(new GameRuntimeOptions
    {
        Content = new MemoryContentSource()
            .AddScene("S", Scene)
            .AddConfig("GameSettings", $$"""{ "type": "GameSettings", "fields": { "privacyUrl": "{{privacyUrl}}" } }"""),
        Types = GameSetup.RegisterTypes(new ContentTypes()),
        DataFolder = dataFolder,
        LogToStandardError = false,
    });

    [Theory]
    [InlineData(null, true)]   // a fresh install shows the toggle on
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(7, true)]      // any other stored value counts as on
    [InlineData(-1, true)]
    public void Toggle_StartsFromTheStoredValue(int? stored, bool expectedOn)
    {
        // A new folder for each case, so the null case really finds nothing stored.
        var folder = Path.Combine(Path.GetTempPath(), "kickabout-splash-" + Guid.NewGuid().ToString("N"));
        // The seeding host is disposed before the second one opens the folder, so the value has to
        // travel through the stored data.
        using (var seed = Host(folder))
            if (stored is int v) seed.Runtime.Prefs.SetInt(SplashPrivacyPolicy.ToggleValueKey, v);

        using var host = Host(folder);
        host.LoadScene("S");
        host.Step(1);

        Assert.Equal(expectedOn, host.Find("Splash/Toggle")!.GetComponent<UiToggle>()!.IsOn);
    }

    [Fact]
    public void SwitchingTheToggleOff_IsRemembered()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kickabout-splash-" + Guid.NewGuid().ToString("N"));
        using (var host = Host(folder))
        {
            host.LoadScene("S");
            host.Step(1);
            host.Find("Splash/Toggle")!.GetComponent<UiToggle>()!.IsOn = false;
            // The fallback 9 differs from both toggle values, so reading 0 proves that the change
            // was written.
            Assert.Equal(0, host.Runtime.Prefs.GetInt(SplashPrivacyPolicy.ToggleValueKey, 9));
        }
        using var again = Host(folder);
        again.LoadScene("S");
        again.Step(1);
        Assert.False(again.Find("Splash/Toggle")!.GetComponent<UiToggle>()!.IsOn);
    }

    [Theory]
    [InlineData("https://kickabout.example/privacy", true)]
    [InlineData("http://kickabout.example/p?x=1", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("xdg-open; rm -rf /", false)]
    [InlineData("", false)]
    public void Link_OpensOnlyWebAddresses(string url, bool opens)
    {
        using var host = Host(Path.Combine(Path.GetTempPath(), "kickabout-splash-" + Guid.NewGuid().ToString("N")), url);
        var browser = new RecordingBrowser();
        // Registered before the scene loads and the link is clicked, so the click finds this
        // browser.
        host.Runtime.SetService<IWebBrowser>(browser);
        host.LoadScene("S");

        host.Find("Splash")!.GetComponent<SplashPrivacyPolicy>()!.OnClickLink();

        // Each case ends in exactly one of two ways: one opened address and no error, or no
        // opening and one logged error.
        Assert.Equal(opens ? 1 : 0, browser.Opened.Count);
        Assert.Equal(opens ? 0 : 1, host.Runtime.Log.ErrorCount);
    }
}
