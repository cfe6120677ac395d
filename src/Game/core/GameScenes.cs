using Wobble.Engine.Core;

namespace Wobble.Game.Core;

/// <summary>The build list: the start-up scene first, then the level scenes in number order.</summary>
public static class GameScenes
{
    public const string STARTUP_SCENE = "Startup";

    /// <summary>Registers every scene of the game with the runtime.</summary>
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Add(STARTUP_SCENE, BuildStartup);
        runtime.Scenes.Add(GameManager.LevelSceneName(0), BuildPlaceholderLevel);
    }

    private static void BuildStartup(Runtime runtime)
    {
        var start = runtime.CreateObject("Startup");
        start.AddComponent<ManagersCreator>();
        start.AddComponent<InitializeGame>();
    }

    private static void BuildPlaceholderLevel(Runtime runtime)
    {
        var level = runtime.CreateObject("Level");
        level.AddComponent<ManagersCreator>();
    }
}
