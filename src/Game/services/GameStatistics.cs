using System.Globalization;
using Wobble.Engine.Core;

namespace Wobble.Game.Services;

/// <summary>The game's analytics events for levels.</summary>
public static class GameStatistics
{
    public static string AppVersion => Runtime.Require().App.Version;

    /// <summary>The next level begins: "LOAD_LEVEL_n", then "LOAD_LEVEL", each with the version and the number.</summary>
    public static void SendLoadLevel(int levelNumber) => SendPair("LOAD_LEVEL", "LEVEL_NUMBER", levelNumber);

    /// <summary>The figure fell: "LOSE_LEVEL_n", then "LOSE_LEVEL".</summary>
    public static void SendLoseLevel(int levelNumber) => SendPair("LOSE_LEVEL", "LOSE_NUMBER", levelNumber);

    private static void SendPair(string name, string numberKey, int number)
    {
        var analytics = Runtime.Require().Analytics;
        var text = number.ToString(CultureInfo.InvariantCulture);
        analytics.LogEvent(name + "_" + text, new Dictionary<string, string> { ["APP_VERSION"] = AppVersion, [numberKey] = text });
        analytics.LogEvent(name, new Dictionary<string, string> { ["APP_VERSION"] = AppVersion, [numberKey] = text });
    }
}
