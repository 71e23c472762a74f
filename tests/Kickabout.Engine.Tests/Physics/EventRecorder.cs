/*
 * Turns each callback into an Entry appended to one list, so a test can assert the order of
 * notifications as well as their number.
 */
using System.Numerics;
using Kickabout.Engine.Core;
using Kickabout.Engine.Physics;

namespace Kickabout.Engine.Tests.Physics;

/// <summary>Records every contact and trigger notification its object receives.</summary>
public sealed class EventRecorder : Behaviour, IContactHandler, ITriggerHandler
{
    /// <summary>
    /// Holds plain values taken from the notification. Trigger entries have no contact data: their
    /// vectors are zero and Points is 0.
    /// </summary>
    public readonly record struct Entry(string Kind, string Other, int OtherLayer, Vector3 Normal, int Points, Vector3 RelativeVelocity);

    public List<Entry> Events { get; } = new();

    /// <summary>
    /// The match is exact, so a kind that no callback writes gives 0 instead of an error.
    /// </summary>
    public int Count(string kind) => Events.Count(e => e.Kind == kind);

    public void OnContactBegin(CollisionInfo c) => Add("begin", c);

    public void OnContactStay(CollisionInfo c) => Add("stay", c);

    public void OnContactEnd(CollisionInfo c) => Add("end", c);

    public void OnTriggerEntered(Collider other) => Events.Add(new Entry("enter", other.Name, other.SceneObject.Layer, default, 0, default));

    public void OnTriggerExited(Collider other) => Events.Add(new Entry("exit", other.Name, other.SceneObject.Layer, default, 0, default));

    private void Add(string kind, CollisionInfo c) => Events.Add(new Entry(kind, c.Collider.Name, c.Layer, c.Normal, c.PointCount, c.RelativeVelocity));
}
