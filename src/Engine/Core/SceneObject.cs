using System.Diagnostics.CodeAnalysis;

namespace Wobble.Engine.Core;

/// <summary>
/// A thing in a scene: a name, a tag, a physics layer, an active switch, a <see cref="Node"/> in the
/// hierarchy and the components that give it behaviour. Created through <see cref="Runtime.CreateObject"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    // The same components as an array, for lookups: a list's enumerator lives in the framework's image,
    // so every step of a loop over it is a call that precompiled code cannot inline.
    private Component[] _lookup = [];
    private bool _activeSelf = true;
    private int _layer;

    internal SceneObject(Runtime runtime, string name, string scene)
    {
        Runtime = runtime;
        Name = name;
        Scene = scene;
        Node = new Node(this);
        CreationIndex = runtime.NextCreationIndex();
    }

    public Runtime Runtime { get; }

    public Node Node { get; }

    public string Name { get; set; }

    /// <summary>A tag such as "Player" or "Platform"; "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "a physics layer is 0 to 31");
            }
            _layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    /// <summary>Raised when <see cref="Layer"/> is set (the physics world refilters pairs).</summary>
    internal event Action<SceneObject>? LayerChanged;

    /// <summary>The scene the object belongs to; objects kept across loads belong to no level.</summary>
    public string Scene { get; internal set; }

    /// <summary>Kept alive when another scene is loaded.</summary>
    public bool SurvivesSceneLoads { get; private set; }

    internal long CreationIndex { get; }

    /// <summary>True once the engine has removed the object; a destroyed object counts as empty.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroy was asked for; the object leaves at the end of the frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The components as a snapshot (a change makes a new one), for engine loops that run every frame.</summary>
    internal ReadOnlySpan<Component> ComponentSpan => _lookup;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active too.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var node = Node; node is not null; node = node.Parent)
            {
                if (!node.Owner._activeSelf)
                {
                    return false;
                }
            }
            return !IsDestroyed;
        }
    }

    /// <summary>Marks the object (the root of its hierarchy) to survive scene loads.</summary>
    public void KeepAcrossSceneLoads()
    {
        var root = Node.Root.Owner;
        root.SurvivesSceneLoads = true;
        root.Scene = Runtime.PersistentSceneName;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }
        var was = ActiveInHierarchy;
        _activeSelf = active;
        OnHierarchyActivityMaybeChanged(was);
    }

    internal void OnHierarchyActivityMaybeChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (now == wasActive)
        {
            return;
        }
        PropagateActivity(now, origin: true);
    }

    private void PropagateActivity(bool nowActive, bool origin = false)
    {
        // Below the object that changed, an object switched off itself keeps its state; the object
        // that changed propagates even when it was just switched off.
        if (!origin && !_activeSelf)
        {
            return;
        }
        // Iterate over a copy: a handler may add or remove components.
        var copy = _lookup;
        foreach (var component in copy)
        {
            if (nowActive)
            {
                component.OnBecameActive();
            }
            else
            {
                component.OnBecameInactive();
            }
        }
        var children = Node.Children.ToArray();
        foreach (var child in children)
        {
            child.Owner.PropagateActivity(nowActive);
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.Name} is not a component", nameof(type));
        }
        var component = (Component)Activator.CreateInstance(type)!;
        Attach(component);
        return component;
    }

    private void Attach(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"cannot add {component.GetType().Name} to destroyed object '{Name}'");
        }
        component.Owner = this;
        _components.Add(component);
        _lookup = _components.ToArray();
        Runtime.Register(component);
        if (ActiveInHierarchy)
        {
            component.OnBecameActive();
        }
    }

    /// <summary>The first live component of the class (or a subclass), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var component in _lookup)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Components of the class on this object and its descendants, in hierarchy order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = true) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    public void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        foreach (var component in _lookup)
        {
            if (component is T match && !component.IsDestroyed)
            {
                into.Add(match);
            }
        }
        foreach (var child in Node.Children)
        {
            child.Owner.CollectInChildren(into, includeInactive);
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var child in Node.Children)
        {
            var found = child.Owner.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var node = Node; node is not null; node = node.Parent)
        {
            var found = node.Owner.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    internal void RemoveComponent(Component component)
    {
        _components.Remove(component);
        _lookup = _components.ToArray();
    }

    public override string ToString() => Name;
}
