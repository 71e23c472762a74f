using System.Text.Json;

namespace Kickabout.Reliability;

/// <summary>The progress a prefs.json holds; absent keys read as a fresh install's values.</summary>
public readonly record struct SavedState(int Level, int SubLevel, int TotalSubLevel, string LevelSequence, string SubLevelSequence)
{
    /// <summary>Reads prefs.json strictly, as a check must: a file that does not parse throws <see cref="JsonException"/>.</summary>
    public static SavedState Read(byte[] prefs)
    {
        using var doc = JsonDocument.Parse(prefs);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("prefs.json is not one object");
        return new SavedState(
            Int(root, "LM.Level", 0), Int(root, "LM.SubLevel", 0), Int(root, "LM.TotalSubLevel", 1),
            Text(root, "LM.LevelSequence"), Text(root, "LM.SubLevelSequence"));
    }

    private static int Int(JsonElement root, string key, int fallback) =>
        root.TryGetProperty(key, out var v) ? v.GetInt32() : fallback;

    private static string Text(JsonElement root, string key) =>
        root.TryGetProperty(key, out var v) ? v.GetString()! : "";

    public override string ToString() =>
        $"level {Level + 1}-{SubLevel + 1}, running number {TotalSubLevel}, orders '{LevelSequence}' / '{SubLevelSequence}'";
}
