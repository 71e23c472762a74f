namespace Kickabout.Engine.Core;

/// <summary>
/// The steps of one frame, in order, and the lists they walk: the engine systems of each
/// <see cref="FrameStage"/> and the behaviours waiting for their first frame or stepped every
/// frame. <see cref="GameRuntime"/> owns one and runs it from <see cref="GameRuntime.Step"/>.
/// </summary>
internal sealed class FrameLoop
{
    private readonly GameRuntime _runtime;
    private readonly List<IFrameSystem>[] _systems;
    private readonly List<Behaviour> _pendingFirstFrame = new();
    private readonly List<Behaviour> _frameList = new();
    private readonly List<Behaviour> _lateFrameList = new();

    public FrameLoop(GameRuntime runtime)
    {
        _runtime = runtime;
        _systems = new List<IFrameSystem>[Enum.GetValues<FrameStage>().Length];
        for (int i = 0; i < _systems.Length; i++) _systems[i] = new List<IFrameSystem>();
    }

    public void AddSystem(FrameStage stage, IFrameSystem system) => _systems[(int)stage].Add(system);

    public void AddSystemFirst(FrameStage stage, IFrameSystem system) => _systems[(int)stage].Insert(0, system);

    public void RemoveSystem(FrameStage stage, IFrameSystem system) => _systems[(int)stage].Remove(system);

    /// <summary>A behaviour just created with a first-frame, frame or late-frame step: it gets them from step 3 of the next frame on.</summary>
    public void AwaitFirstFrame(Behaviour b)
    {
        _pendingFirstFrame.Add(b);
        // perf: the frame lists grow now, as the object is made, not in the frame that first steps it.
        _frameList.EnsureCapacity(_frameList.Count + _pendingFirstFrame.Count);
        _lateFrameList.EnsureCapacity(_lateFrameList.Count + _pendingFirstFrame.Count);
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> game seconds (see <see cref="GameRuntime.Step"/>).</summary>
    public void Run(float deltaTime)
    {
        AdvanceTime(deltaTime);

        // 1 input and pointer events.
        _runtime.Input.BeginFrame();
        RunSystems(FrameStage.Input);
        // 2 scene loading.
        _runtime.Scenes.AdvanceLoading();
        // 3 first-frame steps.
        RunFirstFrameSteps();
        // 4 physics.
        RunSystems(FrameStage.Physics);
        // 5 per-frame steps.
        for (int i = 0; i < _frameList.Count; i++)
        {
            var b = _frameList[i];
            if (b.IsActiveAndEnabled) Invoke(b, late: false);
        }
        // 6 frame tasks waiting on time or the next frame.
        _runtime.Tasks.RunFrameWaits();
        // 7 navigation agents move to where the steps above sent them, then animation poses them.
        RunSystems(FrameStage.Navigation);
        RunSystems(FrameStage.Animation);
        // 8 late per-frame steps.
        for (int i = 0; i < _lateFrameList.Count; i++)
        {
            var b = _lateFrameList[i];
            if (b.IsActiveAndEnabled) Invoke(b, late: true);
        }
        // 9 render.
        RunSystems(FrameStage.Render);
        // 10 end-of-frame tasks, then destroyed objects leave.
        _runtime.Tasks.RunEndOfFrame();
        _runtime.FlushDestroyed();
    }

    /// <summary>Drops destroyed behaviours from the lists (after destroyed objects left).</summary>
    public void RemoveDestroyed()
    {
        _pendingFirstFrame.RemoveAll(GameRuntime.IsDestroyedBehaviour);
        _frameList.RemoveAll(GameRuntime.IsDestroyedBehaviour);
        _lateFrameList.RemoveAll(GameRuntime.IsDestroyedBehaviour);
    }

    private void AdvanceTime(float deltaTime)
    {
        var time = _runtime.Time;
        time.FrameCount++;
        time.UnscaledDeltaTime = deltaTime;
        time.DeltaTime = deltaTime * time.EffectiveScale;
        if (time.FrameCount > 1)
        {
            time.TimeAsDouble += time.DeltaTime;
            time.UnscaledTimeAsDouble += deltaTime;
        }
    }

    private void RunSystems(FrameStage stage)
    {
        var list = _systems[(int)stage];
        for (int i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].RunStage(stage);
            }
            catch (Exception e)
            {
                _runtime.Log.Error($"{list[i].GetType().Name} failed in the {stage} step: {e}");
            }
        }
    }

    private void RunFirstFrameSteps()
    {
        if (_pendingFirstFrame.Count == 0) return;
        // Components created by a first-frame step wait for the next frame.
        int count = _pendingFirstFrame.Count;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var b = _pendingFirstFrame[i];
            if (b.IsDestroyed) continue;
            if (!b.IsActiveAndEnabled) { _pendingFirstFrame[kept++] = b; continue; }
            b.FirstFrameDone = true;
            if ((b.Hooks & BehaviourHooks.FirstFrame) != 0) _runtime.Invoke(b, GameRuntime.RunFirstFrame, "at its first frame");
            if ((b.Hooks & BehaviourHooks.Frame) != 0) _frameList.Add(b);
            if ((b.Hooks & BehaviourHooks.LateFrame) != 0) _lateFrameList.Add(b);
        }
        int added = _pendingFirstFrame.Count - count;
        for (int i = 0; i < added; i++) _pendingFirstFrame[kept + i] = _pendingFirstFrame[count + i];
        _pendingFirstFrame.RemoveRange(kept + added, _pendingFirstFrame.Count - kept - added);
    }

    // perf: the per-frame steps are called directly, not through a delegate as the rarer steps are.
    private void Invoke(Behaviour b, bool late)
    {
        try
        {
            if (late) b.RunOnLateFrame();
            else b.RunOnFrame();
        }
        catch (Exception e)
        {
            _runtime.Log.Error($"'{b}'{GameRuntime.FileOf(b)} failed in its {(late ? "late frame" : "frame")} step: {e}");
        }
    }
}
