namespace Kickabout.Engine.Physics;

/// <summary>
/// Takes an object's first lock ahead of time. Under Native AOT, an object whose header already
/// holds its identity hash code (it sits in a hash set or is a dictionary key) cannot keep a lock
/// in its header: its first lock gives it an entry in the runtime's sync table, 64 bytes of
/// managed objects that stay with it for life. Jitter2 locks an arbiter each time it adds a
/// contact to it, after its bodies' contact sets have hashed it, so a pooled arbiter that first
/// touches in play allocated in a steady frame. The physics world's warm-up locks its arbiters
/// once through this.
/// </summary>
/// <remarks>
/// Assumes the Native AOT runtime's monitor: the entry is made by the first lock and kept; the
/// just-in-time runtime keeps such entries outside the managed heap, so there this costs a lock
/// and saves nothing. Should a runtime make the entry at another moment (the hash, a later lock),
/// pooled arbiters allocate on their first contact in play again; the published build's run
/// summary (steady-frame bytes, checked by <c>.ci/run</c> over a few pitches) shows it. Nothing
/// else breaks.
/// </remarks>
internal static class FirstLock
{
    /// <summary>Locks and unlocks <paramref name="obj"/> once.</summary>
    public static void Take(object obj)
    {
        Monitor.Enter(obj);
        Monitor.Exit(obj);
    }
}
