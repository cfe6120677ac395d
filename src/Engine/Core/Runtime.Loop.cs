namespace Wobble.Engine.Core;

public sealed partial class Runtime
{
    /// <summary>
    /// Runs one frame, in this order:
    /// 1 input (systems route pointer events);
    /// 2 first-frame handlers of components that have not had theirs (by class order, then creation);
    /// 3 fixed steps while the accumulator holds one (physics-step handlers, then the physics world
    ///   with its trigger entries and exits);
    /// 4 every-frame handlers;
    /// 5 deferred work that is due (routines, timed calls, tweens);
    /// 6 after-frame handlers;
    /// 7 draw collection (systems, then the immediate-mode pass; without collection, when
    ///   <see cref="CollectsDraw"/> is off, only the interface's layout and the immediate-mode pass),
    ///   then the scene's snapshot for clips when one is due;
    /// 8 end-of-frame routines;
    /// 9 a scene change that was asked for;
    /// 10 objects destroyed during the frame leave the scene;
    /// then the store persists when its interval has passed.
    /// </summary>
    /// <param name="unscaledDelta">Seconds since the last frame (the headless host passes 1/60).</param>
    public void RunFrame(float unscaledDelta)
    {
        RunFrameUntilDrawn(unscaledDelta);
        FinishFrame();
    }

    private bool _framePaused;

    /// <summary>
    /// Steps 1 to 7 of <see cref="RunFrame"/>: the draw list is complete when it returns. A window host
    /// shows the frame and then calls <see cref="FinishFrame"/>, so that a scene load asked for in this
    /// frame is built after the frame is on screen (the first frame shows before the level is built).
    /// </summary>
    /// <param name="unscaledDelta">Seconds since the last frame.</param>
    public void RunFrameUntilDrawn(float unscaledDelta)
    {
        MakeCurrent();
        Time.BeginFrame(unscaledDelta);
        var paused = Time.Paused;
        _framePaused = paused;

        // 1
        Input.BeginFrame();
        foreach (var system in _inputSystems)
        {
            try { system.OnInput(); } catch (Exception ex) { Logger.Exception(ex); }
        }

        if (!paused)
        {
            // 2
            RunFirstFrames();

            // 3 (a scene being edited does not simulate)
            var steps = 0;
            while (IsPlaying && Time.TryTakeStep(steps))
            {
                steps++;
                Time.InFixedStep = true;
                RunPass(_physicsList, static c => c.OnPhysicsStep());
                foreach (var system in _stepSystems)
                {
                    try { system.OnPhysicsStep(GameTimeStep); } catch (Exception ex) { Logger.Exception(ex); }
                }
                Time.InFixedStep = false;
            }

            // 4
            RunPass(_frameList, static c => c.OnFrame());

            // 5
            Scheduler.RunDue();
            foreach (var system in _deferredSystems)
            {
                try { system.OnDeferred(Time.DeltaTime, Time.UnscaledDeltaTime); } catch (Exception ex) { Logger.Exception(ex); }
            }

            // 6
            RunPass(_afterFrameList, static c => c.OnAfterFrame());
        }

        // 7
        CollectDraw();
        if (CollectsDraw && _clips is { History.Enabled: true } clips)
        {
            clips.History.Record(Draw, Time.Time);
        }
    }

    /// <summary>
    /// Step 7 of this frame again, between <see cref="RunFrameUntilDrawn"/> and <see cref="FinishFrame"/>:
    /// for a window that came out another size than the frame was run for, so that the interface lays
    /// out for the size it is drawn at. Nothing else of the frame runs again.
    /// </summary>
    public void CollectDrawAgain() => CollectDraw();

    private void CollectDraw()
    {
        Draw.Clear();
        if (CollectsDraw)
        {
            foreach (var system in _collectSystems)
            {
                try { system.OnCollectDraw(Draw); } catch (Exception ex) { Logger.Exception(ex); }
            }
            if (!IsPlaying)
            {
                CollectGizmos();
            }
        }
        else
        {
            foreach (var system in _skippedSystems)
            {
                try { system.OnDrawSkipped(); } catch (Exception ex) { Logger.Exception(ex); }
            }
        }
        Gui.BeginPass();
        RunPass(_guiList, GuiHandler);
    }

    /// <summary>Steps 8 to 10 of <see cref="RunFrame"/> and the store's tick; after <see cref="RunFrameUntilDrawn"/>.</summary>
    public void FinishFrame()
    {
        MakeCurrent();
        if (!_framePaused)
        {
            // 8
            Scheduler.RunEndOfFrame();

            // 9
            Scenes.ApplyPendingLoad();
        }

        // 10
        Scheduler.FlushEndOfFrameDestroys();
        FlushPendingDestroys();

        Store.Tick(Time.UnscaledDeltaTime);
    }

    private const float GameTimeStep = Timing.GameTime.FixedStep;

    private Action<Component> GuiHandler => _guiHandler ??= c => c.OnGui(Gui);

    private Action<Component>? _guiHandler;

    private void RunFirstFrames()
    {
        if (_firstFrameQueue.Count == 0)
        {
            return;
        }
        // Components that become live during this pass get theirs in the next frame.
        if (_firstFrameQueueDirty)
        {
            _firstFrameQueue.Sort(static (a, b) =>
            {
                var orderA = HandlerScan.For(a.GetType()).Order;
                var orderB = HandlerScan.For(b.GetType()).Order;
                return orderA != orderB ? orderA.CompareTo(orderB) : a.Owner.CreationIndex.CompareTo(b.Owner.CreationIndex);
            });
            _firstFrameQueueDirty = false;
        }
        var batch = _firstFrameQueue.ToArray();
        _firstFrameQueue.Clear();
        foreach (var component in batch)
        {
            if (!IsPlaying && !RunsWhileEditing(component))
            {
                // Waits for play to begin.
                _firstFrameQueue.Add(component);
                continue;
            }
            component.FirstFrameQueued = false;
            if (component.HadFirstFrame || !component.IsActiveAndEnabled)
            {
                continue;
            }
            component.HadFirstFrame = true;
            Guard(component, static c => c.OnFirstFrame());
        }
    }

    // The list whose pass is running, and how many places of it were emptied meanwhile.
    private List<Component>? _passList;
    private int _passHoles;

    private void RunPass(List<Component> list, Action<Component> handler)
    {
        if (list.Count == 0)
        {
            return;
        }
        if (_passList is not null)
        {
            RunPassOverCopy(list, handler);
            return;
        }
        // Components that become live during the pass wait for the next (they are added past its end);
        // those that stop leave an empty place, so that the places of the others do not move.
        _passList = list;
        var count = list.Count;
        try
        {
            for (var i = 0; i < count; i++)
            {
                Visit(list[i], handler);
            }
        }
        finally
        {
            _passList = null;
            if (_passHoles > 0)
            {
                _passHoles = 0;
                list.RemoveAll(static c => c is null);
            }
        }
    }

    /// <summary>A pass started from inside another pass goes over a copy of its list.</summary>
    private void RunPassOverCopy(List<Component> list, Action<Component> handler)
    {
        var copy = list.ToArray();
        foreach (var component in copy)
        {
            Visit(component, handler);
        }
    }

    private void Visit(Component? component, Action<Component> handler)
    {
        if (component is null || !component.IsActiveAndEnabled || (!IsPlaying && !RunsWhileEditing(component)))
        {
            return;
        }
        try
        {
            handler(component);
        }
        catch (Exception ex)
        {
            Logger.Exception(ex);
        }
    }

    private static bool RunsWhileEditing(Component component) => (component.Handlers & HandlerSet.RunsWhileEditing) != 0;

    private void CollectGizmos()
    {
        _scratch.Clear();
        _scratch.AddRange(_all);
        foreach (var component in _scratch)
        {
            if (component is Rendering.IEditorGizmos gizmos && component.IsActiveAndEnabled)
            {
                try
                {
                    gizmos.DrawGizmos(Draw);
                }
                catch (Exception ex)
                {
                    Logger.Exception(ex);
                }
            }
        }
        _scratch.Clear();
    }

    internal void GuardSystem(Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            Logger.Exception(ex);
        }
    }

    /// <summary>Runs frames with a fixed frame time (tests and the headless host).</summary>
    public void Step(int frames = 1, float frameTime = 1f / 60f)
    {
        for (var i = 0; i < frames && !QuitRequested; i++)
        {
            RunFrame(frameTime);
        }
    }

    /// <summary>Runs frames of <paramref name="frameTime"/> until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void StepSeconds(float seconds, float frameTime = 1f / 60f)
    {
        var frames = (int)MathF.Ceiling(seconds / frameTime - 1e-4f);
        Step(frames, frameTime);
    }

    /// <summary>Runs frames until the condition holds or <paramref name="maxFrames"/> have run; answers whether it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000, float frameTime = 1f / 60f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }
            RunFrame(frameTime);
        }
        return condition();
    }
}
