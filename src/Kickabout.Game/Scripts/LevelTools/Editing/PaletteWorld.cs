namespace Kickabout.Game.Scripts.LevelTools.Editing;

/// <summary>A world a pitch is built in: its template and the goal inside it, which the pitch's flags and a wide goal override.</summary>
public sealed class PaletteWorld
{
    public string label = "";
    public string template = "";
    public string goal = "";
}
