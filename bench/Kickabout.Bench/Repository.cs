namespace Kickabout.Bench;

/// <summary>The checkout this benchmark was built in (the folder with the solution file above its build output).</summary>
public static class Repository
{
    private static readonly Lazy<string> FoundRoot = new(Find);

    public static string Root => FoundRoot.Value;

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kickabout.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException($"No checkout of Kickabout (a folder with Kickabout.slnx) above {AppContext.BaseDirectory}.");
    }
}
