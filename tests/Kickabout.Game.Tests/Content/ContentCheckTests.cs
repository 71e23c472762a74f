/*
 * Checks the authored content folder itself, without playing a scene. One test lets the engine's
 * own checkers load everything; the other reads the raw JSON and looks on disk for the sounds and
 * textures it names. Both collect their findings before asserting, so one run shows the whole
 * list.
 */
using Kickabout.Engine.Animation;
using Kickabout.Engine.Content;
using Kickabout.Engine.Core;

namespace Kickabout.Game.Tests.Content;

/// <summary>Loads every scene, template, asset, clip and animator graph under content/ and fails with the whole list of errors.</summary>
public class ContentCheckTests
{
    [Fact]
    public void EveryAuthoredFile_Loads()
    {
        using var runtime = new GameRuntime(new GameRuntimeOptions
        {
            Content = FolderContentSource.FindDefault(),
            Types = GameSetup.RegisterTypes(new ContentTypes()),
            LogToStandardError = false,
        });

        // Animation files have a checker of their own, so its errors are joined to the general
        // ones.
        var errors = runtime.Content.CheckAll();
        errors.AddRange(AnimationContent.CheckAll(runtime.Content));

        Assert.True(errors.Count == 0, "content errors:\n" + string.Join("\n", errors));
        // An absent boot scene is no load error, so it is asked for by name.
        Assert.Contains(GameSetup.BootScene, runtime.Content.SceneNames());
    }

    [Fact]
    public void EverySoundAndTextureNamedInContent_IsThere()
    {
        // A sound or an image that is not there only warns while playing; here it fails.
        var root = FolderContentSource.FindDefault().Root;
        var missing = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories))
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            Walk(doc.RootElement, Path.GetRelativePath(root, file));
        }
        Assert.True(missing.Count == 0, "named but missing:\n" + string.Join("\n", missing));

        // Recurses through arrays and objects; a bare string, number or null ends the branch. It
        // adds to the missing list of the enclosing test.
        void Walk(System.Text.Json.JsonElement e, string file)
        {
            if (e.ValueKind == System.Text.Json.JsonValueKind.Array)
            {
                foreach (var item in e.EnumerateArray()) Walk(item, file);
                return;
            }
            if (e.ValueKind != System.Text.Json.JsonValueKind.Object) return;
            foreach (var property in e.EnumerateObject())
            {
                // The pattern reads as "clip" or "texture" together, so both need a string value.
                // A clip that is an object or array is walked into instead.
                if (property.Value.ValueKind == System.Text.Json.JsonValueKind.String && property.Name is "clip" or "texture")
                {
                    var name = property.Value.GetString()!;
                    // A clip "kick" becomes sounds/kick.wav, while "kick.ogg" is taken as a path
                    // from the root. A texture "ball" becomes textures/ball.png, but one with a
                    // slash or .png stays as written.
                    var path = property.Name == "clip"
                        ? (name.Contains('.') ? name : $"sounds/{name}.wav")
                        : (name.Contains('/') || name.EndsWith(".png", StringComparison.Ordinal) ? name : $"textures/{name}.png");
                    // A "clip" of an animation is a clip file, not a sound.
                    bool animation = property.Name == "clip" && File.Exists(Path.Combine(root, "animation", "clips", name + ".json"));
                    if (!animation && !File.Exists(Path.Combine(root, path))) missing.Add($"{file}: {property.Name} '{name}' ({path})");
                }
                else Walk(property.Value, file);
            }
        }
    }
}
