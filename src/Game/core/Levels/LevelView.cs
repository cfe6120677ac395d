using Wobble.Engine.Core;
using Wobble.Engine.Logging;

namespace Wobble.Game.Core.Levels;

/// <summary>
/// The level view for designers: one level file shown as a scene that does not play. The level is
/// built without its controller, figure and screens, the runtime is told the game is not playing,
/// a free camera looks round, and saving the file shows the new version at once.
/// </summary>
public static class LevelView
{
    /// <summary>
    /// Makes the runtime a view of the level file at <paramref name="path"/>: its one scene is named
    /// after the file. Call before the first frame, then load the first scene.
    /// </summary>
    public static string Register(Runtime runtime, string path)
    {
        runtime.IsPlaying = false;
        var full = Path.GetFullPath(path);
        var name = Path.GetFileNameWithoutExtension(full);
        runtime.Scenes.Add(name, r => Build(r, full));
        return name;
    }

    private static void Build(Runtime runtime, string path)
    {
        var viewer = runtime.FindFirst<LevelViewer>();
        if (viewer is null)
        {
            var host = runtime.CreateObject("LevelViewer");
            host.KeepAcrossSceneLoads();
            viewer = host.AddComponent<LevelViewer>();
            viewer.Watch(path, runtime.Scenes.BuildingScene!);
        }
        var level = viewer.TakeLoaded() ?? viewer.Read();
        if (level is null)
        {
            return;
        }
        LevelBuilder.BuildView(runtime, level);
        viewer.Shown(level);
        Log.Info($"Level view: showing {level.FileName}");
    }
}
