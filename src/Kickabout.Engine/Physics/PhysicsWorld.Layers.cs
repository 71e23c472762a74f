using Jitter2.Dynamics;

namespace Kickabout.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> collide.</summary>
    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_masks[a] & (1u << b)) != 0;
    }

    /// <summary>
    /// Switches collisions between two layers on or off from the next step on, for pairs already
    /// touching too: switched off, bodies of one layer pass through the other at once.
    /// </summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            _masks[a] |= 1u << b;
            _masks[b] |= 1u << a;
        }
        else
        {
            _masks[a] &= ~(1u << b);
            _masks[b] &= ~(1u << a);
            DropContacts(a, b);
        }
    }

    /// <summary>Bit mask of the layers that collide with <paramref name="layer"/>.</summary>
    public int GetCollisionMask(int layer)
    {
        CheckLayer(layer);
        return (int)_masks[layer];
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is a number from 0 to 31.");
    }

    internal bool LayersCollide(int a, int b) => (_masks[a] & (1u << b)) != 0;

    /// <summary>Removes live contacts between two layers, so a switched-off pair stops pushing within the next step.</summary>
    private void DropContacts(int a, int b)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i].Body;
            _arbiterScratch.Clear();
            foreach (var arbiter in body.Contacts) _arbiterScratch.Add(arbiter);
            foreach (var arbiter in _arbiterScratch)
            {
                ref var data = ref arbiter.Handle.Data;
                if (!_byShape.TryGetValue(data.Key.Key1, out var c1) || !_byShape.TryGetValue(data.Key.Key2, out var c2)) continue;
                int l1 = c1.SceneObject.Layer, l2 = c2.SceneObject.Layer;
                if ((l1 == a && l2 == b) || (l1 == b && l2 == a))
                {
                    // A body asleep on the other layer must wake to fall through it.
                    if (arbiter.Body1.MotionType == MotionType.Dynamic) arbiter.Body1.SetActivationState(true);
                    if (arbiter.Body2.MotionType == MotionType.Dynamic) arbiter.Body2.SetActivationState(true);
                    _world.Remove(arbiter);
                }
            }
        }
        _arbiterScratch.Clear();
    }

    private readonly List<Arbiter> _arbiterScratch = new();
}
