using System.Diagnostics;
using System.Globalization;
using Wobble.Engine.Core;
using Wobble.Engine.Platform;

namespace Wobble.Backend;

/// <summary>
/// Hands the C heap's free pages back to the system once a scene has loaded. The graphics driver
/// and Raylib allocate and free a scene's meshes, textures and decoded pictures on the main thread,
/// and glibc keeps most such freed memory in its heap: a long session's resident memory crept up by
/// what had been freed (16 MB in 20 minutes of play) while the memory in use stayed flat. The frame
/// that loads a scene is a long one already; the trim takes a few milliseconds more.
/// </summary>
internal sealed class NativeHeapTrim
{
    private readonly Runtime _runtime;
    private string? _loaded;

    public NativeHeapTrim(Runtime runtime)
    {
        _runtime = runtime;
        NativeHeap.KeepFreedTop();
        runtime.Scenes.SceneLoaded += name => _loaded = name;
    }

    /// <summary>Trims after a frame in which a scene was loaded.</summary>
    public void AfterFrame()
    {
        if (_loaded is not { } scene)
        {
            return;
        }
        _loaded = null;
        var before = Environment.WorkingSet;
        var clock = Stopwatch.StartNew();
        if (!NativeHeap.Trim())
        {
            return;
        }
        var took = clock.Elapsed.TotalMilliseconds;
        _runtime.Logger.Info(string.Create(CultureInfo.InvariantCulture,
            $"Native heap trimmed after loading {scene}: resident {before / 1048576.0:0.0} MiB before, {Environment.WorkingSet / 1048576.0:0.0} MiB after, {took:0.0} ms"));
    }
}
