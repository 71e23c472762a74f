using Kickabout.Engine.Content;
using Kickabout.Engine.Hosting;

namespace Kickabout.Game.Tests.Utils;

/// <summary>Headless hosts over the repository's content with extra in-memory scenes, and the stick-figure rig the authored clips animate.</summary>
internal static class StickFigure
{
    /// <summary>The rig's bone paths, below the character's root.</summary>
    public static readonly string[] Bones =
    [
        "Hips", "Hips/Spine", "Hips/Spine/Head",
        "Hips/Spine/ArmL", "Hips/Spine/ArmL/ForearmL", "Hips/Spine/ArmR", "Hips/Spine/ArmR/ForearmR",
        "Hips/LegL", "Hips/LegL/ShinL", "Hips/LegR", "Hips/LegR/ShinR",
    ];

    /// <summary>An object node of a character named <paramref name="name"/> with the rig below it and the given components (a JSON array).</summary>
    public static string Node(string name, string components) => $$"""
        { "name": "{{name}}", "components": {{components}}, "children": [
          { "name": "Hips", "position": [0, 0.95, 0], "children": [
            { "name": "Spine", "position": [0, 0.05, 0], "children": [
              { "name": "Head", "position": [0, 0.55, 0] },
              { "name": "ArmL", "position": [-0.2, 0.45, 0], "children": [ { "name": "ForearmL", "position": [0, -0.3, 0] } ] },
              { "name": "ArmR", "position": [0.2, 0.45, 0], "children": [ { "name": "ForearmR", "position": [0, -0.3, 0] } ] } ] },
            { "name": "LegL", "position": [-0.1, 0, 0], "children": [ { "name": "ShinL", "position": [0, -0.45, 0] } ] },
            { "name": "LegR", "position": [0.1, 0, 0], "children": [ { "name": "ShinR", "position": [0, -0.45, 0] } ] } ] } ] }
        """;

    /// <summary>The types of the game and the test receivers.</summary>
    public static ContentTypes Types()
    {
        var types = GameSetup.RegisterTypes(new ContentTypes());
        types.Add(typeof(AnimationReceiver)).Add(typeof(AlphaTarget));
        return types;
    }

    public static HeadlessHost Host(MemoryContentSource scenes) => new(new Engine.Core.GameRuntimeOptions
    {
        Content = scenes,
        Types = Types(),
        LogToStandardError = false,
        Seed = 1,
    });

    public static MemoryContentSource OverRepositoryContent() => new(FolderContentSource.FindDefault());
}
