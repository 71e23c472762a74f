namespace Kickabout.Game.Scripts.LevelTools.Editing;

/// <summary>What an object of a pitch is to the editor: what can be done with it, and how it is drawn.</summary>
public enum PartKind
{
    /// <summary>A part from the palette (a hole, a block, a defender, ...).</summary>
    Part,
    /// <summary>The ball: moved, never placed or deleted.</summary>
    Ball,
    /// <summary>The playing surface: its width and near line.</summary>
    Field,
    /// <summary>The world the pitch is built in.</summary>
    World,
    /// <summary>A variant picker: one of its layouts shows at a time.</summary>
    Variant,
    /// <summary>One layout of a variant picker.</summary>
    Layout,
    /// <summary>A patrol route of defenders.</summary>
    Patrol,
    /// <summary>A point of a patrol route.</summary>
    PatrolPoint,
    /// <summary>Any other object: a container, or a template the palette does not know.</summary>
    Other,
}
