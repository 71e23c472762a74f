using System.Text.RegularExpressions;
using Kickabout.Engine.Content;
using Kickabout.Game.Scripts.Config;
using Kickabout.Game.Scripts.UI.PauseView;

namespace Kickabout.Game.Tests.Content;

/// <summary>The credits screen names everything the game ships with: every library and every asset with a licence file.</summary>
public class CreditsTests
{
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Kickabout.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository (Kickabout.slnx) is not above the test's folder");
    }

    [Fact]
    public void Credits_NameEveryShippedLibrary_AndEveryLicenceFileOfTheContent()
    {
        var root = RepositoryRoot();
        using var host = GameTestHost.Create(new MemoryContentSource().AddConfig(CreditsList.FileName,
            File.ReadAllText(Path.Combine(root, "content", "config", CreditsList.FileName + ".json"))));
        var credits = host.Runtime.Content.GetAsset<CreditsList>(CreditsList.FileName);
        var notices = File.ReadAllText(Path.Combine(root, "THIRD-PARTY-NOTICES.txt"));
        var problems = new List<string>();

        // Every package the game's own projects bring along (analyzers stay behind).
        foreach (var project in Directory.GetFiles(Path.Combine(root, "src"), "*.csproj", SearchOption.AllDirectories))
            foreach (Match m in Regex.Matches(File.ReadAllText(project), "<PackageReference Include=\"([^\"]+)\"(?![^>]*PrivateAssets=\"all\")"))
            {
                var package = m.Groups[1].Value;
                if (!credits.code.Exists(e => e.name == package)) problems.Add($"the credits do not name the package {package} ({Path.GetFileName(project)})");
                if (!notices.Contains(package, StringComparison.Ordinal)) problems.Add($"THIRD-PARTY-NOTICES.txt does not name the package {package}");
            }

        // Every licence file of the content, by its place in a release folder (content/ as it is).
        var content = Path.Combine(root, "content");
        foreach (var file in Directory.GetFiles(content, "LICENSE*", SearchOption.AllDirectories))
        {
            var shipped = "content/" + Path.GetRelativePath(content, file).Replace('\\', '/');
            if (!credits.assets.Exists(e => e.file == shipped)) problems.Add($"no credit names {shipped}");
        }
        foreach (var entry in credits.code.Concat(credits.assets))
        {
            if (entry.licence.Length == 0) problems.Add($"{entry.name} has no licence");
            if (entry.file.StartsWith("content/", StringComparison.Ordinal) && !File.Exists(Path.Combine(root, entry.file)))
                problems.Add($"{entry.name} names {entry.file}, which is not there");
        }
        // The icon's licence is copied into the release folder under the name the credits give it.
        var icon = credits.assets.Find(e => e.name == "Icon")?.file ?? "";
        if (!File.ReadAllText(Path.Combine(root, "publish.sh")).Contains($"\"$dir/{icon}\"", StringComparison.Ordinal))
            problems.Add($"publish.sh does not copy the icon's licence as {icon}");

        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Contains("Jitter2 (physics): MIT", CreditsView.Lines(credits.code));
    }
}
