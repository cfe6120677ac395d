using Wobble.Engine.Analytics;

namespace Wobble.Engine.Core;

public sealed partial class Runtime
{
    private IAnalytics? _analytics;

    /// <summary>
    /// The analytics sink; by default JSON lines appended to <see cref="FileAnalytics.FileName"/> in
    /// the data folder. Tests and hosts may replace it.
    /// </summary>
    public IAnalytics Analytics
    {
        get => _analytics ??= new FileAnalytics(Path.Combine(App.DataDirectory, FileAnalytics.FileName), Logger);
        set => _analytics = value;
    }
}
