using System.Numerics;
using Kickabout.Engine.Core;

namespace Kickabout.Engine.Physics;

/// <summary>
/// A contact as one side sees it: the other collider, its object and layer, the contact points with
/// normals toward this side, and the relative velocity. The physics world reuses one instance for
/// every call; read it during the call only.
/// </summary>
public sealed class CollisionInfo
{
    private readonly ContactPoint[] _points = new ContactPoint[4];

    /// <summary>The collider on the receiving side.</summary>
    public Collider ThisCollider { get; private set; } = null!;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's physics layer.</summary>
    public int Layer => Collider.SceneObject.Layer;

    /// <summary>The other collider's rigid body, or null when it is static.</summary>
    public Rigidbody? Body => Collider.Body;

    /// <summary>Velocity of the other side relative to this one at the first contact point (zero at an end).</summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>Number of contact points (0 to 4; 0 when the contact ended because a collider left).</summary>
    public int PointCount { get; private set; }

    public ContactPoint GetPoint(int index) =>
        (uint)index < (uint)PointCount ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Normal of the first contact point, toward this side; zero without points.</summary>
    public Vector3 Normal => PointCount > 0 ? _points[0].Normal : Vector3.Zero;

    internal void Set(Collider self, Collider other, Vector3 relativeVelocity, ReadOnlySpan<ContactPoint> points, bool flipNormals)
    {
        ThisCollider = self;
        Collider = other;
        RelativeVelocity = relativeVelocity;
        PointCount = points.Length;
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            _points[i] = flipNormals ? p with { Normal = -p.Normal } : p;
        }
    }
}
