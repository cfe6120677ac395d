using System.Reflection;
using Wobble.Engine.Core;
using Wobble.Engine.Logging;

namespace Wobble.Game.Core;

/// <summary>Raised when a singleton component is enabled (true) or disabled (false).</summary>
public delegate void OnActivatedDelegate(bool enable, Type type);

/// <summary>The one-parameter form of <see cref="OnActivatedDelegate"/>.</summary>
public delegate void OnActivatedSimpleDelegate(bool enable);

/// <summary>
/// Base of the long-lived managers: exactly one <typeparamref name="T"/> at a time, reached through
/// <see cref="Instance"/>, which finds it in the loaded scenes or creates an object that carries it.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    // One per thread: each test thread runs its own runtime, and nothing may leak between them.
    [ThreadStatic]
    private static T? _instance;

    [ThreadStatic]
    private static OnActivatedDelegate? _onActivated;

    [ThreadStatic]
    private static OnActivatedSimpleDelegate? _onActivatedSimple;

    /// <summary>Raised with (enable, type of T) when a T is enabled or disabled.</summary>
    public static event OnActivatedDelegate? onActivated
    {
        add => _onActivated += value;
        remove => _onActivated -= value;
    }

    /// <summary>Raised with (enable) at the same moments, after <see cref="onActivated"/>.</summary>
    public static event OnActivatedSimpleDelegate? OnActivated
    {
        add => _onActivatedSimple += value;
        remove => _onActivatedSimple -= value;
    }

    /// <summary>True when an instance is held; reading it never creates anything.</summary>
    public static bool IsAwake => Held is not null;

    /// <summary>The held instance; found or created on first use.</summary>
    public static T Instance
    {
        get
        {
            var held = Held;
            if (held is not null)
            {
                return held;
            }
            var runtime = Runtime.Require();
            var found = runtime.FindFirst<T>();
            _instance = found;
            if (found is not null)
            {
                var count = runtime.CountActive(typeof(T));
                if (count >= 2)
                {
                    Log.Error($"Singleton: there are {count} of {typeof(T).Name}");
                    throw new InvalidOperationException($"Too many ({count}) prefab singletons of type: {typeof(T).Name}");
                }
                return found;
            }
            var host = FindOrCreateHost(runtime);
            var component = host.GetComponent<T>() ?? host.AddComponent<T>();
            _instance = component;
            return component;
        }
        set => _instance = value;
    }

    private static T? Held
    {
        get
        {
            var held = _instance;
            // A destroyed instance, or one of a runtime that has ended, counts as empty.
            if (held is null || held.IsDestroyed || held.Owner.Runtime != Runtime.Current)
            {
                _instance = null;
                return null;
            }
            return held;
        }
    }

    private static SceneObject FindOrCreateHost(Runtime runtime)
    {
        var name = typeof(T).FullName ?? typeof(T).Name;
        var host = runtime.FindObject(name) ?? runtime.FindObject(name + "(Clone)");
        if (host is null && typeof(T).GetCustomAttribute<PrefabAttribute>() is { } prefab)
        {
            var path = string.IsNullOrEmpty(prefab.Name) ? name : prefab.Name;
            try
            {
                host = runtime.Templates.Instantiate(path) ??
                       throw new FileNotFoundException($"no template at '{path}'");
            }
            catch (Exception ex)
            {
                Log.Error($"could not instantiate prefab even though prefab attribute was set: {ex.Message}\n{ex.StackTrace}");
                host = null;
            }
        }
        return host ?? runtime.CreateObject(name);
    }

    /// <summary>Reads <see cref="Instance"/>, activates its object and, with a parent, puts it under the parent keeping its world placement.</summary>
    public static T Activate(SceneObject? parent)
    {
        var instance = Instance;
        instance.Owner.SetActive(true);
        if (parent is not null)
        {
            instance.Node.SetParent(parent.Node, keepWorldPlacement: true);
        }
        return instance;
    }

    /// <summary>Puts this object under the active object named <paramref name="parentGOName"/>, made at the root when missing; keeps the local placement.</summary>
    protected void SetParent(string? parentGOName)
    {
        if (string.IsNullOrEmpty(parentGOName))
        {
            return;
        }
        var parent = Runtime.FindObject(parentGOName) ?? Runtime.CreateObject(parentGOName);
        Node.SetParent(parent.Node, keepWorldPlacement: false);
    }

    /// <summary>Destroys this component's object.</summary>
    public void CloseWindowAndDestroy() => Runtime.Destroy(Owner);

    protected override void OnQuit() => _instance = null;

    protected override void OnEnabled()
    {
        _onActivated?.Invoke(true, typeof(T));
        _onActivatedSimple?.Invoke(true);
    }

    protected override void OnDisabled()
    {
        _onActivated?.Invoke(false, typeof(T));
        _onActivatedSimple?.Invoke(false);
    }
}
