using System.Numerics;
using Kickabout.Engine.Core;
using Kickabout.Game.Scripts.Gameplay.Npcs;

namespace Kickabout.Game.Scripts.Gameplay;

/// <summary>
/// One patrol route: the world positions of this object's direct children (active or not, in
/// sibling order) at its first frame. The route is handed, as one shared array, to every defender
/// in <see cref="targets"/>; each walks it from the first point and wraps round to it.
/// </summary>
public sealed class Waypoints : Behaviour
{
    /// <summary>Not read: every route loops.</summary>
    public bool looping;

    /// <summary>The defenders that walk this route.</summary>
    public Defender[] targets = [];

    protected override void OnFirstFrame()
    {
        var t = Transform;
        var points = new Vector3[t.ChildCount];
        for (int i = 0; i < points.Length; i++) points[i] = t.GetChild(i).Position;
        for (int i = 0; i < targets.Length; i++)
        {
            var defender = targets[i];
            if (defender is null || defender.IsDestroyed)
            {
                Runtime.Log.Error($"Waypoints '{Name}' ({SceneObject.SourceFile}): target {i} is not set; that entry is skipped.");
                continue;
            }
            defender.StartPatrol(points);
        }
    }
}
