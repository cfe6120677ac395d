using System.Globalization;
using Wobble.Engine.Core;
using Wobble.Engine.Logging;
using Wobble.Game.Core.Levels;
using Wobble.Game.Templates;
using Wobble.Game.Ui;
using Zellhub;

namespace Wobble.Game.Core;

/// <summary>
/// The build list: the start-up scene first, then one scene per level file in assets/levels, in
/// number order, so adding a file adds a level.
/// </summary>
public static class GameScenes
{
    public const string STARTUP_SCENE = "Startup";
    public const string LEVELS_FOLDER = "levels";

    /// <summary>Registers every scene of the game with the runtime.</summary>
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Add(STARTUP_SCENE, BuildStartup);
        var expected = 1;
        foreach (var file in LevelFiles(runtime))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var number = int.Parse(name.AsSpan(GameManager.LEVEL_SCENE_PREFIX.Length), CultureInfo.InvariantCulture);
            if (number != expected)
            {
                Log.Warning($"Levels: {GameManager.LevelSceneName(expected - 1)} is missing; the build goes on with {name}");
            }
            expected = number + 1;
            runtime.Scenes.Add(name, r => BuildLevel(r, file));
        }
    }

    /// <summary>The level files, in level number order.</summary>
    public static List<string> LevelFiles(Runtime runtime)
    {
        var files = new List<string>();
        foreach (var file in runtime.Assets.List(LEVELS_FOLDER, GameManager.LEVEL_SCENE_PREFIX + "*.json"))
        {
            var digits = Path.GetFileNameWithoutExtension(file)[GameManager.LEVEL_SCENE_PREFIX.Length..];
            if (digits.Length >= 2 && digits.All(char.IsAsciiDigit))
            {
                files.Add(file);
            }
        }
        files.Sort((a, b) => LevelNumber(a).CompareTo(LevelNumber(b)));
        return files;
    }

    private static int LevelNumber(string file) =>
        int.Parse(Path.GetFileNameWithoutExtension(file).AsSpan(GameManager.LEVEL_SCENE_PREFIX.Length), CultureInfo.InvariantCulture);

    private static void BuildStartup(Runtime runtime)
    {
        var start = runtime.CreateObject("Startup");
        start.AddComponent<ManagersCreator>();
        start.AddComponent<InitializeGame>();
        ZellhubTemplates.Register(runtime);
        CrossPromoTemplates.Register(runtime);
        // The creator reads its settings when it wakes, so they are filled in first.
        var kitObject = runtime.CreateObject("ZellhubCreator");
        kitObject.SetActive(false);
        var kit = kitObject.AddComponent<ZellhubCreator>();
        kit.noInternetPrefab = ZellhubTemplates.NO_INTERNET;
        kit.gdprPrefab = ZellhubTemplates.GDPR;
        kit.zellhqPrefab = ZellhubTemplates.INTRO;
        kit.crossPromoCanvas = CrossPromoTemplates.CANVAS;
        kitObject.SetActive(true);
        if (runtime.App.IsDevelopmentBuild)
        {
            DevTestPanelTemplate.Register(runtime);
            runtime.Templates.Instantiate(DevTestPanelTemplate.PATH)?.KeepAcrossSceneLoads();
        }
    }

    private static void BuildLevel(Runtime runtime, string file)
    {
        LevelData level;
        try
        {
            level = LevelFileReader.Read(Path.GetFileName(file), runtime.Assets.LoadText(file));
        }
        catch (LevelFileError error)
        {
            RefuseLevel(runtime, error.Message);
            return;
        }
        LevelErrorNotice.ClearSkips();
        LevelBuilder.Build(runtime, level);
    }

    /// <summary>A level that cannot be used: say so, and go on with the next one that loads.</summary>
    private static void RefuseLevel(Runtime runtime, string message)
    {
        Log.Error("Level refused: " + message);
        runtime.CreateObject("Managers").AddComponent<ManagersCreator>();
        var notice = LevelErrorNotice.Show(runtime, message);
        var levels = runtime.Scenes.SceneCount - 1;
        if (notice.Skips >= levels)
        {
            Log.Error("Levels: no level of the build can be used");
            return;
        }
        Prefs.CurrentLevel = (Prefs.CurrentLevel + 1) % levels;
        GameManager.LoadCurrentLevel();
    }
}
