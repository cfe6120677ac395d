using System.Globalization;
using Wobble.Engine.Core;
using Wobble.Engine.Logging;

namespace Wobble.Game.Services;

/// <summary>The game's analytics events for levels, and a test event.</summary>
public static class GameStatistics
{
    /// <summary>The application's version, with "test_" before it in development builds.</summary>
    public static string AppVersion
    {
        get
        {
            var app = Runtime.Require().App;
            return app.IsDevelopmentBuild ? string.Format(CultureInfo.InvariantCulture, "test_{0}", app.Version) : app.Version;
        }
    }

    /// <summary>The next level begins: "LOAD_LEVEL_n", then "LOAD_LEVEL", each with the version and the number.</summary>
    public static void SendLoadLevel(int levelNumber) => SendPair("LOAD_LEVEL", "LEVEL_NUMBER", levelNumber);

    /// <summary>The figure fell: "LOSE_LEVEL_n", then "LOSE_LEVEL".</summary>
    public static void SendLoseLevel(int levelNumber) => SendPair("LOSE_LEVEL", "LOSE_NUMBER", levelNumber);

    /// <summary>"TEST_EVENT_tag" to analytics, after the social SDK's app event "TEST_EVENT".</summary>
    public static void TestEvent(string tag)
    {
        SocialSdk.LogAppEvent("TEST_EVENT", null, new Dictionary<string, string> { ["NAME"] = tag });
        var name = string.Format(CultureInfo.InvariantCulture, "{0}_{1}", "TEST_EVENT", tag);
        Runtime.Require().Analytics.LogEvent(name, new Dictionary<string, string> { ["APP_VERSION"] = AppVersion, ["TAG"] = tag });
        Log.Info("EVENT: " + name);
    }

    private static void SendPair(string name, string numberKey, int number)
    {
        var analytics = Runtime.Require().Analytics;
        var text = number.ToString(CultureInfo.InvariantCulture);
        analytics.LogEvent(name + "_" + text, new Dictionary<string, string> { ["APP_VERSION"] = AppVersion, [numberKey] = text });
        analytics.LogEvent(name, new Dictionary<string, string> { ["APP_VERSION"] = AppVersion, [numberKey] = text });
    }
}
