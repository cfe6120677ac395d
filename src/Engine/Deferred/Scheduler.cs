/*
 * Keeps lists of pending work that the runtime drains at fixed points of a frame. Work enters
 * through ScheduleCall, Start, DestroyLater and DestroyComponentAtEndOfFrame; RunDue,
 * RunEndOfFrame and FlushEndOfFrameDestroys then take out what is ready. Start and both run
 * methods move a routine through Advance, which steps its enumerators until one yields a wait that
 * is not yet met and stores that wait on the routine for IsDue to test. Handlers may change the
 * lists while they run, so the loops that call them work over copies or run backwards.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Wobble.Engine.Core;

namespace Wobble.Engine.Deferred;

/// <summary>
/// Timed calls by name and routines, all on the main thread and counted in scaled game time
/// (except waits for real seconds). Everything of a component ends when it is destroyed.
/// </summary>
public sealed class Scheduler
{
    private const BindingFlags MethodFlags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private readonly Runtime _runtime;
    private readonly List<Routine> _routines = new();
    /// <summary>
    /// Shared by RunDue and RunEndOfFrame, so neither may be called from inside a routine the other
    /// is advancing.
    /// </summary>
    private readonly List<Routine> _routineScratch = new();
    private readonly List<TimedCall> _calls = new();
    private readonly List<TimedCall> _callScratch = new();
    private readonly List<(SceneObject Target, double Due)> _destroyLater = new();
    private readonly List<Component> _componentDestroys = new();

    internal Scheduler(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>Routines running now (for tests and diagnostics).</summary>
    public int RunningRoutineCount => _routines.Count;

    internal void ScheduleCall(Component owner, string methodName, float delaySeconds)
    {
        var method = FindMethod(owner.GetType(), methodName) ??
            throw new ArgumentException($"{owner.GetType().Name} has no parameterless operation named '{methodName}'", nameof(methodName));
        // A negative delay counts as zero, and the frame number keeps even a zero delay out of the
        // current frame: a delay of -2 asked for at time 10 in frame 50 is due at 10 but runs in
        // frame 51 at the earliest.
        _calls.Add(new TimedCall(owner, methodName, method, _runtime.Time.Time + MathF.Max(0, delaySeconds), _runtime.Time.FrameCount));
    }

    /// <summary>The rule for operations called by name: a parameterless instance method of the class or a base below <see cref="Component"/>.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Every class below Component keeps its methods: Component is annotated.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every class below Component keeps its methods: Component is annotated.")]
    internal static MethodInfo? FindMethod([DynamicallyAccessedMembers(Component.NamedMembers)] Type type, string name)
    {
        // Goes up one class at a time with DeclaredOnly, so the most derived declaration wins and
        // private methods of base classes are found too, which a single lookup on the derived type
        // would miss.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var method = t.GetMethod(name, MethodFlags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method is not null)
            {
                return method;
            }
        }
        return null;
    }

    internal bool IsCallPending(Component owner, string methodName)
    {
        foreach (var call in _calls)
        {
            if (call.Owner == owner && call.Name == methodName)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A null name cancels every call of the owner, which is how ForgetOwner uses it.
    /// </summary>
    internal void CancelCalls(Component owner, string? methodName) =>
        _calls.RemoveAll(c => c.Owner == owner && (methodName is null || c.Name == methodName));

    internal Routine Start(Component owner, IEnumerator body)
    {
        if (owner.IsDestroyed)
        {
            throw new InvalidOperationException($"cannot start a routine on destroyed {owner}");
        }
        var routine = new Routine(owner, body);
        if (!owner.IsActiveAndEnabled)
        {
            // A routine cannot run on an inactive object; it ends at once.
            routine.IsRunning = false;
            return routine;
        }
        // Added before the first Advance, because a body that finishes at once is removed by Stop
        // inside it; added afterwards, it would stay in the list. The body has therefore run to
        // its first wait when the caller gets the routine.
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    internal void Stop(Routine routine)
    {
        // The flag matters as much as the removal: a routine already copied to the scratch list,
        // or stopped from within its own body, is held back only by it.
        routine.IsRunning = false;
        _routines.Remove(routine);
    }

    internal void StopAll(Component owner)
    {
        // Backwards, so that RemoveAt does not shift an entry not yet looked at.
        for (var i = _routines.Count - 1; i >= 0; i--)
        {
            if (_routines[i].Owner == owner)
            {
                _routines[i].IsRunning = false;
                _routines.RemoveAt(i);
            }
        }
    }

    internal void ForgetOwner(Component owner)
    {
        StopAll(owner);
        CancelCalls(owner, null);
    }

    internal void DestroyLater(SceneObject target, float delay) =>
        _destroyLater.Add((target, _runtime.Time.Time + MathF.Max(0, delay)));

    internal void DestroyComponentAtEndOfFrame(Component component)
    {
        if (!_componentDestroys.Contains(component))
        {
            _componentDestroys.Add(component);
        }
    }

    /// <summary>Stage 5: routines whose wait is over, then timed calls that are due.</summary>
    internal void RunDue()
    {
        var time = _runtime.Time;
        _routineScratch.Clear();
        // Routines started during the loop are not in the copy, and those stopped by an earlier
        // one are skipped by the IsRunning test.
        _routineScratch.AddRange(_routines);
        foreach (var routine in _routineScratch)
        {
            if (routine.IsRunning && routine.Kind != WaitKind.EndOfFrame && IsDue(routine, time))
            {
                Advance(routine);
            }
        }
        _routineScratch.Clear();

        if (_calls.Count > 0)
        {
            _callScratch.Clear();
            foreach (var call in _calls)
            {
                if (time.Time >= call.Due && time.FrameCount > call.Frame)
                {
                    _callScratch.Add(call);
                }
            }
            foreach (var call in _callScratch)
            {
                // Removed before the invocation, so that a method may schedule itself again and
                // IsCallPending no longer counts the call being made.
                _calls.Remove(call);
                if (call.Owner.IsDestroyed)
                {
                    continue;
                }
                try
                {
                    call.Method.Invoke(call.Owner, null);
                }
                catch (TargetInvocationException ex) when (ex.InnerException is not null)
                {
                    // Reflection wraps what the method threw; the inner exception is logged and
                    // the remaining calls still run.
                    _runtime.Logger.Exception(ex.InnerException);
                }
            }
            _callScratch.Clear();
        }

        for (var i = _destroyLater.Count - 1; i >= 0; i--)
        {
            if (time.Time >= _destroyLater[i].Due)
            {
                _runtime.Destroy(_destroyLater[i].Target);
                _destroyLater.RemoveAt(i);
            }
        }
    }

    /// <summary>Stage 8: routines that wait for the end of the frame.</summary>
    internal void RunEndOfFrame()
    {
        _routineScratch.Clear();
        foreach (var routine in _routines)
        {
            // Only routines already waiting are taken, with no frame test: a wait begun in frame 7
            // can end in frame 7, while one yielded again during this pass stays for the next.
            if (routine.Kind == WaitKind.EndOfFrame)
            {
                _routineScratch.Add(routine);
            }
        }
        foreach (var routine in _routineScratch)
        {
            if (routine.IsRunning)
            {
                Advance(routine);
            }
        }
        _routineScratch.Clear();
    }

    internal void FlushEndOfFrameDestroys()
    {
        if (_componentDestroys.Count == 0)
        {
            return;
        }
        var batch = _componentDestroys.ToArray();
        // Emptied before destroying, so that components queued by these destroys form the next
        // batch.
        _componentDestroys.Clear();
        foreach (var component in batch)
        {
            _runtime.DestroyComponentNow(component);
        }
    }

    private static bool IsDue(Routine routine, Timing.GameTime time)
    {
        // Every wait tested here lasts at least one frame: yielded in frame 12, even zero seconds
        // end no earlier than frame 13.
        if (time.FrameCount <= routine.WaitFrame)
        {
            return false;
        }
        return routine.Kind switch
        {
            WaitKind.NextFrame => true,
            WaitKind.Seconds => (routine.DueScaled ? time.Time : time.UnscaledTime) >= routine.DueTime,
            WaitKind.Until => routine.Condition!(),
            WaitKind.Awaitable => routine.Awaitable!.IsDone,
            _ => false,
        };
    }

    private void Advance(Routine routine)
    {
        var time = _runtime.Time;
        while (routine.IsRunning)
        {
            var top = routine.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                _runtime.Logger.Exception(ex);
                // Ends the whole routine, including the outer enumerators, even when a nested one
                // threw.
                Stop(routine);
                return;
            }
            // The body may have stopped its own routine during MoveNext; what it yielded is then
            // ignored.
            if (!routine.IsRunning)
            {
                return;
            }
            if (!moved)
            {
                // The outer enumerator goes on in the same frame. If a nested one yields null in
                // frames 10 and 11, it finishes in frame 12 and its caller continues in frame 12.
                routine.Stack.Pop();
                if (routine.Stack.Count == 0)
                {
                    Stop(routine);
                    return;
                }
                continue;
            }
            routine.WaitFrame = time.FrameCount;
            switch (top.Current)
            {
                case null:
                    routine.Kind = WaitKind.NextFrame;
                    return;
                case Wait.EndOfFrameWait:
                    routine.Kind = WaitKind.EndOfFrame;
                    return;
                case Wait.SecondsWait seconds:
                    routine.Kind = WaitKind.Seconds;
                    routine.DueScaled = seconds.Scaled;
                    // Due on the same clock that IsDue reads through DueScaled: 1.5 seconds asked
                    // for at 20 end at 21.5.
                    routine.DueTime = (seconds.Scaled ? time.Time : time.UnscaledTime) + seconds.Duration;
                    return;
                case Wait.UntilWait until:
                    if (until.Condition())
                    {
                        // A wait already met costs no frame; the loop steps the body again at
                        // once.
                        continue;
                    }
                    routine.Kind = WaitKind.Until;
                    routine.Condition = until.Condition;
                    return;
                case IAwaitable awaitable:
                    if (awaitable.IsDone)
                    {
                        continue;
                    }
                    routine.Kind = WaitKind.Awaitable;
                    routine.Awaitable = awaitable;
                    return;
                // Runs on this routine's stack, so stopping the routine stops it too. An object
                // that is also an IAwaitable is taken by the case above.
                case IEnumerator nested:
                    routine.Stack.Push(nested);
                    continue;
                case Routine other:
                    // The other routine keeps running by itself; this one resumes once it has
                    // finished or been stopped.
                    routine.Kind = WaitKind.Until;
                    routine.Condition = UntilStopped(other);
                    if (!other.IsRunning)
                    {
                        continue;
                    }
                    return;
                default:
                    // Any other yielded value waits one frame, just as null does.
                    routine.Kind = WaitKind.NextFrame;
                    return;
            }
        }
    }

    // Its own method: a lambda in the switch above makes the compiler allocate the closure at the
    // top of the loop, on every pass, which only a profile-guided JIT learns to avoid.
    private static Func<bool> UntilStopped(Routine other) => () => !other.IsRunning;

    private sealed record TimedCall(Component Owner, string Name, MethodInfo Method, double Due, long Frame);
}
