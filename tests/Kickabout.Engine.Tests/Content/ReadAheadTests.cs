/*
 * Tests reading a scene's files ahead of building it. ReadAhead takes a scene name and follows the
 * templates and assets named in it; LoadNow then builds the scene. CountingSource lists the files
 * delivered, which shows that the build asks for nothing more, and a second test checks that
 * faulty content is left for the build to report.
 */
using Kickabout.Engine.Content;

namespace Kickabout.Engine.Tests.Content;

public class ReadAheadTests
{
    // A scene placing a template that places another, with an asset named in a field at each depth.
    private static MemoryContentSource Files() => new MemoryContentSource()
        .AddScene("Main", """{ "objects": [ { "template": "Outer", "name": "Outer" } ] }""")
        .AddTemplate("Outer", """
            { "name": "Outer", "components": [ { "type": "Holder", "fields": { "tuning": "Tuning" } } ],
              "children": [ { "template": "Inner" } ] }
            """)
        .AddTemplate("Inner", """{ "name": "Inner", "components": [ { "type": "Holder", "fields": { "tuning": "Other", "count": 2 } } ] }""")
        .AddConfig("Tuning", """{ "type": "TuningAsset", "fields": { "strength": 4 } }""")
        .AddConfig("Other", """{ "type": "TuningAsset", "fields": { "strength": 5, "fallback": "Tuning" } }""");

    [Fact]
    public void ReadAhead_ReadsEveryFileTheBuildNeeds_AndTheBuildIsTheSame()
    {
        var files = new CountingSource(Files());
        // The counter sits behind an outer memory source as its fallback. That source is given no
        // files here, so lookups pass through to the counter.
        using var runtime = TestRuntime.Create(new MemoryContentSource(files));

        runtime.Content.ReadAhead("Main");
        // A copy is needed: Reads goes on growing if the build reads more, and the list would then
        // be compared with itself.
        var readAhead = files.Reads.ToArray();
        runtime.Scenes.LoadNow("Main");

        Assert.Contains("scenes/Main.json", readAhead);
        Assert.Contains("templates/Inner.json", readAhead);
        Assert.Contains("config/Other.json", readAhead);
        Assert.Equal(readAhead, files.Reads); // the build read nothing more
        Assert.Equal(readAhead.Length, readAhead.Distinct().Count()); // and each file was read once
        Assert.True(runtime.FindObject("Outer")!.GetComponent<Holder>()!.Created);
        var inner = runtime.FindObject("Inner")!.GetComponent<Holder>()!;
        // Inner uses Other, strength 5, whose fallback leads on to Tuning, strength 4.
        Assert.Equal((2, 5f, 4f), (inner.count, inner.tuning!.strength, inner.tuning.fallback!.strength));
        Assert.Equal(1, inner.tuning.EnabledCalls); // loaded once, not again by the build
        Assert.Equal(0, runtime.Log.ErrorCount);
    }

    /// <summary>
    /// A null error marks the row where only the silence of ReadAhead is checked; the other rows go
    /// on to load the scene and expect its exception.
    /// </summary>
    [Theory]
    [InlineData("NoSuchScene", null)]
    [InlineData("Broken", "not valid JSON")]
    [InlineData("MissingTemplate", "no template named 'Nowhere'")]
    [InlineData("MissingAsset", "asset 'Nowhere'")]
    public void ReadAhead_LeavesBadContentToTheBuild_WhichReportsItAsBefore(string scene, string? error)
    {
        var files = Files()
            .AddScene("Broken", "{ \"objects\": [")
            .AddScene("MissingTemplate", """{ "objects": [ { "template": "Nowhere" } ] }""")
            .AddScene("MissingAsset", """{ "objects": [ { "name": "A", "components": [ { "type": "Holder", "fields": { "tuning": "Nowhere" } } ] } ] }""");
        using var runtime = TestRuntime.Create(files);

        runtime.Content.ReadAhead(scene);

        Assert.Equal(0, runtime.Log.ErrorCount);
        if (error is null) return;
        var failure = Assert.Throws<ContentLoadException>(() => runtime.Scenes.LoadNow(scene));
        Assert.Contains(error, failure.Message);
    }

    /// <summary>
    /// Records a path only when the inner source had the file, so lookups that miss do not appear
    /// in the list or upset the comparison.
    /// </summary>
    private sealed class CountingSource(IContentSource inner) : IContentSource
    {
        public List<string> Reads { get; } = new();

        public bool TryRead(string relativePath, out string text)
        {
            bool found = inner.TryRead(relativePath, out text);
            if (found) Reads.Add(relativePath);
            return found;
        }

        public bool Exists(string relativePath) => inner.Exists(relativePath);

        public IEnumerable<string> List(string folder, string extension) => inner.List(folder, extension);

        public string Describe(string relativePath) => inner.Describe(relativePath);
    }
}
