using Wobble.Engine.Core;
using Wobble.Game.Services;

namespace Wobble.Game.Core;

/// <summary>On its first frame: starts the analytics SDK and loads the stored current level.</summary>
public sealed class InitializeGame : Component
{
    protected override void OnFirstFrame()
    {
        AnalyticsSdk.Initialize();
        // Before the first screen shows: the interface comes up at the size the player chose.
        Wobble.Game.Ui.SettingsDisplayPage.ApplyScale(Runtime);
        GameManager.LoadCurrentLevel();
    }
}
