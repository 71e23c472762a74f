using System.Numerics;
using Kickabout.Engine.Core;
using Kickabout.Engine.Physics;

namespace Kickabout.Game.Scripts.Debug;

/// <summary>
/// A test mover: slides its object along world +x at one unit per second until <see cref="change"/>
/// is set, then hands it over to physics at the same speed.
/// </summary>
public sealed class Test : Behaviour
{
    /// <summary>Set to hand the object over to its rigid body.</summary>
    public bool change;

    /// <summary>While set, the object is moved by this component.</summary>
    public bool update = true;

    protected override void OnFrame()
    {
        if (!update) return;
        Transform.Translate(Vector3.UnitX * Runtime.Time.DeltaTime, Space.World);
        if (!change) return;
        update = false;
        if (GetComponent<Rigidbody>() is not { } body)
        {
            Runtime.Log.Error($"Test on '{SceneObject.Name}' ({SceneObject.SourceFile}) has no Rigidbody to hand the object over to.");
            return;
        }
        body.IsKinematic = false;
        body.Velocity = Vector3.UnitX;
    }
}
