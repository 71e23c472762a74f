namespace Kickabout.Game.Scripts.Global;

/// <summary>The names of the fail reasons in the log and the run summary.</summary>
public static class FailReasons
{
    /// <summary>Every reason a ball can be lost for, in declaration order (<see cref="FailReason.None"/> left out).</summary>
    public static readonly FailReason[] All = [FailReason.Out, FailReason.Hole, FailReason.Tackled, FailReason.Saved, FailReason.Car];

    /// <summary>The reason's lower-case key: "out", "hole", "tackled", "saved", "car" ("none" for no failure).</summary>
    public static string Key(FailReason reason) => reason switch
    {
        FailReason.Out => "out",
        FailReason.Hole => "hole",
        FailReason.Tackled => "tackled",
        FailReason.Saved => "saved",
        FailReason.Car => "car",
        _ => "none",
    };
}
