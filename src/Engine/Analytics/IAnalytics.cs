namespace Wobble.Engine.Analytics;

/// <summary>Where the game's custom analytics events go. Reports are fire-and-forget.</summary>
public interface IAnalytics
{
    /// <summary>Reports one event with string-keyed parameters; the sink copies what it keeps.</summary>
    void LogEvent(string name, IReadOnlyDictionary<string, string> parameters);
}
