/*
 * Tests how content sources answer whether a file exists, and that asking about a scene does not
 * read it. Folder and memory sources are asked directly; the last test wraps a memory source in
 * CountingSource, hands it to a GameRuntime and compares the read count before and after a load.
 */
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.Tests.Content;

public class ContentSourceExistsTests
{
    [Theory]
    [InlineData("scenes/Here.json", true)]
    [InlineData("scenes/Missing.json", false)]
    [InlineData("scenes", false)] // a folder is not a file
    [InlineData("../outside.json", false)] // nothing outside the content folder
    public void FolderSource_TellsWhetherAFileIsThere(string path, bool exists)
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("content/scenes"));
        File.WriteAllText(folder.File("content/scenes/Here.json"), "{}");
        File.WriteAllText(folder.File("outside.json"), "{}");
        var source = new FolderContentSource(folder.File("content"));

        Assert.Equal(exists, source.Exists(path));
    }

    [Fact]
    public void MemorySource_LooksInItsOwnFilesThenInItsFallback()
    {
        var fallback = new MemoryContentSource().AddScene("Below", "{}");
        var source = new MemoryContentSource(fallback).AddScene("Own", "{}");

        Assert.True(source.Exists("scenes/Own.json"));
        Assert.True(source.Exists("scenes/Below.json"));
        Assert.False(source.Exists("scenes/None.json"));
    }

    [Fact]
    public void HasScene_DoesNotReadTheFile()
    {
        var source = new CountingSource(new MemoryContentSource().AddScene("Pitch", """{ "objects": [] }"""));
        using var library = new GameRuntime(new GameRuntimeOptions { Content = source, LogToStandardError = false, Seed = 1 });

        Assert.True(library.Scenes.Exists("Pitch"));
        Assert.Equal(0, source.Reads);
        library.Scenes.LoadNow("Pitch");
        Assert.Equal(1, source.Reads);
    }

    /// <summary>
    /// Passes calls on to the inner source and counts reads under scenes/ only, so other files the
    /// runtime may read do not blur the figures. The count goes up before the read, so a failed
    /// read would count too.
    /// </summary>
    private sealed class CountingSource(IContentSource inner) : IContentSource
    {
        public int Reads;

        public bool TryRead(string relativePath, out string text)
        {
            if (relativePath.StartsWith("scenes/", StringComparison.Ordinal)) Reads++;
            return inner.TryRead(relativePath, out text);
        }

        public bool Exists(string relativePath) => inner.Exists(relativePath);

        public IEnumerable<string> List(string folder, string extension) => inner.List(folder, extension);

        public string Describe(string relativePath) => inner.Describe(relativePath);
    }
}
