using System.Numerics;

namespace Kickabout.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private const ulong FnvOffset = 14695981039346656037UL;
    private const ulong FnvPrime = 1099511628211UL;

    /// <summary>
    /// A 64-bit hash of the exact bits of every body's position, rotation, velocity and angular
    /// velocity, in the order the bodies entered the world. Two runs that are the same to the last
    /// bit give the same hash; the hash is the same in every process (no per-process seed).
    /// </summary>
    public ulong StateHash()
    {
        ulong hash = Mix(FnvOffset, (uint)_entries.Count);
        for (int i = 0; i < _entries.Count; i++)
        {
            var body = _entries[i].Body;
            hash = Mix(hash, (Vector3)body.Position);
            var rotation = (Quaternion)body.Orientation;
            hash = Mix(hash, new Vector3(rotation.X, rotation.Y, rotation.Z));
            hash = Mix(hash, BitConverter.SingleToUInt32Bits(rotation.W));
            hash = Mix(hash, (Vector3)body.Velocity);
            hash = Mix(hash, (Vector3)body.AngularVelocity);
        }
        return hash;
    }

    private static ulong Mix(ulong hash, Vector3 v) =>
        Mix(Mix(Mix(hash, BitConverter.SingleToUInt32Bits(v.X)), BitConverter.SingleToUInt32Bits(v.Y)), BitConverter.SingleToUInt32Bits(v.Z));

    /// <summary>FNV-1a over the four bytes of <paramref name="word"/>.</summary>
    private static ulong Mix(ulong hash, uint word)
    {
        for (int i = 0; i < 4; i++)
        {
            hash ^= (byte)(word >> (8 * i));
            hash *= FnvPrime;
        }
        return hash;
    }
}
