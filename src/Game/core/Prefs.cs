using Wobble.Engine.Core;

namespace Wobble.Game.Core;

/// <summary>
/// The player's stored progress and settings, each a key of the engine's store, read anew at every
/// use. Yes/no values are stored as 1 and 0 and read as true only when the stored value is 1.
/// </summary>
public static partial class Prefs
{
    public const string CURRENT_LEVEL = "current_level";
    public const string LEVEL_COUNT = "level_count";
    public const string PASSED_LEVELS = "passed_levels";
    public const string VIBRATE = "vibrate";
    public const string SOUND = "sound";
    public const string RECORD = "record";
    public const string SCORE = "score";
    public const string RATE_SHOW = "rateshow";
    public const string RATE_SHOW_FIRST = "rateshowfirst";

    public static int CurrentLevel
    {
        get => GetInt(CURRENT_LEVEL, 0);
        set => SetInt(CURRENT_LEVEL, value);
    }

    /// <summary>Largest progress count read back (record, score, level count): a hand-edited store's
    /// int.MaxValue would wrap to a negative number at the next point or level.</summary>
    public const int MAX_COUNT = 1_000_000_000;

    public static int LevelCount
    {
        get => Math.Clamp(GetInt(LEVEL_COUNT, 1), 1, MAX_COUNT);
        set => SetInt(LEVEL_COUNT, value);
    }

    public static int PassedLevels
    {
        get => GetInt(PASSED_LEVELS, 0);
        set => SetInt(PASSED_LEVELS, value);
    }

    public static bool IsVibrate
    {
        get => GetBool(VIBRATE, 1);
        set => SetBool(VIBRATE, value);
    }

    public static bool IsSound
    {
        get => GetBool(SOUND, 1);
        set => SetBool(SOUND, value);
    }

    /// <summary>The best score; the one value that persists the store at once when written.</summary>
    public static int Record
    {
        // A negative record from a hand-edited store would never be beaten: the record counts up from it.
        get => Math.Clamp(GetInt(RECORD, 0), 0, MAX_COUNT);
        set
        {
            SetInt(RECORD, value);
            Runtime.Require().Store.Persist();
        }
    }

    public static int Score
    {
        get => Math.Clamp(GetInt(SCORE, 0), 0, MAX_COUNT);
        set => SetInt(SCORE, value);
    }

    public static bool IsRateShow
    {
        get => GetBool(RATE_SHOW, -1);
        set => SetBool(RATE_SHOW, value);
    }

    public static bool IsRateShowFirst
    {
        get => GetBool(RATE_SHOW_FIRST, -1);
        set => SetBool(RATE_SHOW_FIRST, value);
    }

    private static int GetInt(string key, int defaultValue) => Runtime.Require().Store.GetInt(key, defaultValue);

    private static void SetInt(string key, int value) => Runtime.Require().Store.SetInt(key, value);

    private static bool GetBool(string key, int defaultValue) => GetInt(key, defaultValue) == 1;

    private static void SetBool(string key, bool value) => SetInt(key, value ? 1 : 0);
}
