using Wobble.Engine.Content;
using Wobble.Engine.Deferred;
using Wobble.Engine.Drawing;
using Wobble.Engine.Input;
using Wobble.Engine.Logging;
using Wobble.Engine.Platform;
using Wobble.Engine.Scenes;
using Wobble.Engine.Storage;
using Wobble.Engine.Timing;

namespace Wobble.Engine.Core;

/// <summary>
/// One running instance of the engine: the loaded scenes and their objects, the frame loop, time,
/// deferred work, the log, the store, content and the engine systems. Exactly one runtime is current
/// on a thread; class-wide game state checks it so that nothing leaks from one runtime into the next.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    [ThreadStatic]
    private static Runtime? _current;

    private readonly List<EngineSystem> _systems = new();

    public Runtime(AppInfo app)
    {
        App = app;
        Logger = new Logger();
        Time = new GameTime();
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        Templates = new TemplateRegistry(this);
        Assets = new AssetStore(app.AssetsDirectory);
        Input = new InputState();
        Draw = new DrawList();
        Gui = new ImmediateGui(Draw);
        Random = app.Seed is int seed ? new Random(seed) : new Random();
        Store = new KeyValueStore(Path.Combine(app.DataDirectory, KeyValueStore.FileName), Logger);
        _current = this;
    }

    /// <summary>The runtime of this thread, or null before one is made or after it is disposed.</summary>
    public static Runtime? Current => _current;

    /// <summary>The current runtime; fails loudly when there is none (a programming error).</summary>
    public static Runtime Require() =>
        _current ?? throw new InvalidOperationException("no engine runtime is running on this thread");

    public AppInfo App { get; }

    public Logger Logger { get; }

    public GameTime Time { get; }

    public Scheduler Scheduler { get; }

    public SceneManager Scenes { get; }

    public TemplateRegistry Templates { get; }

    public AssetStore Assets { get; }

    public InputState Input { get; }

    /// <summary>What to draw this frame, filled in the draw stage.</summary>
    public DrawList Draw { get; }

    public ImmediateGui Gui { get; }

    public KeyValueStore Store { get; }

    /// <summary>Every random draw of the game comes from here (seeded by the launch options).</summary>
    public Random Random { get; }

    /// <summary>
    /// True (the default) while the game plays. False in the level view for designers: scenes are built
    /// and drawn, but only components of classes marked <see cref="RunsWhileEditingAttribute"/> get their
    /// frame handlers, physics does not step (so no trigger events come), and live components that are
    /// <see cref="Rendering.IEditorGizmos"/> add their gizmos to the draw list. Set it before the first frame.
    /// </summary>
    public bool IsPlaying { get; set; } = true;

    private volatile bool _quitRequested;

    /// <summary>Set by <see cref="Quit"/>; the host ends the loop after the frame.</summary>
    public bool QuitRequested => _quitRequested;

    public bool IsShutDown { get; private set; }

    /// <summary>Makes this runtime the current one on the calling thread (hosts that hop threads).</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>
    /// Asks the host to stop after this frame; quit handlers run in <see cref="Shutdown"/>. The one
    /// member that may be called from another thread (a signal handler).
    /// </summary>
    public void Quit() => _quitRequested = true;

    /// <summary>
    /// The engine's own systems in the order their hooks run within each stage, whichever of them is
    /// made first (each is made on first use): input goes to the interface before the sound; the web
    /// client's callbacks come before the sound's fades, the 3D layer's particles and the tweens; the
    /// interface is collected for drawing before the 3D layer. Other systems follow them, in the order
    /// they were added.
    /// </summary>
    public static IReadOnlyList<Type> SystemOrder { get; } =
    [
        typeof(Ui.UiSystem),
        typeof(WebClient),
        typeof(Audio.SoundManager),
        typeof(Rendering.RenderSystem),
        typeof(Physics.PhysicsWorld),
        typeof(Tweening.TweenSystem),
    ];

    /// <summary>How the log line at shutdown that names the systems in their order begins.</summary>
    public const string SystemsLinePrefix = "Runtime: systems in order ";

    /// <summary>The systems in the order their hooks run: <see cref="SystemOrder"/>, then the rest as added.</summary>
    public IReadOnlyList<EngineSystem> Systems => _systems;

    /// <summary>Adds an engine system at its place in <see cref="SystemOrder"/>, or after the others when it has none.</summary>
    public T AddSystem<T>(T system) where T : EngineSystem
    {
        var rank = Rank(system);
        var at = _systems.FindIndex(other => Rank(other) > rank);
        _systems.Insert(at < 0 ? _systems.Count : at, system);
        SystemsChanged();
        system.Attach(this);
        return system;
    }

    private static int Rank(EngineSystem system)
    {
        var rank = 0;
        foreach (var type in SystemOrder)
        {
            if (type == system.GetType())
            {
                return rank;
            }
            rank++;
        }
        return int.MaxValue;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var system in _systems)
        {
            if (system is T match)
            {
                return match;
            }
        }
        return null;
    }

    /// <summary>
    /// Ends the run cleanly: quit handlers, then every object is destroyed (their destroy handlers
    /// run), the systems shut down, and the store persists.
    /// </summary>
    public void Shutdown()
    {
        if (IsShutDown)
        {
            return;
        }
        MakeCurrent();
        foreach (var component in SnapshotAll())
        {
            if ((component.Handlers & HandlerSet.Quit) != 0 && !component.IsDestroyed)
            {
                Guard(component, static c => c.OnQuit());
            }
        }
        DestroyEverything();
        Logger.Info(SystemsLinePrefix + string.Join(", ", _systems.Select(system => system.GetType().Name)));
        foreach (var system in _systems)
        {
            try
            {
                system.OnShutdown();
            }
            catch (Exception ex)
            {
                Logger.Exception(ex);
            }
        }
        Store.Persist();
        IsShutDown = true;
    }

    public void Dispose()
    {
        Shutdown();
        if (_current == this)
        {
            _current = null;
        }
    }

    /// <summary>Runs a handler, logging what it throws at the exception level.</summary>
    /// <summary>Calls a handler of <paramref name="component"/> through a static lambda, so that nothing is allocated.</summary>
    internal void Guard(Component component, Action<Component> handler)
    {
        try
        {
            handler(component);
        }
        catch (Exception ex)
        {
            Logger.Exception(ex);
        }
    }

    internal void Guard(Component component, Action handler)
    {
        try
        {
            handler();
        }
        catch (Exception ex)
        {
            Logger.Exception(ex);
        }
    }
}
