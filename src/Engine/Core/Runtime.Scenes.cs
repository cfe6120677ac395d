/*
 * Tells the systems when a scene unloads or has loaded, logging what one throws so that the others
 * still hear, and clears out objects that do not survive the change.
 */
namespace Wobble.Engine.Core;

public sealed partial class Runtime
{
    internal void NotifySceneUnloading(string oldScene)
    {
        foreach (var system in _systems)
        {
            try { system.OnSceneUnloading(oldScene); } catch (Exception ex) { Logger.Exception(ex); }
        }
    }

    internal void NotifySceneLoaded(string newScene)
    {
        foreach (var system in _systems)
        {
            try { system.OnSceneLoaded(newScene); } catch (Exception ex) { Logger.Exception(ex); }
        }
    }

    /// <summary>Destroys every root object that is not kept across scene loads, last created first.</summary>
    internal void DestroySceneObjects()
    {
        var roots = _roots.ToArray();
        for (var i = roots.Length - 1; i >= 0; i--)
        {
            if (!roots[i].SurvivesSceneLoads)
            {
                DestroyImmediate(roots[i]);
            }
        }
        // Requests queued earlier or by destroy handlers finish here, even for objects kept across
        // loads.
        FlushPendingDestroys();
    }
}
