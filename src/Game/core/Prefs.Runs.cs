using System.Globalization;

namespace Wobble.Game.Core;

/// <summary>The ghost switch and each level's attempt and fall counts, shown on the records screen.</summary>
public static partial class Prefs
{
    public const string GHOST = "ghost";

    /// <summary>The best run's ghost walks beside the figure; on by default.</summary>
    public static bool IsGhost
    {
        get => GetBool(GHOST, 1);
        set => SetBool(GHOST, value);
    }

    /// <summary>How many times play began on level <paramref name="level"/> ("WK_level_03" and so on).</summary>
    public static int Attempts(string level) => GetInt(LevelKey(level, "attempts"), 0);

    public static void AddAttempt(string level) => SetInt(LevelKey(level, "attempts"), Attempts(level) + 1);

    /// <summary>How many times the figure fell on level <paramref name="level"/>.</summary>
    public static int Falls(string level) => GetInt(LevelKey(level, "falls"), 0);

    public static void AddFall(string level) => SetInt(LevelKey(level, "falls"), Falls(level) + 1);

    private static string LevelKey(string level, string what) => level.ToLower(CultureInfo.InvariantCulture) + "_" + what;
}
