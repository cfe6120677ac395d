namespace Wobble.Engine.Core;

// Finding components and objects by class, name and tag.
public sealed partial class Runtime
{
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
}
