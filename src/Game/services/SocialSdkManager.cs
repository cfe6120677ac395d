using Wobble.Engine.Logging;
using Wobble.Game.Core;

namespace Wobble.Game.Services;

/// <summary>Starts the social SDK; lives in the scene it was created in.</summary>
public sealed class SocialSdkManager : Singleton<SocialSdkManager>
{
    public bool IsInitialized { get; private set; }

    protected override void OnCreated()
    {
        IsInitialized = true;
        Log.Info("SocialSdk: initialized");
    }
}
