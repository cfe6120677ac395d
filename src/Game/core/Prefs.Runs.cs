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

    /// <summary>
    /// How many times play began on level <paramref name="level"/> ("WK_level_03" and so on). A
    /// hand-edited store's count is read within 0 and <see cref="MAX_COUNT"/>, as the progress counts
    /// are, so the records never show a negative count and the next one never wraps.
    /// </summary>
    public static int Attempts(string level) => Math.Clamp(GetInt(LevelKey(level, "attempts"), 0), 0, MAX_COUNT);

    public static void AddAttempt(string level) => SetInt(LevelKey(level, "attempts"), Math.Min(Attempts(level) + 1, MAX_COUNT));

    /// <summary>How many times the figure fell on level <paramref name="level"/>.</summary>
    public static int Falls(string level) => Math.Clamp(GetInt(LevelKey(level, "falls"), 0), 0, MAX_COUNT);

    public static void AddFall(string level) => SetInt(LevelKey(level, "falls"), Math.Min(Falls(level) + 1, MAX_COUNT));

    private static string LevelKey(string level, string what) => level.ToLower(CultureInfo.InvariantCulture) + "_" + what;
}
