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
    private readonly List<Component> _scratch = new();
    private readonly List<SceneObject> _pendingDestroy = new();
    private long _creationCounter;
    private bool _firstFrameQueueDirty;

    /// <summary>Objects at the root of the hierarchy, in sibling order.</summary>
    public IReadOnlyList<SceneObject> RootObjects => _roots;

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
            sceneObject.Scene = parent.Owner.Scene;
            sceneObject.Node.SetParentInitial(parent);
        }
        return sceneObject;
    }

    internal int RootIndexOf(SceneObject sceneObject) => _roots.IndexOf(sceneObject);

    internal void SetRootIndex(SceneObject sceneObject, int index)
    {
        _roots.Remove(sceneObject);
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

    internal void Register(Component component)
    {
        var (handlers, _) = HandlerScan.For(component.GetType());
        component.Handlers = handlers;
        _all.Add(component);
        var type = component.GetType();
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
            list.Remove(component);
            return;
        }
        var index = list.IndexOf(component);
        if (index >= 0)
        {
            list[index] = null!;
            _passHoles++;
        }
    }

    // ---- queries ---------------------------------------------------------------------------

    /// <summary>The first live component of the class (or a subclass) on an active object, in creation order.</summary>
    public T? FindFirst<T>() where T : class
    {
        // Asked every frame for things that are mostly absent (popups, overlays): the answer only
        // changes when a component comes, goes, or is switched on or off.
        var slot = FirstFoundSlot<T>.Index;
        if (slot >= _firstFound.Length)
        {
            Array.Resize(ref _firstFound, Math.Max(slot + 1, _firstFound.Length * 2));
        }
        var cached = _firstFound[slot] ??= new FirstFound { Version = -1 };
        if (cached.Version == _liveVersion)
        {
            return (T?)cached.Found;
        }
        T? found = null;
        // A class without subclasses is looked for among its own components only (the popups asked
        // about are mostly absent, and every change of what is live would have them looked for again).
        var candidates = !FirstFoundSlot<T>.Sealed ? _all : _byClass.TryGetValue(typeof(T), out var ofClass) ? ofClass : null;
        if (candidates is not null)
        {
            foreach (var component in candidates)
            {
                if (component is T match && component.IsActiveAndEnabled)
                {
                    found = match;
                    break;
                }
            }
        }
        cached.Version = _liveVersion;
        cached.Found = found;
        return found;
    }

    // By a number each class gets once per process: a dictionary keyed by the class costs a hash and
    // calls into the framework on every question.
    private FirstFound?[] _firstFound = new FirstFound?[16];

    private static class FirstFoundSlot<T>
    {
        public static readonly int Index = FirstFoundSlots.Next();

        public static readonly bool Sealed = typeof(T).IsSealed;
    }

    // Every component by its own class, in the order of the list of all.
    private readonly Dictionary<Type, List<Component>> _byClass = new();

    private sealed class FirstFound
    {
        public long Version;
        public object? Found;
    }

    /// <summary>Changes whenever a component is added, removed, or starts or stops being live.</summary>
    private long _liveVersion;

    /// <summary>
    /// Changes whenever a component comes, goes, or is switched on or off: what a component lookup
    /// found stays what it would find while this stays the same (and the component is not destroyed).
    /// </summary>
    public long LiveVersion => _liveVersion;

    /// <summary>Counts changes of what the interface's layout reads: its components' settings, parents, sibling order.</summary>
    internal long LayoutEdits { get; set; }

    /// <summary>Every live component of the class on active objects, in creation order, added to <paramref name="into"/> (which is cleared first).</summary>
    public void FindAll<T>(List<T> into) where T : class
    {
        into.Clear();
        var candidates = !FirstFoundSlot<T>.Sealed ? _all : _byClass.TryGetValue(typeof(T), out var ofClass) ? ofClass : null;
        if (candidates is null)
        {
            return;
        }
        foreach (var component in candidates)
        {
            if (component is T match && component.IsActiveAndEnabled)
            {
                into.Add(match);
            }
        }
    }

    /// <summary>Every live component of the class on active objects, in creation order.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var result = new List<T>();
        foreach (var component in _all)
        {
            if (component is T match && component.IsActiveAndEnabled)
            {
                result.Add(match);
            }
        }
        return result;
    }

    /// <summary>The first live component of a class given at run time.</summary>
    public Component? FindFirst(Type type)
    {
        foreach (var component in _all)
        {
            if (type.IsInstanceOfType(component) && component.IsActiveAndEnabled)
            {
                return component;
            }
        }
        return null;
    }

    public int CountActive(Type type)
    {
        var count = 0;
        foreach (var component in _all)
        {
            if (type.IsInstanceOfType(component) && component.IsActiveAndEnabled)
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>The first active object with the name, searching the whole hierarchy; null when none.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var root in _roots)
        {
            var found = FindActive(root, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject sceneObject, string name)
    {
        if (!sceneObject.ActiveSelf || sceneObject.IsDestroyed)
        {
            return null;
        }
        if (sceneObject.Name == name)
        {
            return sceneObject;
        }
        foreach (var child in sceneObject.Node.Children)
        {
            var found = FindActive(child.Owner, name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every active object with the tag.</summary>
    public List<SceneObject> FindObjectsWithTag(string tag)
    {
        var result = new List<SceneObject>();
        foreach (var root in _roots)
        {
            CollectTagged(root, tag, result);
        }
        return result;
    }

    private static void CollectTagged(SceneObject sceneObject, string tag, List<SceneObject> into)
    {
        if (!sceneObject.ActiveSelf || sceneObject.IsDestroyed)
        {
            return;
        }
        if (sceneObject.Tag == tag)
        {
            into.Add(sceneObject);
        }
        foreach (var child in sceneObject.Node.Children)
        {
            CollectTagged(child.Owner, tag, into);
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
            _roots.Remove(sceneObject);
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
        component.OnBecameInactive();
        component.IsDestroyed = true;
        Scheduler.ForgetOwner(component);
        if (component.Created)
        {
            Guard(component, static c => c.OnDestroyed());
        }
        _all.Remove(component);
        if (_byClass.TryGetValue(component.GetType(), out var ofClass))
        {
            ofClass.Remove(component);
        }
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

    private List<Component> SnapshotAll()
    {
        _scratch.Clear();
        _scratch.AddRange(_all);
        return new List<Component>(_scratch);
    }
}
