using Kickabout.Engine.Animation;
using Kickabout.Engine.Core;

namespace Kickabout.Game.Scripts.Utils;

/// <summary>
/// perf: moves every outfit piece (<see cref="FollowLimb"/>) onto its limb in one pass at the end
/// of step 7, once animation has posed the limbs (nothing later in the frame moves them), instead
/// of one late step per piece: a crowd of defenders wears eighteen pieces each. A piece whose limb
/// and own place have not changed since it last followed (a ragdoll at rest) is left alone. One
/// per runtime, kept as a service.
/// </summary>
internal sealed class LimbFollowers : IFrameSystem
{
    private readonly List<FollowLimb?> _pieces = new();
    private bool _hasGaps;

    private LimbFollowers(GameRuntime runtime)
    {
        AnimationSystem.For(runtime); // registered first: the limbs are posed before the pieces follow
        runtime.AddSystem(FrameStage.Animation, this);
    }

    public static LimbFollowers For(GameRuntime runtime) => runtime.GetOrAddService(static rt => new LimbFollowers(rt));

    public void Add(FollowLimb piece)
    {
        if (piece.Slot >= 0) return;
        piece.Slot = _pieces.Count;
        _pieces.Add(piece);
    }

    public void Remove(FollowLimb piece)
    {
        int slot = piece.Slot;
        if (slot < 0 || slot >= _pieces.Count || _pieces[slot] != piece) return;
        _pieces[slot] = null; // a gap, closed after the pass: a piece may leave while the list is walked
        piece.Slot = -1;
        _hasGaps = true;
    }

    void IFrameSystem.RunStage(FrameStage stage)
    {
        for (int i = 0; i < _pieces.Count; i++)
            if (_pieces[i] is { } piece && piece.IsActiveAndEnabled) piece.FollowIfMoved();
        if (!_hasGaps) return;
        _hasGaps = false;
        int kept = 0;
        for (int i = 0; i < _pieces.Count; i++)
        {
            if (_pieces[i] is not { } piece) continue;
            piece.Slot = kept;
            _pieces[kept++] = piece;
        }
        _pieces.RemoveRange(kept, _pieces.Count - kept);
    }
}
