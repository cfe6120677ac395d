using System.Globalization;
using Wobble.Engine.Core;
using Wobble.Engine.Logging;
using Wobble.Engine.Ui;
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
        KitTemplates.Register(runtime);
        runtime.Scenes.Add(STARTUP_SCENE, BuildStartup);
        var expected = 1L;
        foreach (var (file, number) in NumberedLevelFiles(runtime.Assets, report: true))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (number != expected)
            {
                Log.Warning($"Levels: {GameManager.LevelSceneName((int)expected - 1)} is missing; the build goes on with {name}");
            }
            expected = number + 1L;
            runtime.Scenes.Add(name, r => BuildLevel(r, file));
        }
    }

    /// <summary>The level files, in level number order.</summary>
    public static List<string> LevelFiles(Runtime runtime) => LevelFiles(runtime.Assets);

    /// <summary>The level files of a packaged assets folder, in level number order.</summary>
    public static List<string> LevelFiles(Engine.Content.AssetStore assets) => NumberedLevelFiles(assets, report: false).ConvertAll(f => f.File);

    /// <summary>
    /// The level files with their numbers, in number order. A name that cannot be a level's scene name
    /// (a number that does not fit, 0, or more leading zeros than the two digits) is left out, and said
    /// so when <paramref name="report"/> is set.
    /// </summary>
    private static List<(string File, int Number)> NumberedLevelFiles(Engine.Content.AssetStore assets, bool report)
    {
        var files = new List<(string File, int Number)>();
        foreach (var file in assets.List(LEVELS_FOLDER, GameManager.LEVEL_SCENE_PREFIX + "*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var digits = name[GameManager.LEVEL_SCENE_PREFIX.Length..];
            if (digits.Length < 2 || !digits.All(char.IsAsciiDigit))
            {
                continue;
            }
            if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number < 1 ||
                GameManager.LevelSceneName(number - 1) != name)
            {
                if (report)
                {
                    Log.Error($"Level refused: {Path.GetFileName(file)}: '{digits}' is not a level number (from 01 to {int.MaxValue}, two digits at least and no more leading zeros); the file is left out");
                }
                continue;
            }
            files.Add((file, number));
        }
        files.Sort((a, b) => a.Number.CompareTo(b.Number));
        return files;
    }

    /// <summary>The level number of a scene of the build, or null for a scene that is not a level.</summary>
    public static int? LevelNumber(string sceneName)
    {
        if (!sceneName.StartsWith(GameManager.LEVEL_SCENE_PREFIX, StringComparison.Ordinal) ||
            !int.TryParse(sceneName.AsSpan(GameManager.LEVEL_SCENE_PREFIX.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var number) ||
            number < 1 || GameManager.LevelSceneName(number - 1) != sceneName)
        {
            return null;
        }
        return number;
    }

    /// <summary>
    /// The level index (number − 1) that follows <paramref name="currentLevel"/> in the build, wrapping
    /// to the first level; null when the build holds no level.
    /// </summary>
    public static int? NextLevelInBuild(Runtime runtime, int currentLevel)
    {
        int? first = null;
        int? next = null;
        for (var i = 0; i < runtime.Scenes.SceneCount; i++)
        {
            if (LevelNumber(runtime.Scenes.NameAt(i)) is not int number)
            {
                continue;
            }
            var index = number - 1;
            if (first is null || index < first)
            {
                first = index;
            }
            if (index > currentLevel && (next is null || index < next))
            {
                next = index;
            }
        }
        return next ?? first;
    }

    private static void BuildStartup(Runtime runtime)
    {
        var start = runtime.CreateObject("Startup");
        start.AddComponent<ManagersCreator>();
        start.AddComponent<InitializeGame>();
        // The kit's long-lived pieces; both keep themselves across scene loads.
        EventSystem.EnsureExists(runtime);
        runtime.Templates.Instantiate(ZellAdsManager.TEMPLATE);
        // The rate prompt's pacing counts from here, the start of play.
        _ = AdsChecker.Instance;
        ZellhubTemplates.Register(runtime);
        CrossPromoTemplates.Register(runtime);
        // The creator reads its settings when it wakes, so they are filled in first. The control then
        // makes the intro, the rate dialog and the cross-promotion canvas as its children.
        var kitObject = runtime.CreateObject("ZellhubCreator");
        kitObject.SetActive(false);
        var kit = kitObject.AddComponent<ZellhubCreator>();
        kit.noInternetPrefab = ZellhubTemplates.NO_INTERNET;
        kit.gdprPrefab = ZellhubTemplates.GDPR;
        kit.zellhqPrefab = ZellhubTemplates.INTRO;
        kit.rateManagerPrefab = KitTemplates.RATE_US_TEMPLATE;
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
            level = LevelFileReader.ReadFile(Path.GetFileName(file), runtime.Assets.Resolve(file));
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
        if (GameManager.IsAwake && GameManager.Instance.practiceLevel is { } practice && practice == runtime.Scenes.ActiveScene)
        {
            // A level played again as practice: play goes back to the player's own level, which stays as stored.
            GameManager.Instance.practiceLevel = null;
            GameManager.LoadCurrentLevel();
            return;
        }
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
