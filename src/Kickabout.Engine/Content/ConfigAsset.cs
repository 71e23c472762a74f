namespace Kickabout.Engine.Content;

/// <summary>
/// Authored data that is not a scene object: a level database, input tuning, a layer table. Loaded
/// once per runtime by name from <c>content/config/</c>; gets a when-enabled step when loaded.
/// </summary>
public abstract class ConfigAsset
{
    /// <summary>The asset's name: its file name without extension.</summary>
    public string AssetName { get; internal set; } = "";

    /// <summary>The file the asset was read from, as errors name it ("content/config/levels/LevelSet_1.json").</summary>
    public string SourceFile { get; internal set; } = "";

    /// <summary>Runs once the asset's fields are set.</summary>
    protected virtual void OnEnabled() { }

    /// <summary>
    /// Checks, once the fields are set, what they name elsewhere in the content (a scene, say).
    /// Errors recorded on <paramref name="context"/> fail the load, naming the file and the field.
    /// </summary>
    protected virtual void CheckAuthoredFields(ContentReadContext context) { }

    internal void RunOnEnabled() => OnEnabled();

    internal void RunCheckAuthoredFields(ContentReadContext context) => CheckAuthoredFields(context);

    /// <summary>The asset's name and type, for logs.</summary>
    public override string ToString() => $"{AssetName} ({GetType().Name})";
}
