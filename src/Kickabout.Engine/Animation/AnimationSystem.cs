using Kickabout.Engine.Core;

namespace Kickabout.Engine.Animation;

/// <summary>
/// Advances every enabled animator and clip player in step 7 of the frame (after frame tasks and
/// navigation, before the late step), in the order they were enabled. One per runtime, kept as a
/// service.
/// </summary>
public sealed class AnimationSystem : IFrameSystem
{
    private readonly GameRuntime _runtime;
    private readonly List<IAnimationDriver?> _drivers = new();
    private bool _hasGaps;

    private AnimationSystem(GameRuntime runtime)
    {
        _runtime = runtime;
        runtime.AddSystem(FrameStage.Animation, this);
    }

    /// <summary>The runtime's animation system, made and registered on first use.</summary>
    public static AnimationSystem For(GameRuntime runtime) => runtime.GetOrAddService(static rt => new AnimationSystem(rt));

    /// <summary>Animators and clip players advanced each frame.</summary>
    public int ActiveCount { get; private set; }

    internal void Register(IAnimationDriver driver)
    {
        if (driver.SystemSlot >= 0) return;
        driver.SystemSlot = _drivers.Count;
        _drivers.Add(driver);
        ActiveCount++;
    }

    internal void Unregister(IAnimationDriver driver)
    {
        int slot = driver.SystemSlot;
        if (slot < 0 || slot >= _drivers.Count || _drivers[slot] != driver) return;
        // Leave a gap rather than shift the list: a driver may leave while the list is being walked.
        _drivers[slot] = null;
        driver.SystemSlot = -1;
        _hasGaps = true;
        ActiveCount--;
    }

    public void RunStage(FrameStage stage)
    {
        if (stage != FrameStage.Animation) return;
        if (_hasGaps) Compact();
        float dt = _runtime.Time.DeltaTime;
        int count = _drivers.Count; // drivers enabled during this step start next frame
        for (int i = 0; i < count; i++)
        {
            var driver = _drivers[i];
            if (driver is null) continue;
            try
            {
                driver.Advance(dt);
            }
            catch (Exception e)
            {
                _runtime.Log.Error($"'{driver}' failed to animate: {e}");
            }
        }
    }

    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < _drivers.Count; i++)
        {
            var d = _drivers[i];
            if (d is null) continue;
            d.SystemSlot = kept;
            _drivers[kept++] = d;
        }
        _drivers.RemoveRange(kept, _drivers.Count - kept);
        _hasGaps = false;
    }
}
