/*
 * Checks how the data folder is chosen from environment variables and how the content folder is
 * found beside the program. The variables come from a dictionary passed as a lookup function, so
 * the process's real environment is neither read nor changed by these tests. All paths lie under
 * one temporary root, which Dispose removes.
 */
using Kickabout.Desktop.Platform;
using Kickabout.Engine.Content;

namespace Kickabout.Desktop.Tests;

/// <summary>Where the data folder and the content come from, and what is said when that cannot be.</summary>
public sealed class DataFolderResolveTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("kickabout-resolve-").FullName;

    [Theory]
    [InlineData("XDG_DATA_HOME names a file", "XDG_DATA_HOME")]
    [InlineData("HOME is not set", "HOME is not set")]
    [InlineData("HOME is relative", "HOME ('home') is not an absolute path")]
    public void AnUnusableVariable_IsAnErrorThatNamesIt(string what, string said)
    {
        if (!OperatingSystem.IsLinux()) return; // the variables are Linux's
        var file = Path.Combine(_root, "a-file");
        File.WriteAllText(file, "mine");
        // In the first case HOME is usable, so the expected error also shows that a bad
        // XDG_DATA_HOME does not quietly fall back to HOME. The other two leave XDG_DATA_HOME out,
        // so that HOME decides.
        var variables = what switch
        {
            "XDG_DATA_HOME names a file" => new Dictionary<string, string> { ["XDG_DATA_HOME"] = file, ["HOME"] = _root },
            "HOME is relative" => new Dictionary<string, string> { ["HOME"] = "home" },
            _ => new Dictionary<string, string>(),
        };

        // GetValueOrDefault gives null for a variable that is not in the dictionary, just as an
        // unset one reads.
        var e = Assert.Throws<IOException>(() => DataFolder.Resolve(null, name => variables.GetValueOrDefault(name)));

        Assert.Contains(said, e.Message);
        if (what.StartsWith("XDG", StringComparison.Ordinal)) Assert.Contains($"'{file}' is a file, not a folder", e.Message);
        Assert.Equal("mine", File.ReadAllText(file));
    }

    [Fact]
    public void ARelativeXdgDataHome_IsIgnored_AndHomeIsUsed()
    {
        if (!OperatingSystem.IsLinux()) return;
        var variables = new Dictionary<string, string> { ["XDG_DATA_HOME"] = "relative/data", ["HOME"] = _root };

        var folder = DataFolder.Resolve(null, name => variables.GetValueOrDefault(name));

        Assert.Equal(Path.Combine(_root, ".local", "share", "Kickabout"), folder);
        // Resolve makes the folder as well as naming it: nothing under the root existed before the
        // call.
        Assert.True(Directory.Exists(folder));
    }

    [Fact]
    public void AProgramWithoutContentBesideIt_SaysSo_AndNeverTakesAParentFoldersContent()
    {
        var program = Path.Combine(_root, "bin");
        Directory.CreateDirectory(program);
        Directory.CreateDirectory(Path.Combine(_root, "content", "scenes")); // some other copy, one folder up

        var e = Assert.Throws<DirectoryNotFoundException>(() => FolderContentSource.FindBeside(program));
        Assert.Contains("The game's content is missing", e.Message);

        // The same call now succeeds, so it was the missing folder beside the program that made it
        // throw, not the program path.
        Directory.CreateDirectory(Path.Combine(program, "content", "scenes"));
        Assert.Equal(Path.Combine(program, "content"), FolderContentSource.FindBeside(program).Root);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }
}
