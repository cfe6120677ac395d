namespace Wobble.Engine.Analytics;

/// <summary>Keeps every reported event in memory, in order, for tests.</summary>
public sealed class InMemoryAnalytics : IAnalytics
{
    private readonly List<AnalyticsEvent> _events = new();

    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public void LogEvent(string name, IReadOnlyDictionary<string, string> parameters) =>
        _events.Add(new AnalyticsEvent(name, new Dictionary<string, string>(parameters)));

    /// <summary>The names of the events reported so far, in order.</summary>
    public List<string> Names()
    {
        var names = new List<string>(_events.Count);
        foreach (var e in _events)
        {
            names.Add(e.Name);
        }
        return names;
    }

    public void Clear() => _events.Clear();
}
