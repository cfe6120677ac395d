using Wobble.Engine.Core;
using Wobble.Engine.Drawing;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Physics;
using Wobble.Engine.Rendering;
using Wobble.Game.Core;

namespace Wobble.Game.LevelObjects;

/// <summary>
/// The finish marker: whatever enters it first ends the level, unless the attempt is lost. In the
/// level view it shows as a yellow wire sphere.
/// </summary>
public sealed class FinishPoint : Component, IEditorGizmos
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

    public void DrawGizmos(DrawList draw) => draw.AddWireSphere(Node.Position, RespawnPoint.GIZMO_RADIUS, Color.Yellow);
}
