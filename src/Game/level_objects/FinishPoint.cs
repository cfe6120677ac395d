using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Game.Core;

namespace Wobble.Game.LevelObjects;

/// <summary>The finish marker: whatever enters it first ends the level, unless the attempt is lost.</summary>
public sealed class FinishPoint : Component
{
    public SceneObject? particle;
    public bool isActive;

    protected override void OnTriggerEntered(Volume other)
    {
        var level = LevelController.Instance;
        if (isActive || level is null || level.isLose)
        {
            return;
        }
        level.LevelFinished();
        particle?.SetActive(true);
        isActive = true;
    }
}
