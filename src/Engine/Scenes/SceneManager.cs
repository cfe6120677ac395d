using Wobble.Engine.Core;

namespace Wobble.Engine.Scenes;

/// <summary>
/// The build list of scenes and the loading of one by name. A load asked for during a frame happens
/// at the end of that frame: every object not kept across loads is destroyed, then the new scene's
/// objects are built (their creation handlers run; their first frames come in the next frame).
/// </summary>
public sealed class SceneManager
{
    private readonly Runtime _runtime;
    private readonly List<(string Name, Action<Runtime> Build)> _build = new();
    private readonly Dictionary<string, Action<Runtime>> _outside = new(StringComparer.Ordinal);
    private string? _pending;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>The name of the loaded scene ("" before the first load).</summary>
    public string ActiveScene { get; private set; } = string.Empty;

    /// <summary>The scene whose objects are being built right now, if any.</summary>
    public string? BuildingScene { get; private set; }

    /// <summary>Scenes in the build.</summary>
    public int SceneCount => _build.Count;

    /// <summary>Times a scene was loaded (tests use it to see a reload).</summary>
    public int LoadCount { get; private set; }

    /// <summary>Raised after a scene was built.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Adds a scene to the end of the build list.</summary>
    public void Add(string name, Action<Runtime> build)
    {
        if (Contains(name))
        {
            throw new ArgumentException($"scene '{name}' is in the build already", nameof(name));
        }
        _build.Add((name, build));
    }

    /// <summary>
    /// Adds a scene that loads by name but is not in the build list: <see cref="SceneCount"/>,
    /// <see cref="IndexOf"/> and <see cref="NameAt"/> do not see it (a player's own level, which must not
    /// change how the build's levels are counted). Adding a name again replaces its build.
    /// </summary>
    public void AddOutsideBuild(string name, Action<Runtime> build)
    {
        if (IndexOf(name) >= 0)
        {
            throw new ArgumentException($"scene '{name}' is in the build already", nameof(name));
        }
        _outside[name] = build;
    }

    /// <summary>Forgets a scene added with <see cref="AddOutsideBuild"/>; a loaded one stays until the next load.</summary>
    public bool RemoveOutsideBuild(string name) => _outside.Remove(name);

    /// <summary>Whether a scene of that name can be loaded, in the build or outside it.</summary>
    public bool Contains(string name) => IndexOf(name) >= 0 || _outside.ContainsKey(name);

    public int IndexOf(string name)
    {
        for (var i = 0; i < _build.Count; i++)
        {
            if (_build[i].Name == name)
            {
                return i;
            }
        }
        return -1;
    }

    public string NameAt(int index) => _build[index].Name;

    /// <summary>
    /// Asks for the scene to be loaded at the end of the current frame. A name the build does not
    /// hold is logged as an error and the current scene stays.
    /// </summary>
    public void Load(string name)
    {
        if (!Contains(name))
        {
            _runtime.Logger.Error($"Scene '{name}' couldn't be loaded because it is not in the build");
            return;
        }
        _pending = name;
    }

    /// <summary>Loads the build's first scene at once (hosts call this before the first frame).</summary>
    public void LoadFirst()
    {
        if (_build.Count == 0)
        {
            throw new InvalidOperationException("the build holds no scene");
        }
        _pending = _build[0].Name;
        ApplyPendingLoad();
    }

    /// <summary>Loads a scene at once, outside the frame (tests and tools).</summary>
    public void LoadNow(string name)
    {
        Load(name);
        ApplyPendingLoad();
    }

    public bool IsLoadPending => _pending is not null;

    internal void ApplyPendingLoad()
    {
        if (_pending is null)
        {
            return;
        }
        var name = _pending;
        _pending = null;
        var index = IndexOf(name);
        var build = index >= 0 ? _build[index].Build : _outside[name];

        _runtime.NotifySceneUnloading(ActiveScene);
        _runtime.DestroySceneObjects();
        ActiveScene = name;
        BuildingScene = name;
        try
        {
            build(_runtime);
        }
        catch (Exception ex)
        {
            _runtime.Logger.Exception(ex);
        }
        finally
        {
            BuildingScene = null;
        }
        LoadCount++;
        _runtime.NotifySceneLoaded(name);
        SceneLoaded?.Invoke(name);
    }
}
