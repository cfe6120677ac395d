namespace Wobble.Engine.Analytics;

/// <summary>One reported event as <see cref="InMemoryAnalytics"/> keeps it.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyDictionary<string, string> Parameters);
