/*
 * Keeps the runtime's objects and components, from creation to destruction, in the lists that the
 * frame loop and the lookups read. A component is registered once, which stores its handler flags;
 * going live then adds it to the pass lists those flags name, and ceasing to be live takes it out
 * again. Destruction of an object is normally queued and carried out by FlushPendingDestroys at
 * the end of FinishFrame, while DestroyImmediate does the same work at once. Changes to components
 * raise _liveVersion, which makes cached lookups stale, and root list edits made through the
 * internal root methods raise LayoutEdits.
 */
namespace Wobble.Engine.Core;

public sealed partial class Runtime
{
    /// <summary>The scene name carried by objects that survive scene loads.</summary>
    public const string PersistentSceneName = "(kept across loads)";

    private readonly List<SceneObject> _roots = new();
    private readonly List<Component> _all = new();
    private readonly List<Component> _firstFrameQueue = new();
    private readonly List<Component> _frameList = new();
    private readonly List<Component> _afterFrameList = new();
    private readonly List<Component> _physicsList = new();
    private readonly List<Component> _guiList = new();
    /// <summary>
    /// Shared buffer, cleared before each use; its contents mean nothing between calls.
    /// </summary>
    private readonly List<Component> _scratch = new();
    private readonly List<SceneObject> _pendingDestroy = new();
    private long _creationCounter;
    /// <summary>
    /// Set when a component joins the queue, so RunFirstFrames sorts only then. Components it puts
    /// back while editing return in sorted order and need no new sort.
    /// </summary>
    private bool _firstFrameQueueDirty;

    /// <summary>Objects at the root of the hierarchy, in sibling order.</summary>
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>
    /// Numbers start at 0 and are not reused; RunFirstFrames compares them to order components
    /// whose classes have equal order.
    /// </summary>
    internal long NextCreationIndex() => _creationCounter++;

    /// <summary>Creates an empty, active object in the current scene (or under <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string name, Node? parent = null)
    {
        var sceneObject = new SceneObject(this, name, Scenes.BuildingScene ?? Scenes.ActiveScene);
        if (parent is null)
        {
            _roots.Add(sceneObject);
        }
        else
        {
            // A child belongs to its parent's scene, which may differ from the scene being built
            // or active, so the constructor's choice is replaced.
            sceneObject.Scene = parent.Owner.Scene;
            sceneObject.Node.SetParentInitial(parent);
        }
        return sceneObject;
    }

    internal int RootIndexOf(SceneObject sceneObject) => _roots.IndexOf(sceneObject);

    internal void SetRootIndex(SceneObject sceneObject, int index)
    {
        _roots.Remove(sceneObject);
        // The clamp sees the count after the removal: with three roots, index 5 becomes 2, which
        // is the last place.
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), sceneObject);
        LayoutEdits++;
    }

    internal void AddRoot(SceneObject sceneObject)
    {
        _roots.Add(sceneObject);
        LayoutEdits++;
    }

    internal void RemoveRoot(SceneObject sceneObject)
    {
        _roots.Remove(sceneObject);
        LayoutEdits++;
    }

    /// <summary>
    /// Must run before the component goes live, because OnComponentLive and OnComponentNotLive
    /// decide by the Handlers stored here.
    /// </summary>
    internal void Register(Component component)
    {
        var (handlers, _) = HandlerScan.For(component.GetType());
        component.Handlers = handlers;
        _all.Add(component);
        var type = component.GetType();
        // Keyed by the exact class, so a subclass instance is not found under its base class;
        // lookups use this table only for sealed classes.
        if (!_byClass.TryGetValue(type, out var ofClass))
        {
            _byClass[type] = ofClass = new List<Component>();
        }
        ofClass.Add(component);
        _liveVersion++;
    }

    internal void OnComponentLive(Component component)
    {
        _liveVersion++;
        var handlers = component.Handlers;
        // The two flags keep a component that is switched off and on again from being queued twice
        // or getting a second first frame. OnComponentNotLive leaves the queue alone:
        // RunFirstFrames drops inactive entries and clears FirstFrameQueued, so they can queue
        // again later.
        if ((handlers & HandlerSet.FirstFrame) != 0 && !component.HadFirstFrame && !component.FirstFrameQueued)
        {
            component.FirstFrameQueued = true;
            _firstFrameQueue.Add(component);
            _firstFrameQueueDirty = true;
        }
        if ((handlers & HandlerSet.Frame) != 0)
        {
            _frameList.Add(component);
        }
        if ((handlers & HandlerSet.AfterFrame) != 0)
        {
            _afterFrameList.Add(component);
        }
        if ((handlers & HandlerSet.PhysicsStep) != 0)
        {
            _physicsList.Add(component);
        }
        if ((handlers & HandlerSet.Gui) != 0)
        {
            _guiList.Add(component);
        }
    }

    internal void OnComponentNotLive(Component component)
    {
        _liveVersion++;
        var handlers = component.Handlers;
        if ((handlers & HandlerSet.Frame) != 0)
        {
            RemoveFromPass(_frameList, component);
        }
        if ((handlers & HandlerSet.AfterFrame) != 0)
        {
            RemoveFromPass(_afterFrameList, component);
        }
        if ((handlers & HandlerSet.PhysicsStep) != 0)
        {
            RemoveFromPass(_physicsList, component);
        }
        if ((handlers & HandlerSet.Gui) != 0)
        {
            RemoveFromPass(_guiList, component);
        }
    }

    /// <summary>While its pass runs, a list keeps its places: the component's place is emptied and the list closed up after the pass.</summary>
    private void RemoveFromPass(List<Component> list, Component component)
    {
        if (!ReferenceEquals(list, _passList))
        {
            ListRemoval.RemoveFromEnd(list, component);
            return;
        }
        var index = list.IndexOf(component);
        if (index >= 0)
        {
            // With A, B, C in the list, B stopping during A's handler leaves A, null, C: C is
            // still visited at index 2, and RunPass then closes the list up to A, C.
            list[index] = null!;
            _passHoles++;
        }
    }

    // ---- destruction -----------------------------------------------------------------------

    /// <summary>Destroys the object and its descendants at the end of the frame.</summary>
    public void Destroy(SceneObject? sceneObject)
    {
        if (sceneObject is null || sceneObject.IsDestroyed || sceneObject.IsDestroyPending)
        {
            return;
        }
        // The flag makes repeated requests in one frame queue the object once; until the flush it
        // stays in the scene.
        sceneObject.IsDestroyPending = true;
        _pendingDestroy.Add(sceneObject);
    }

    /// <summary>Destroys the object after <paramref name="delaySeconds"/> of scaled time.</summary>
    public void Destroy(SceneObject sceneObject, float delaySeconds) => Scheduler.DestroyLater(sceneObject, delaySeconds);

    /// <summary>Destroys the object and its descendants now: disable and destroy handlers run, children first.</summary>
    public void DestroyImmediate(SceneObject sceneObject)
    {
        if (sceneObject.IsDestroyed)
        {
            return;
        }
        // A copy, because each destroyed child detaches itself from this node.
        var children = sceneObject.Node.Children.ToArray();
        for (var i = children.Length - 1; i >= 0; i--)
        {
            DestroyImmediate(children[i].Owner);
        }
        var components = sceneObject.Components.ToArray();
        foreach (var component in components)
        {
            DestroyComponentNow(component);
        }
        sceneObject.IsDestroyed = true;
        if (sceneObject.Node.Parent is null)
        {
            ListRemoval.RemoveFromEnd(_roots, sceneObject);
        }
        else
        {
            sceneObject.Node.DetachForDestroy();
        }
        DestroyedObject?.Invoke(sceneObject);
    }

    /// <summary>Raised as an object leaves the scene (physics and drawing forget it).</summary>
    internal event Action<SceneObject>? DestroyedObject;

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component component) => Scheduler.DestroyComponentAtEndOfFrame(component);

    internal void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }
        // Runs before IsDestroyed is set, so the component is switched off first and destroyed
        // second.
        component.OnBecameInactive();
        component.IsDestroyed = true;
        Scheduler.ForgetOwner(component);
        // A component that was never created gets no destroy handler.
        if (component.Created)
        {
            Guard(component, static c => c.OnDestroyed());
        }
        ListRemoval.RemoveFromEnd(_all, component);
        if (_byClass.TryGetValue(component.GetType(), out var ofClass))
        {
            ListRemoval.RemoveFromEnd(ofClass, component);
        }
        // Raised after the removal, so an answer cached by a lookup inside the destroy handler is
        // not reused.
        _liveVersion++;
        component.Owner.RemoveComponent(component);
        ComponentDestroyed?.Invoke(component);
    }

    internal event Action<Component>? ComponentDestroyed;

    private void FlushPendingDestroys()
    {
        // Destroy handlers may ask for more destruction; run until none is left.
        while (_pendingDestroy.Count > 0)
        {
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var sceneObject in batch)
            {
                // When a parent and its child are both queued, whichever comes second may already
                // be gone; DestroyImmediate then returns at once.
                DestroyImmediate(sceneObject);
            }
        }
    }

    private void DestroyEverything()
    {
        var roots = _roots.ToArray();
        for (var i = roots.Length - 1; i >= 0; i--)
        {
            DestroyImmediate(roots[i]);
        }
        _pendingDestroy.Clear();
    }

    /// <summary>
    /// The caller gets a list of its own, so components may come and go while it is walked.
    /// </summary>
    private List<Component> SnapshotAll()
    {
        _scratch.Clear();
        _scratch.AddRange(_all);
        return new List<Component>(_scratch);
    }
}
