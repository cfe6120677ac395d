using Wobble.Engine.Logging;

namespace Wobble.Game.Services;

/// <summary>The analytics SDK's start-up call; events go through the engine's analytics sink.</summary>
public static class AnalyticsSdk
{
    public static bool IsInitialized { get; private set; }

    public static void Initialize()
    {
        IsInitialized = true;
        Log.Info("Analytics: initialized");
    }
}
