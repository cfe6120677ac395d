using System.Collections;
using System.Globalization;
using System.Text;
using Wobble.Engine.Core;
using Wobble.Engine.Deferred;
using Wobble.Engine.Drawing;
using Wobble.Engine.Logging;
using Wobble.Engine.Mathematics;
using Wobble.Game.Audio;
using Wobble.Game.Services;
using Wobble.Game.Ui;
using Zell.Localization;
using Zellhub;

namespace Wobble.Game.Core;

/// <summary>
/// The manager that lives for the whole run: copies the engine log into the log file, schedules the
/// reminder, loads the level scenes, keeps the score and the best score.
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    public const string LOG_FILE_NAME = "log.txt";

    /// <summary>Six hours, the reminder's first delay and repeat interval.</summary>
    public const long REMINDER_MILLISECONDS = 21600000;

    public const string LEVEL_SCENE_PREFIX = "WK_level_";

    private TextWriter? fileSW;
    private string? logPath;
    public int score;
    public int record;
    public float pitchScore = 0.4f;

    /// <summary>The level played again as practice from the records screen, or null: play goes on at the stored current level.</summary>
    public string? practiceLevel;

    public string? LogPath => logPath;

    protected override void OnCreated()
    {
        Log.Info("GameManager awake");
        Owner.KeepAcrossSceneLoads();
        Runtime.Store.WriteFailed += TellProgressNotSaved;
    }

    /// <summary>The store could not be written: the player hears of it once, on screen (the log has it already).</summary>
    private void TellProgressNotSaved(string reason) => SaveFailureNotice.Show(Runtime, Runtime.Store.FilePath);

    /// <summary>Does nothing: reading <see cref="Singleton{T}.Instance"/> to call it creates the manager.</summary>
    public void Init() { }

    protected override void OnFirstFrame()
    {
        Log.Info("Game manager start!");
        RegisterNotification();
        logPath = Path.Combine(Runtime.App.CacheDirectory, LOG_FILE_NAME);
        Log.Info("Log path: " + logPath);
        OpenLogFile();
        Runtime.Logger.MessageLogged += HandleLog;
        SocialSdkManager.Activate(null);
        Prefs.Score = 0;
        record = Prefs.Record;
        score = Prefs.Score;
        Runtime.Store.CheckWritable();
        StartRoutine(DefferGameStart());
    }

    private void OpenLogFile()
    {
        try
        {
            Directory.CreateDirectory(Runtime.App.CacheDirectory);
            // A long run keeps its latest lines: past its cap the file rolls over into "log.txt.1".
            fileSW = new CappedLogWriter(logPath!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Play goes on without a log file; the lines still reach standard error.
            fileSW = null;
            Log.Warning($"GameManager: could not create the log file {logPath}: {ex.Message}");
        }
    }

    private void RegisterNotification()
    {
        LocalNotifications.Current.ClearAll();
        RegisterMessagePush();
    }

    private void RegisterMessagePush()
    {
        var id = Runtime.Random.Next(1, 4);
        var message = LocalizationService.Instance.GetTextByKey("pushnotyfication.message" + id.ToString(CultureInfo.InvariantCulture));
        LocalNotifications.Current.Schedule(
            new Notification
            {
                Id = id,
                Title = Runtime.App.ProductName,
                Message = message,
                BackgroundColor = Color.FromBytes(255, 0, 0, 255),
                Sound = true,
                Vibrate = true,
                Lights = true,
                LargeIcon = "app_icon",
                SoundName = null,
                Channel = "default",
            },
            REMINDER_MILLISECONDS,
            REMINDER_MILLISECONDS);
    }

    private IEnumerator DefferGameStart()
    {
        yield return Wait.EndOfFrame;
        Log.Info("Game start");
        MusicPlayer.Instance.MusicTracksPlay();
    }

    /// <summary>Writes one engine log message into the log file, in the file's entry format.</summary>
    public void HandleLog(string logString, string stackTrace, LogKind type)
    {
        fileSW?.WriteLine(FormatEntry(DateTime.Now, logString, stackTrace, type));
    }

    /// <summary>The log file's entry: local date and time, the kind, the message and the trace.</summary>
    public static string FormatEntry(DateTime time, string logString, string stackTrace, LogKind type) =>
        time.ToString("G", CultureInfo.CurrentCulture) + "(" + type + "): " + logString + "\nTrace: " + stackTrace + "\n";

    protected override void OnDisabled()
    {
        base.OnDisabled();
        fileSW?.Dispose();
        fileSW = null;
        Runtime.Logger.MessageLogged -= HandleLog;
    }

    /// <summary>The scene name of a level index: "WK_level_" and index + 1 with at least two digits.</summary>
    public static string LevelSceneName(int currentLevel) =>
        LEVEL_SCENE_PREFIX + (currentLevel + 1).ToString("00", CultureInfo.InvariantCulture);

    /// <summary>
    /// Loads the scene of the stored current level. A level the build does not hold (a removed file, a
    /// stored number past the last level) is logged, and the next level of the build, wrapping to the
    /// first, is stored and loaded instead: otherwise every start would stop on the start-up scene.
    /// </summary>
    public static void LoadCurrentLevel()
    {
        var runtime = Runtime.Require();
        if (IsAwake && Instance.practiceLevel is { } practice && runtime.Scenes.Contains(practice))
        {
            Log.Info("Load scene " + practice + " (practice)");
            runtime.Scenes.Load(practice);
            return;
        }
        var current = Prefs.CurrentLevel;
        var name = LevelSceneName(current);
        if (!runtime.Scenes.Contains(name) && GameScenes.NextLevelInBuild(runtime, current) is int next)
        {
            Log.Warning($"Levels: the stored level {name} is not in the build; going on with {LevelSceneName(next)}");
            Prefs.CurrentLevel = next;
            name = LevelSceneName(next);
        }
        Log.Info("Load scene " + name);
        runtime.Scenes.Load(name);
    }

    /// <summary>Counts one point; a point past the best score is a new record.</summary>
    public void UpScore()
    {
        score++;
        Prefs.Score = score;
        var isNewRecord = false;
        if (score > record)
        {
            record++;
            isNewRecord = true;
        }
        if (GUIController.IsAwake)
        {
            GUIController.Instance.FoundScreen<ScreenGameplay>()?.UpdScore(isNewRecord);
        }
    }

    public void SetRecord() => Prefs.Record = record;

    /// <summary>
    /// The best score to show: the larger of the stored record and the running one. The running
    /// record reaches the store only at a restart or at the end, but the labels must not lag behind it.
    /// </summary>
    public static int BestScore => Math.Max(Prefs.Record, IsAwake ? Instance.record : 0);

    protected override void OnDestroyed()
    {
        if (record > 0)
        {
            Prefs.Record = record;
        }
        Runtime.Store.WriteFailed -= TellProgressNotSaved;
    }

    protected override void OnGui(ImmediateGui gui)
    {
        if (!Runtime.App.IsDevelopmentBuild)
        {
            return;
        }
        gui.Color = Color.Red;
        gui.Label(new RectF(50, 50, 120, 50), "ToNextAds=" + AdsChecker.Instance.GetTimeForNextAds().ToString("0", CultureInfo.InvariantCulture) + "s");
    }
}
