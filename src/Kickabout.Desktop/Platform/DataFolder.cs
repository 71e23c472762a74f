namespace Kickabout.Desktop.Platform;

/// <summary>Where preferences, the log, the debug record and the SDK event log live.</summary>
public static class DataFolder
{
    /// <summary><paramref name="requested"/> if given, else the user's local application data folder + "Kickabout"; created if missing.</summary>
    public static string Resolve(string? requested)
    {
        var path = requested ?? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Kickabout");
        path = Path.GetFullPath(path);
        Directory.CreateDirectory(path);
        return path;
    }
}
