using Kickabout.Engine.Content;
using Kickabout.Engine.Core;

namespace Kickabout.Game.Tests.LevelTools;

/// <summary>The pitch parts' own sizes: a value the physics or the net mesh cannot take stops the load with an error naming it.</summary>
public class PartFieldRangeTests
{
    [Theory]
    [InlineData("PitchField", "width", "1e23")]      // a ground box too large for the physics' broad phase
    [InlineData("PitchField", "goalLine", "-1e9")]
    [InlineData("Hole", "size", "[4, 1e9]")]
    [InlineData("Hole", "depth", "-1")]
    [InlineData("MovingWall", "period", "0")]        // a wall that moves in no time at all
    [InlineData("MovingWall", "travel", "[1e9, 0, 0]")]
    [InlineData("GoalNet", "cell", "0.0001")]        // a net of millions of knots
    [InlineData("GoalNet", "width", "1e6")]
    public void OutOfRangePartValue_DoesNotLoad_AndTheErrorNamesFileObjectAndField(string component, string field, string value)
    {
        var content = new MemoryContentSource(FolderContentSource.FindDefault()).AddScene("Bad", $$"""
            { "objects": [ { "name": "Part", "components": [ { "type": "{{component}}", "fields": { "{{field}}": {{value}} } } ] } ] }
            """);
        using var runtime = new GameRuntime(new GameRuntimeOptions { Content = content, Types = GameSetup.RegisterTypes(new ContentTypes()), LogToStandardError = false });

        var e = Assert.Throws<ContentLoadException>(() => runtime.Scenes.LoadNow("Bad"));

        Assert.Contains($"scenes/Bad.json: object 'Part', field '{field}':", e.Message);
        Assert.Contains("is outside the allowed", e.Message);
    }
}
