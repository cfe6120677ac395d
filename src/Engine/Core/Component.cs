using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Wobble.Engine.Deferred;
using Wobble.Engine.Drawing;
using Wobble.Engine.Physics;

namespace Wobble.Engine.Core;

// Timed calls, animation events and tracks and the handler scan find a component's operations and
// properties by name: the annotation keeps them in the native build for every class derived from this.
/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. The engine calls only the handlers a class
/// overrides. A handler that throws is logged at the exception level and the frame goes on.
/// </summary>
[DynamicallyAccessedMembers(Component.NamedMembers)]
public abstract class Component
{
    /// <summary>What the engine looks up by name on a component's class.</summary>
    internal const DynamicallyAccessedMemberTypes NamedMembers = DynamicallyAccessedMemberTypes.PublicMethods |
        DynamicallyAccessedMemberTypes.NonPublicMethods | DynamicallyAccessedMemberTypes.PublicProperties |
        DynamicallyAccessedMemberTypes.NonPublicProperties;

    private bool _enabled = true;

    /// <summary>The object the component is attached to.</summary>
    public SceneObject Owner { get; internal set; } = null!;

    public Node Node => Owner.Node;

    public Runtime Runtime => Owner.Runtime;

    public string Name => Owner.Name;

    public bool IsDestroyed { get; internal set; }

    internal bool Created { get; set; }

    internal bool HadFirstFrame { get; set; }

    internal bool FirstFrameQueued { get; set; }

    /// <summary>True between the enable and the disable handler.</summary>
    internal bool IsLive { get; private set; }

    internal HandlerSet Handlers { get; set; }

    /// <summary>Turning it off runs the disable handler and takes the component out of the frame's passes.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            if (IsDestroyed || !Owner.ActiveInHierarchy)
            {
                return;
            }
            if (value)
            {
                OnBecameActive();
            }
            else
            {
                GoInactive();
            }
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, not destroyed.</summary>
    public bool IsActiveAndEnabled => IsLive && !IsDestroyed;

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => Owner.AddComponent<T>();

    // ---- handlers --------------------------------------------------------------------------

    /// <summary>Once, when the component first becomes active (at once when added to an active object).</summary>
    protected internal virtual void OnCreated() { }

    protected internal virtual void OnEnabled() { }

    protected internal virtual void OnDisabled() { }

    /// <summary>Once, at the start of the first frame the component is live in.</summary>
    protected internal virtual void OnFirstFrame() { }

    protected internal virtual void OnFrame() { }

    /// <summary>After every component's <see cref="OnFrame"/> and the deferred work.</summary>
    protected internal virtual void OnAfterFrame() { }

    /// <summary>At every fixed physics step (0.02 s of scaled time).</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>Another volume began to overlap a trigger volume of this object, or this object's volume entered a trigger.</summary>
    protected internal virtual void OnTriggerEntered(Volume other) { }

    protected internal virtual void OnTriggerExited(Volume other) { }

    protected internal virtual void OnDestroyed() { }

    /// <summary>When the application quits, before objects are destroyed.</summary>
    protected internal virtual void OnQuit() { }

    /// <summary>The immediate-mode GUI pass.</summary>
    protected internal virtual void OnGui(ImmediateGui gui) { }

    // ---- deferred work ---------------------------------------------------------------------

    /// <summary>
    /// Calls this component's own parameterless operation <paramref name="methodName"/> after
    /// <paramref name="delaySeconds"/> of scaled game time. A name the class does not have fails at once.
    /// </summary>
    public void CallLater(string methodName, float delaySeconds) =>
        Runtime.Scheduler.ScheduleCall(this, methodName, delaySeconds);

    /// <summary>True while a call of <paramref name="methodName"/> is waiting.</summary>
    public bool IsCallPending(string methodName) => Runtime.Scheduler.IsCallPending(this, methodName);

    public void CancelCall(string methodName) => Runtime.Scheduler.CancelCalls(this, methodName);

    public void CancelAllCalls() => Runtime.Scheduler.CancelCalls(this, null);

    /// <summary>
    /// Starts a routine: it runs at once to its first wait. Yield null (next frame),
    /// <see cref="Wait"/> values, another routine's enumerator, or anything <see cref="IAwaitable"/>.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Scheduler.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null)
        {
            Runtime.Scheduler.Stop(routine);
        }
    }

    public void StopAllRoutines() => Runtime.Scheduler.StopAll(this);

    // ---- life cycle plumbing ---------------------------------------------------------------

    internal void OnBecameActive()
    {
        if (IsDestroyed || IsLive || !_enabled)
        {
            return;
        }
        if (!Created)
        {
            Created = true;
            Runtime.Guard(this, static c => c.OnCreated());
            if (IsDestroyed || !_enabled || !Owner.ActiveInHierarchy)
            {
                return;
            }
        }
        IsLive = true;
        Runtime.OnComponentLive(this);
        Runtime.Guard(this, static c => c.OnEnabled());
    }

    internal void OnBecameInactive() => GoInactive();

    private void GoInactive()
    {
        if (!IsLive)
        {
            return;
        }
        IsLive = false;
        // Routines of an object that is switched off are dropped, as the screens rely on.
        Runtime.Scheduler.StopAll(this);
        Runtime.OnComponentNotLive(this);
        Runtime.Guard(this, static c => c.OnDisabled());
    }

    public override string ToString() => $"{Owner?.Name} ({GetType().Name})";
}
