using System.Numerics;
using Kickabout.Engine.Core;

namespace Kickabout.Game.Prototype;

/// <summary>
/// The prototype's camera: keeps the offset to the player it had at the first frame, closing a
/// share (<see cref="SmoothFactor"/>) of the gap every frame along a spherical path about the
/// world origin. Runs in the late step, after the player has moved.
/// </summary>
public sealed class PlayerFollow : Behaviour
{
    public Transform? PlayerTransform;

    private Vector3 _cameraOffset;

    /// <summary>Share of the way to the target covered per frame, 0.01 to 1.</summary>
    public float SmoothFactor = 0.5f;

    /// <summary>Authored with the scene; the camera does not turn.</summary>
    public bool LookAtPlayer;

    /// <summary>While set the camera stays where it is. Cleared at the first frame.</summary>
    public bool stopcamera;

    protected override void OnFirstFrame()
    {
        stopcamera = false;
        if (PlayerTransform is null)
        {
            Runtime.Log.Error($"PlayerFollow on '{SceneObject.Name}' ({SceneObject.SourceFile}) has no PlayerTransform to follow.");
            return;
        }
        _cameraOffset = Transform.Position - PlayerTransform.Position;
    }

    protected override void OnLateFrame()
    {
        if (stopcamera || PlayerTransform is not { IsDestroyed: false } player) return;
        var target = player.Position + _cameraOffset;
        Transform.Position = SlerpPosition(Transform.Position, target, Math.Clamp(SmoothFactor, 0.01f, 1f));
    }

    /// <summary>
    /// Blends two points as vectors from the world origin: the direction turns along the great
    /// circle and the length moves linearly, each by <paramref name="t"/>.
    /// </summary>
    public static Vector3 SlerpPosition(Vector3 from, Vector3 to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float a = from.Length(), b = to.Length();
        if (a < 1e-6f || b < 1e-6f) return Vector3.Lerp(from, to, t);
        var da = from / a;
        var db = to / b;
        float dot = Vector3.Dot(da, db);
        Vector3 direction;
        // Nearly the same direction: the cross product is noise, and a straight blend is exact enough.
        if (dot > 0.9999f) direction = Vector3.Normalize(Vector3.Lerp(da, db, t));
        else
        {
            float angle = MathF.Acos(Math.Clamp(dot, -1f, 1f));
            var axis = Vector3.Cross(da, db);
            // Opposite directions have no single great circle: turn about any axis square to them.
            if (axis.LengthSquared() < 1e-10f) axis = Vector3.Cross(da, MathF.Abs(da.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX);
            direction = Vector3.Transform(da, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * t));
        }
        return direction * (a + (b - a) * t);
    }
}
