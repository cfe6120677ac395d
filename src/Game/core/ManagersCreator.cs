using Wobble.Engine.Core;
using Wobble.Engine.Logging;

namespace Wobble.Game.Core;

/// <summary>Creates the game manager on creation, unless one exists already.</summary>
public sealed class ManagersCreator : Component
{
    protected override void OnCreated()
    {
        Log.Info("ManagersCreator awake");
        if (GameManager.IsAwake)
        {
            return;
        }
        GameManager.Instance.Init();
    }
}
