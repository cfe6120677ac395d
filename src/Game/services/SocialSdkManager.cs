using Wobble.Engine.Core;
using Wobble.Engine.Logging;
using Wobble.Game.Core;

namespace Wobble.Game.Services;

/// <summary>Starts the social SDK and reports the app's activation; pauses the game while the SDK covers it. Lives in the scene it was created in.</summary>
public sealed class SocialSdkManager : Singleton<SocialSdkManager>
{
    protected override void OnCreated()
    {
        if (!SocialSdk.IsInitialized)
        {
            SocialSdk.Init(InitCallback, OnHideGame);
        }
        else
        {
            SocialSdk.ActivateApp();
        }
    }

    private void InitCallback()
    {
        if (SocialSdk.IsInitialized)
        {
            SocialSdk.ActivateApp();
        }
        else
        {
            Log.Error("Failed to Initialize the Social SDK");
        }
    }

    /// <summary>Time stops while the SDK hides the game and runs again when it is shown.</summary>
    private static void OnHideGame(bool isGameShown) => Runtime.Require().Time.TimeScale = isGameShown ? 1 : 0;
}
