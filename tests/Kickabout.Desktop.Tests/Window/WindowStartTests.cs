/*
 * Checks that opening a WindowHost leaves its runtime current on the calling thread and has
 * already read the scenes named in ScenesToReadAhead, with the templates they use. CountingSource
 * wraps the content and records successful reads; the test copies that record after construction,
 * loads the scene and expects no new entry.
 */
using Kickabout.Desktop.Window;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;

namespace Kickabout.Desktop.Tests.Window;

public class WindowStartTests
{
    [Fact]
    public void Runtime_MadeWhileTheWindowOpens_IsTheHostThreadsOwn_WithTheFirstScenesRead()
    {
        if (DisplayCheck.Problem() is { } problem) Assert.Fail($"Window tests need a display: {problem}. To fix it, {DisplayCheck.Advice}.");
        var content = new CountingSource(new MemoryContentSource(FolderContentSource.FindDefault())
            .AddScene("First", """{ "objects": [ { "template": "Thing", "name": "Thing" } ] }""")
            .AddTemplate("Thing", """{ "name": "Thing", "components": [ { "type": "Light" } ], "children": [ { "name": "Part" } ] }"""));

        // NoSuchScene is listed to show that a missing scene neither stops the window from opening
        // nor logs an error, as the count at the end confirms.
        using var host = new WindowHost(
            new GameRuntimeOptions { Content = content, Types = Game.GameSetup.RegisterTypes(new ContentTypes()), LogToStandardError = false, Seed = 1 },
            new WindowHostOptions { Hidden = true, Audio = false, TargetFrameRate = 0, FixedDeltaTime = 1f / 60f, RememberPlace = false, ScenesToReadAhead = ["First", "NoSuchScene"] });

        // Static facades (the log, the session's lookups) reach the runtime through the thread it is current on.
        Assert.Same(host.Runtime, GameRuntime.Current);
        string[] readWhileOpening = [.. content.Reads];
        Assert.Contains("scenes/First.json", readWhileOpening);
        Assert.Contains("templates/Thing.json", readWhileOpening);

        host.Runtime.Scenes.LoadNow("First");
        host.RunFrame();
        Assert.Equal(readWhileOpening, content.Reads); // the load found it all read
        // Part exists only as a child inside the template, so finding it shows that the template
        // was built too.
        Assert.NotNull(host.Runtime.FindObject("Part"));
        Assert.Equal(0, host.Runtime.Log.ErrorCount);
    }

    private sealed class CountingSource(IContentSource inner) : IContentSource
    {
        private readonly List<string> _reads = new();

        /// <summary>
        /// Returns a copy under the lock, so a list taken earlier does not grow with later reads.
        /// </summary>
        public IReadOnlyList<string> Reads { get { lock (_reads) return [.. _reads]; } }

        public bool TryRead(string relativePath, out string text)
        {
            bool found = inner.TryRead(relativePath, out text);
            // Misses are left out, so probing for an absent file does not count as a read.
            if (found) lock (_reads) _reads.Add(relativePath);
            return found;
        }

        public bool Exists(string relativePath) => inner.Exists(relativePath);

        public IEnumerable<string> List(string folder, string extension) => inner.List(folder, extension);

        public string Describe(string relativePath) => inner.Describe(relativePath);
    }
}
